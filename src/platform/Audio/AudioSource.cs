using Roomfire.Platform.Core;

namespace Roomfire.Platform.Audio;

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
