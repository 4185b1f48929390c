using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Audio;

/// <summary>
/// The engine's sound output: one device instance per source, through an <see cref="IAudioDevice"/> the host
/// gives with <see cref="UseDevice"/>. Silent (but keeping play state) without one. Playing time runs on real time, so the time scale
/// does not stretch sounds, and stands still during the global pause.
/// </summary>
public sealed class AudioSystem
{
    private IAudioDevice device = SilentAudioDevice.Instance;

    /// <summary>A real device is attached (not the silent one).</summary>
    public bool HasDevice => device is not SilentAudioDevice;

    private Engine? owner;
    private readonly List<AudioSource> active = new();
    private bool paused;
    // Audio clock: real time that passed while not paused.
    private double clockBase, clockSetAt;
    private bool reportedDeviceError;

    // The device comes from the host (UseDevice); the flag is kept for the engine's constructor.
    internal AudioSystem(bool tryDevice) { _ = tryDevice; }

    /// <summary>
    /// Plays through <paramref name="next"/> from now on (null: silent). Instances of the previous device are
    /// freed; sources still playing go on silently and sound again from their next play.
    /// </summary>
    public void UseDevice(IAudioDevice? next)
    {
        next ??= SilentAudioDevice.Instance;
        if (ReferenceEquals(next, device)) return;
        foreach (var s in active) FreeInstance(s.voice);
        DropSpareVoices();
        device = next;
    }

    private void FreeInstance(AudioVoice? v)
    {
        if (v?.instance is not { } inst) return;
        v.instance = null;
        v.instanceClip = null;
        try { inst.Dispose(); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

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
                try
                {
                    if (value) inst.Pause();
                    else if (v.deviceStarted) inst.Resume();
                    else { inst.Play(); v.deviceStarted = true; }
                }
                catch (Exception ex) { DeviceFailed(ex); }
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
        var v = s.voice ??= TakeVoice(s.clip, s.loop);
        v.startClock = Clock;
        s.playing = true;
        if (!active.Contains(s)) active.Add(s);
        if (!HasDevice) return;
        try
        {
            if (v.instance == null || v.instanceClip != s.clip || v.instanceLoop != s.loop)
            {
                // A device instance plays one buffer and fixes looping at creation: make a new one when either changed.
                FreeInstance(v);
                v.instance = device.CreateInstance(s.clip, s.loop);
                v.instanceClip = s.clip;
                v.instanceLoop = s.loop;
            }
            var inst = v.instance;
            inst.Stop();
            Apply(s, inst);
            v.deviceStarted = !paused;
            if (!paused) inst.Play();
        }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    internal void Stop(AudioSource s)
    {
        s.playing = false;
        active.Remove(s);
        if (s.voice?.instance is not { } inst) return;
        try { inst.Stop(); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    /// <summary>Stops and frees the device instance (the source is being removed).</summary>
    internal void Release(AudioSource s)
    {
        Stop(s);
        if (s.voice is { } v) KeepVoice(v);
        s.voice = null;
    }

    // Voices of removed sources, kept for the next ones (a pooled shot's sound carrier, made and removed many
    // times a second), with their device instance when a clip and looping match: playing one allocates nothing.
    private readonly Dictionary<(AudioClip clip, bool loop), Stack<AudioVoice>> spareByClip = new();
    private readonly Stack<AudioVoice> spareVoices = new();
    private const int SparePerClip = 32, SpareVoices = 256;

    private AudioVoice TakeVoice(AudioClip clip, bool loop)
    {
        if (spareByClip.TryGetValue((clip, loop), out var same) && same.Count > 0) return same.Pop();
        return spareVoices.Count > 0 ? spareVoices.Pop() : new AudioVoice();
    }

    private void KeepVoice(AudioVoice v)
    {
        v.startClock = 0;
        v.deviceStarted = false;
        if (v.instance != null && v.instanceClip != null)
        {
            var key = (v.instanceClip, v.instanceLoop);
            if (!spareByClip.TryGetValue(key, out var same)) spareByClip[key] = same = new Stack<AudioVoice>();
            if (same.Count < SparePerClip) { same.Push(v); return; }
        }
        FreeInstance(v);
        if (spareVoices.Count < SpareVoices) spareVoices.Push(v);
    }

    private void DropSpareVoices()
    {
        foreach (var same in spareByClip.Values)
            foreach (var v in same) FreeInstance(v);
        spareByClip.Clear();
        spareVoices.Clear();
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
            if (s.voice?.instance is not { } inst) continue;
            // Straight calls, no closure: this runs for every playing source every frame.
            try { Apply(s, inst); }
            catch (Exception ex) { DeviceFailed(ex); }
        }
    }

    private void Apply(AudioSource s, IAudioInstance inst)
        => inst.Set(EffectiveVolume(s), Pan(s), PitchOctaves(s.pitch));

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
    private void DeviceFailed(Exception ex)
    {
        if (reportedDeviceError) return;
        reportedDeviceError = true;
        Log.Error($"audio device: {ex.Message} (further audio errors are not reported)");
    }
}
