using Microsoft.Xna.Framework.Audio;

namespace Roomfire.Platform;

/// <summary>
/// The only place that touches MonoGame's audio types, so an engine without a device never loads them.
/// Instances travel as plain objects through <see cref="AudioSystem"/>.
/// </summary>
internal static class MonoGameAudio
{
    /// <summary>Makes a tiny sound and an instance once; any failure (no hardware, no OpenAL) means no device.</summary>
    public static bool Probe()
    {
        try
        {
            using var effect = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = effect.CreateInstance();
            instance.Volume = 0f;
            return true;
        }
        catch (NoAudioHardwareException ex)
        {
            Log.Info($"no audio device ({ex.Message}); running silent");
            return false;
        }
        catch (Exception ex)
        {
            Log.Info($"audio unavailable ({ex.GetType().Name}: {ex.Message}); running silent");
            return false;
        }
    }

    /// <summary>One SoundEffect per clip, kept on the clip.</summary>
    private static SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.backend is SoundEffect { IsDisposed: false } e) return e;
        var bytes = WavCodec.SampleBytes(clip.samples);
        if (bytes.Length == 0) bytes = new byte[2 * clip.Channels]; // the device refuses empty buffers
        e = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.backend = e;
        return e;
    }

    public static object CreateInstance(AudioClip clip, bool loop)
    {
        var i = EffectOf(clip).CreateInstance();
        i.IsLooped = loop;
        return i;
    }

    public static void Set(object instance, float volume, float pan, float octaves)
    {
        var i = (SoundEffectInstance)instance;
        i.Volume = Math.Clamp(volume, 0f, 1f);
        i.Pan = Math.Clamp(pan, -1f, 1f);
        i.Pitch = Math.Clamp(octaves, -1f, 1f);
    }

    public static void Play(object? instance) { if (instance is SoundEffectInstance { IsDisposed: false } i) i.Play(); }
    public static void Stop(object? instance) { if (instance is SoundEffectInstance { IsDisposed: false } i) i.Stop(); }
    public static void Pause(object? instance) { if (instance is SoundEffectInstance { IsDisposed: false, State: SoundState.Playing } i) i.Pause(); }
    public static void Resume(object? instance) { if (instance is SoundEffectInstance { IsDisposed: false, State: SoundState.Paused } i) i.Resume(); }
    public static void Dispose(object? instance) { if (instance is SoundEffectInstance i && !i.IsDisposed) i.Dispose(); }
}
