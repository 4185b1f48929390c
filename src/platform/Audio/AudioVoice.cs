namespace Roomfire.Platform.Audio;

/// <summary>What a source holds between plays: its start on the audio clock and its device instance.</summary>
internal sealed class AudioVoice
{
    public double startClock;
    public IAudioInstance? instance;
    public AudioClip? instanceClip;
    public bool instanceLoop;
    /// <summary>Play was sent to the device (false while a play waits for the global pause to end).</summary>
    public bool deviceStarted;
}
