/*
 * Stands in for a sound output by handing out one shared voice whose calls do nothing, whatever
 * the clip or loop flag; as that voice holds no state, disposing it for one source leaves it
 * usable for the rest.
 */
namespace Roomfire.Platform.Audio;

/// <summary>No sound at all: headless runs, tests, and machines without audio hardware.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice() { }

    public IAudioInstance CreateInstance(AudioClip clip, bool loop) => Quiet.Instance;

    private sealed class Quiet : IAudioInstance
    {
        public static readonly Quiet Instance = new();
        public void Set(float volume, float pan, float octaves) { }
        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void Dispose() { }
    }
}
