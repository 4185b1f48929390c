namespace Roomfire.Platform.Rendering;

/// <summary>The size of the game's view in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.Rendering.ScreenWidth;
    public static int height => Engine.Current.Rendering.ScreenHeight;
}
