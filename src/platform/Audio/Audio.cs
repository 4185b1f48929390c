using System.Numerics;
using System.Runtime.InteropServices;

namespace Roomfire.Platform;

/// <summary>A sound: 16-bit mono or stereo samples, from WAV data or generated samples.</summary>
public sealed class AudioClip : IAsset
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved 16-bit samples.</summary>
    internal readonly short[] samples;
    /// <summary>The device's copy of the samples (a MonoGame SoundEffect), made on first play with a device.</summary>
    internal object? backend;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentException($"clip \"{name}\": sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentException($"clip \"{name}\": 1 or 2 channels");
        Name = name ?? ""; this.samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    /// <summary>Seconds.</summary>
    public float Length => samples.Length / (float)(SampleRate * Channels);

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames => samples.Length / Channels;

    /// <summary>A copy of the interleaved 16-bit samples.</summary>
    public short[] GetSamples() => (short[])samples.Clone();

    /// <summary>From float samples in [-1, 1] (clipped), mono.</summary>
    public static AudioClip FromSamples(string name, float[] mono, int sampleRate)
    {
        var s = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++) s[i] = (short)Math.Clamp((int)MathF.Round(mono[i] * 32767f), -32768, 32767);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>From a RIFF/WAVE file's bytes (PCM 8 or 16 bit, mono or stereo). Bad data throws <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AudioClip FromWav(string name, byte[] wav) => WavCodec.Decode(name, wav);

    /// <summary>Reads a WAV file; the clip is named after the file (without extension).</summary>
    public static AudioClip LoadWav(string path) => WavCodec.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>The clip as a RIFF/WAVE file (PCM 16 bit).</summary>
    public byte[] ToWav() => WavCodec.Encode(this);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip at its object. Play restarts a playing source. Deactivating or removing the object stops it.
/// Without an audio device nothing sounds, but <see cref="isPlaying"/> behaves the same (true for the clip's
/// length at the pitch's speed, or while looping).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>0..1.</summary>
    public float volume = 1f;
    /// <summary>Speed factor (2 = an octave up); the device takes one octave either way at most.</summary>
    public float pitch = 1f;
    /// <summary>0 flat, 1 fully positional.</summary>
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    /// <summary>World units from the listener at which the source falls silent.</summary>
    public float maxDistance = 500f;
    /// <summary>Stored only: the game's sources do not move fast enough for a pitch shift to matter.</summary>
    public float dopplerLevel = 1f;
    public bool playOnAwake;

    [NoCopy] internal AudioVoice? voice;
    [NoCopy] internal bool playing;

    private AudioSystem? System => gameObject.engine?.Audio;

    public bool isPlaying => System?.IsPlaying(this) ?? false;

    /// <summary>Seconds into the clip (0 when not playing; wraps while looping).</summary>
    public float time => System?.PlaybackTime(this) ?? 0f;

    public override void Awake() { if (playOnAwake) Play(); }
    public void Play() => System?.Play(this);
    public void Stop() => System?.Stop(this);
    public override void OnDisable() => Stop();
    public override void OnDestroy() => System?.Release(this);
}

/// <summary>What a source holds between plays: its start on the audio clock and its device instance.</summary>
internal sealed class AudioVoice
{
    public double startClock;
    public object? instance; // SoundEffectInstance
    public AudioClip? instanceClip;
    public bool instanceLoop;
    /// <summary>Play was sent to the device (false while a play waits for the global pause to end).</summary>
    public bool deviceStarted;
}

/// <summary>
/// The engine's sound output (MonoGame SoundEffect instances, one per source, one sound buffer per clip).
/// Silent (but keeping play state) without an audio device. Playing time runs on real time, so the time scale
/// does not stretch sounds, and stands still during the global pause.
/// </summary>
public sealed class AudioSystem
{
    public bool HasDevice { get; }

    private Engine? owner;
    private readonly List<AudioSource> active = new();
    private bool paused;
    // Audio clock: real time that passed while not paused.
    private double clockBase, clockSetAt;
    private bool reportedDeviceError;

    internal AudioSystem(bool tryDevice) { HasDevice = tryDevice && MonoGameAudio.Probe(); }

