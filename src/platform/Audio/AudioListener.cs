namespace Roomfire.Platform.Audio;

/// <summary>Static view of the global audio pause.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => Engine.Current.Audio.Paused;
        set => Engine.Current.Audio.Paused = value;
    }
}
