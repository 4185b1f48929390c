namespace Roomfire.Platform.Core;

/// <summary>Static view of the running engine's scene registry.</summary>
public static class Scenes
{
    public static string ActiveName => Engine.Current.Scenes.ActiveName;
    public static int ActiveIndex => Engine.Current.Scenes.ActiveIndex;
    public static void Load(string name) => Engine.Current.Scenes.Load(name);
    public static void Load(int index) => Engine.Current.Scenes.Load(index);
}