    /// <summary>The global pause: silences every source; playing ones resume where they were when it is cleared.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            double now = Now;
            clockBase = ClockAt(now);
            clockSetAt = now;
            paused = value;
            if (!HasDevice) return;
            foreach (var s in active)
            {
                if (s.voice is not { instance: { } inst } v) continue;
                Device(() =>
                {
                    if (value) MonoGameAudio.Pause(inst);
                    else if (v.deviceStarted) MonoGameAudio.Resume(inst);
                    else { MonoGameAudio.Play(inst); v.deviceStarted = true; }
                });
            }
        }
    }

    /// <summary>Sources currently playing (including ones held by the global pause).</summary>
    public int PlayingCount => active.Count;

    /// <summary>The listener: the main camera's position in the plane, or the origin without a camera.</summary>
    public Vector2 ListenerPosition
    {
        get
        {
            var cam = owner?.Rendering.MainCamera;
            return cam.IsAlive() ? cam!.transform.Position.XY() : Vector2.Zero;
        }
    }

    private double Now => owner?.Time.RealTimeSinceStartup ?? 0;
    private double ClockAt(double now) => paused ? clockBase : clockBase + (now - clockSetAt);
    private double Clock => ClockAt(Now);

    private void Bind(Engine? e)
    {
        if (owner != null || e == null) return;
        owner = e;
        clockSetAt = Now;
    }

    internal void Play(AudioSource s)
    {
        var e = s.gameObject.engine;
        if (e == null || s.gameObject.IsTemplate || s.destroyed) return;
        Bind(e);
        if (s.clip == null || !s.isActiveAndEnabled) { Stop(s); return; }
        var v = s.voice ??= new AudioVoice();
        v.startClock = Clock;
        s.playing = true;
        if (!active.Contains(s)) active.Add(s);
        if (!HasDevice) return;
        Device(() =>
        {
            if (v.instance == null || v.instanceClip != s.clip || v.instanceLoop != s.loop)
            {
                // A device instance plays one buffer and fixes looping at creation: make a new one when either changed.
                MonoGameAudio.Dispose(v.instance);
                v.instance = null;
                v.instance = MonoGameAudio.CreateInstance(s.clip, s.loop);
                v.instanceClip = s.clip;
                v.instanceLoop = s.loop;
            }
            MonoGameAudio.Stop(v.instance);
            Apply(s, v);
            v.deviceStarted = !paused;
            if (!paused) MonoGameAudio.Play(v.instance);
        });
    }

    internal void Stop(AudioSource s)
    {
        s.playing = false;
        active.Remove(s);
        if (s.voice?.instance is { } inst) Device(() => MonoGameAudio.Stop(inst));
    }

    /// <summary>Stops and frees the device instance (the source is being removed).</summary>
    internal void Release(AudioSource s)
    {
        Stop(s);
        if (s.voice?.instance is { } inst) Device(() => MonoGameAudio.Dispose(inst));
        s.voice = null;
    }

    internal bool IsPlaying(AudioSource s)
    {
        if (!s.playing || s.voice == null || s.clip == null) return false;
        if (s.loop) return true;
        return Clock - s.voice.startClock < s.clip.Length / PlaybackRate(s.pitch);
    }

    internal float PlaybackTime(AudioSource s)
    {
        if (!IsPlaying(s)) return 0f;
        double t = (Clock - s.voice!.startClock) * PlaybackRate(s.pitch);
        float len = s.clip!.Length;
        return len > 0 ? (float)(t % len) : 0f;
    }

    /// <summary>Once per frame (end of the frame): drops finished sources, follows listener and source positions.</summary>
    internal void Update(Engine e)
    {
        Bind(e);
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (s.destroyed || !s.isActiveAndEnabled || !IsPlaying(s)) { Stop(s); continue; }
            if (HasDevice && s.voice?.instance != null) Device(() => Apply(s, s.voice!));
        }
    }

    private void Apply(AudioSource s, AudioVoice v)
        => MonoGameAudio.Set(v.instance!, EffectiveVolume(s), Pan(s), PitchOctaves(s.pitch));

    /// <summary>volume × lerp(1, fall-off at the listener's distance, spatial blend), in [0, 1]. The global pause is not included.</summary>
    public float EffectiveVolume(AudioSource s)
    {
        Bind(s.gameObject.engine);
        float vol = Clamp01(s.volume);
        float blend = Clamp01(s.spatialBlend);
        if (blend <= 0f) return vol;
        float d = Vector2.Distance(s.transform.Position.XY(), ListenerPosition);
        float fall = Falloff(s.rolloffMode, d, s.minDistance, s.maxDistance);
        return Clamp01(vol * (1f + (fall - 1f) * blend));
    }

    /// <summary>Stereo balance in [-1, 1] from the source's x offset to the listener, over the maximum distance, times the spatial blend.</summary>
    public float Pan(AudioSource s)
    {
        Bind(s.gameObject.engine);
        float blend = Clamp01(s.spatialBlend);
        if (blend <= 0f || !(s.maxDistance > 0f)) return 0f;
        float dx = s.transform.Position.X - ListenerPosition.X;
        if (float.IsNaN(dx)) return 0f; // a broken position sounds from the centre (and silent, see the fall-off)
        return Math.Clamp(dx / s.maxDistance, -1f, 1f) * blend;
    }

    /// <summary>
    /// Gain at <paramref name="distance"/> in [0, 1]. Linear: 1 up to the minimum distance, falling straight to 0
    /// at the maximum. Logarithmic: min / distance beyond the minimum distance, and silent beyond the maximum.
    /// </summary>
    public static float Falloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (float.IsNaN(distance)) return 0f;
        minDistance = MathF.Max(0f, float.IsNaN(minDistance) ? 0f : minDistance);
        if (!(maxDistance > 0f)) return distance <= 0f ? 1f : 0f;
        if (distance >= maxDistance) return 0f;
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            float span = maxDistance - minDistance;
            return span <= 0f ? 0f : 1f - Clamp01((distance - minDistance) / span);
        }
        if (minDistance <= 0f) return 0f;
        return Clamp01(minDistance / (minDistance + (distance - minDistance)));
    }

    /// <summary>The device's pitch: octaves from a speed factor, log2(p) held to one octave either way (p ≤ 0 is the lowest).</summary>
    public static float PitchOctaves(float pitch)
        => pitch > 0f && float.IsFinite(pitch) ? Math.Clamp(MathF.Log2(pitch), -1f, 1f) : (pitch == float.PositiveInfinity ? 1f : -1f);

    /// <summary>The speed the clip really plays at (the device's limits applied).</summary>
    public static float PlaybackRate(float pitch) => MathF.Pow(2f, PitchOctaves(pitch));

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Device calls never take the game down: the first failure is logged, the sound stays silent.</summary>
    private void Device(Action call)
    {
        try { call(); }
        catch (Exception ex)
        {
            if (reportedDeviceError) return;
            reportedDeviceError = true;
            Log.Error($"audio device: {ex.Message} (further audio errors are not reported)");
        }
    }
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

