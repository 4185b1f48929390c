using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;

namespace Roomfire.Desktop.Audio;

/// <summary>
/// The speakers, through MonoGame's SoundEffect: one sound buffer per clip (kept here for as long as the clip
/// lives), one SoundEffectInstance per playing source.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private MonoGameAudioDevice() { }

    /// <summary>Makes a tiny sound and an instance once; any failure (no hardware, no OpenAL) means no device (null, logged).</summary>
    public static MonoGameAudioDevice? TryOpen()
    {
        AlsaQuiet.Silence();
        try
        {
            using var effect = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = effect.CreateInstance();
            instance.Volume = 0f;
            return new MonoGameAudioDevice();
        }
        catch (NoAudioHardwareException)
        {
            // Its message sends the reader to the library's own output, which is kept quiet.
            Log.Info("no sound device could be opened; running silent");
            return null;
        }
        catch (Exception ex)
        {
            Log.Info($"audio unavailable ({ex.GetType().Name}: {ex.Message}); running silent");
            return null;
        }
    }

    public IAudioInstance CreateInstance(AudioClip clip, bool loop)
    {
        var i = EffectOf(clip).CreateInstance();
        i.IsLooped = loop;
        return new Instance(i);
    }

    private static readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = new();

    private static SoundEffect EffectOf(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var e) && !e.IsDisposed) return e;
        var bytes = MemoryMarshal.AsBytes(clip.Samples).ToArray();
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        if (bytes.Length == 0) bytes = new byte[2 * clip.Channels]; // the device refuses empty buffers
        e = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        effects.AddOrUpdate(clip, e);
        return e;
    }

    private sealed class Instance(SoundEffectInstance i) : IAudioInstance
    {
        public void Set(float volume, float pan, float octaves)
        {
            if (i.IsDisposed) return;
            i.Volume = Math.Clamp(volume, 0f, 1f);
            i.Pan = Math.Clamp(pan, -1f, 1f);
            i.Pitch = Math.Clamp(octaves, -1f, 1f);
        }

        public void Play() { if (!i.IsDisposed) i.Play(); }
        public void Stop() { if (!i.IsDisposed) i.Stop(); }
        public void Pause() { if (i is { IsDisposed: false, State: SoundState.Playing }) i.Pause(); }
        public void Resume() { if (i is { IsDisposed: false, State: SoundState.Paused }) i.Resume(); }
        public void Dispose() { if (!i.IsDisposed) i.Dispose(); }
    }
}
