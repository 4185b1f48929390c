namespace Roomfire.Platform.Audio;

/// <summary>
/// A sound output the engine plays through: the desktop's speakers, or <see cref="SilentAudioDevice"/>.
/// Calls may throw; the engine logs the first failure and goes on silent for that call.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A new instance playing <paramref name="clip"/> once or looped (looping is fixed at creation).</summary>
    IAudioInstance CreateInstance(AudioClip clip, bool loop);
}
