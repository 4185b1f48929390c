namespace Roomfire.Platform;

/// <summary>A sound: 16-bit mono or stereo samples, from WAV data or generated samples.</summary>
public sealed class AudioClip : IAsset
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved 16-bit samples.</summary>
    internal readonly short[] samples;
    internal object? backend;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentException("sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentException("1 or 2 channels");
        Name = name; this.samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public float Length => samples.Length / (float)(SampleRate * Channels);

    /// <summary>From float samples in [-1, 1] (clipped), mono.</summary>
    public static AudioClip FromSamples(string name, float[] mono, int sampleRate)
    {
        var s = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++) s[i] = (short)Math.Clamp((int)MathF.Round(mono[i] * 32767f), -32768, 32767);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>From a RIFF/WAVE file's bytes (PCM 8 or 16 bit, mono or stereo).</summary>
    public static AudioClip FromWav(string name, byte[] wav) => WavCodec.Decode(name, wav);

    /// <summary>The clip as a RIFF/WAVE file (PCM 16 bit).</summary>
    public byte[] ToWav() => WavCodec.Encode(this);
}

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Plays a clip at its object. Play restarts a playing source. Deactivating or removing the object stops it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>0 flat, 1 fully positional.</summary>
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public float dopplerLevel = 1f;
    public bool playOnAwake;

    [NoCopy] internal object? voice;
    [NoCopy] internal bool playing;
    [NoCopy] internal float playStartedAt;

    public bool isPlaying => Engine.Current.Audio.IsPlaying(this);

    public override void Awake() { if (playOnAwake) Play(); }
    public void Play() => Engine.Current.Audio.Play(this);
    public void Stop() => Engine.Current.Audio.Stop(this);
    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();
}

/// <summary>The engine's sound output. Silent (but keeping play state) without an audio device.</summary>
public sealed class AudioSystem
{
    public bool HasDevice { get; }
    /// <summary>The global pause: silences every source.</summary>
    public bool Paused { get; set; }

    internal AudioSystem(bool tryDevice) { HasDevice = false; }

    internal void Play(AudioSource s) { s.playing = true; s.playStartedAt = Engine.Current.Time.RealTimeSinceStartup; }
    internal void Stop(AudioSource s) { s.playing = false; }
    internal bool IsPlaying(AudioSource s) => s.playing && (s.loop || s.clip == null || Engine.Current.Time.RealTimeSinceStartup - s.playStartedAt < s.clip.Length / MathF.Max(0.01f, s.pitch));
    internal void Update(Engine e) { }
}

/// <summary>Static view of the global audio pause.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => Engine.Current.Audio.Paused;
        set => Engine.Current.Audio.Paused = value;
    }
}

internal static class WavCodec
{
    public static AudioClip Decode(string name, byte[] wav) => throw new NotImplementedException();
    public static byte[] Encode(AudioClip clip) => throw new NotImplementedException();
}