/// <summary>RIFF/WAVE PCM reading and writing.</summary>
public static class WavCodec
{
    /// <summary>Reads PCM 8-bit (unsigned) or 16-bit, mono or stereo. Anything else throws <see cref="InvalidDataException"/> with the clip's name.</summary>
    public static AudioClip Decode(string name, byte[] wav)
    {
        InvalidDataException Bad(string why) => new($"audio clip \"{name}\": {why}");
        if (wav == null || wav.Length == 0) throw Bad("no data");
        if (wav.Length < 12) throw Bad("too short for a WAV file");
        if (!Tag(wav, 0, "RIFF") || !Tag(wav, 8, "WAVE")) throw Bad("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            long size = BitConverter.ToUInt32(wav, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > wav.Length) throw Bad("format chunk is too short");
                int format = BitConverter.ToUInt16(wav, body);
                channels = BitConverter.ToUInt16(wav, body + 2);
                rate = BitConverter.ToInt32(wav, body + 4);
                blockAlign = BitConverter.ToUInt16(wav, body + 12);
                bits = BitConverter.ToUInt16(wav, body + 14);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID's first two bytes.
                if (format == 0xFFFE && size >= 40 && body + 26 <= wav.Length) format = BitConverter.ToUInt16(wav, body + 24);
                if (format != 1) throw Bad($"format {format} is not PCM (only uncompressed PCM is read)");
                if (channels is not (1 or 2)) throw Bad($"{channels} channels (1 or 2 are read)");
                if (bits is not (8 or 16)) throw Bad($"{bits} bits per sample (8 or 16 are read)");
                if (rate <= 0) throw Bad($"sample rate {rate}");
                if (blockAlign != channels * bits / 8) throw Bad($"block size {blockAlign} does not match {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw Bad("data comes before the format chunk");
                if (body + size > wav.Length) throw Bad($"data chunk says {size} bytes but only {wav.Length - body} follow");
                int frames = (int)(size / blockAlign);
                var samples = new short[frames * channels];
                if (bits == 16)
                    for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(wav, body + 2 * i);
                else
                    for (int i = 0; i < samples.Length; i++) samples[i] = (short)((wav[body + i] - 128) << 8);
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        throw Bad(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>PCM 16-bit little-endian, 44-byte header.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.samples.Length * 2;
        var w = new byte[44 + dataBytes];
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) w[at + i] = (byte)s[i]; }
        void U32(int at, int v) => BitConverter.TryWriteBytes(w.AsSpan(at, 4), v);
        void U16(int at, int v) => BitConverter.TryWriteBytes(w.AsSpan(at, 2), (ushort)v);
        Ascii(0, "RIFF"); U32(4, 36 + dataBytes); Ascii(8, "WAVE");
        Ascii(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, clip.Channels); U32(24, clip.SampleRate);
        U32(28, clip.SampleRate * clip.Channels * 2); U16(32, clip.Channels * 2); U16(34, 16);
        Ascii(36, "data"); U32(40, dataBytes);
        for (int i = 0; i < clip.samples.Length; i++) BitConverter.TryWriteBytes(w.AsSpan(44 + 2 * i, 2), clip.samples[i]);
        return w;
    }

    private static bool Tag(byte[] b, int at, string tag)
    {
        for (int i = 0; i < 4; i++) if (b[at + i] != tag[i]) return false;
        return true;
    }

    internal static byte[] SampleBytes(short[] samples)
    {
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }
}
