namespace Roomfire.Platform.Audio;

/// <summary>One playing voice of a device: a clip with its volume, pan and pitch. Disposed when its source is removed.</summary>
public interface IAudioInstance : IDisposable
{
    /// <summary>Volume in [0, 1], pan in [-1, 1], pitch in octaves in [-1, 1].</summary>
    void Set(float volume, float pan, float octaves);
    void Play();
    void Stop();
    void Pause();
    void Resume();
}
