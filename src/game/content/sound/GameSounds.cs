using System.Collections.Concurrent;
using Roomfire.Platform.Audio;
using static Roomfire.Game.Content.Sound.Synth;

namespace Roomfire.Game.Content.Sound;

/// <summary>
/// The game's sounds, synthesised on first use and then cached (one clip per name for the whole process).
/// All are 44100 Hz mono, centred, with 5 ms fades, each at the loudness of its kind (<see cref="SoundLevels"/>).
/// </summary>
public static class GameSounds
{
    /// <summary>Every clip name, in a stable order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Step1", "Step2", "Step3", "Step4", "PickUpGun", "MegaHealth", "ChangeGun",
        "ShotRifle", "ShotShotgun", "ShotPlasma", "Death1", "Death2", "Death3",
        "TileBreak1", "TileBreak2", "Explosion", "DoorSlide", "Switch", "Hit",
        "FleshHit1", "FleshHit2", "FleshHit3", "WallHit1", "WallHit2", "WallHit3",
        "MouseClick",
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new();

    public static AudioClip Step1 => Clip("Step1");
    public static AudioClip Step2 => Clip("Step2");
    public static AudioClip Step3 => Clip("Step3");
    public static AudioClip Step4 => Clip("Step4");
    public static AudioClip PickUpGun => Clip("PickUpGun");
    public static AudioClip MegaHealth => Clip("MegaHealth");
    public static AudioClip ChangeGun => Clip("ChangeGun");
    public static AudioClip Death1 => Clip("Death1");
    public static AudioClip Death2 => Clip("Death2");
    public static AudioClip Death3 => Clip("Death3");
    public static AudioClip TileBreak1 => Clip("TileBreak1");
    public static AudioClip TileBreak2 => Clip("TileBreak2");
    public static AudioClip Explosion => Clip("Explosion");
    public static AudioClip DoorSlide => Clip("DoorSlide");
    public static AudioClip Switch => Clip("Switch");
    public static AudioClip Hit => Clip("Hit");
    public static AudioClip MouseClick => Clip("MouseClick");

    public static IReadOnlyList<AudioClip> Steps => new[] { Step1, Step2, Step3, Step4 };
    public static IReadOnlyList<AudioClip> Deaths => new[] { Death1, Death2, Death3 };
    /// <summary>Bullet impacts on bodies and on walls, three of each.</summary>
    public static IReadOnlyList<AudioClip> FleshHits => new[] { Clip("FleshHit1"), Clip("FleshHit2"), Clip("FleshHit3") };
    public static IReadOnlyList<AudioClip> WallHits => new[] { Clip("WallHit1"), Clip("WallHit2"), Clip("WallHit3") };
    public static IReadOnlyList<AudioClip> TileBreaks => new[] { TileBreak1, TileBreak2 };

    /// <summary>The shot of a gun by its catalogue name ("rifle", "shotgun", "plasmagun" or "plasma"); any other name gets the rifle's.</summary>
    public static AudioClip Shot(string? gunName) => Clip(ShotName(gunName));

    public static string ShotName(string? gunName) => gunName?.Trim().ToLowerInvariant() switch
    {
        "shotgun" => "ShotShotgun",
        "plasma" or "plasmagun" => "ShotPlasma",
        _ => "ShotRifle",
    };

    /// <summary>The cached clip of <paramref name="name"/> (one of <see cref="Names"/>).</summary>
    public static AudioClip Clip(string name)
    {
        if (!Names.Contains(name)) throw new ArgumentException($"no game sound named '{name}'; known: {string.Join(", ", Names)}", nameof(name));
        return cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.FromSamples(n, Render(n), Rate))).Value;
    }

    /// <summary>Fresh samples of <paramref name="name"/>; the same every call.</summary>
    public static float[] Render(string name) => name switch
    {
        "Step1" => Step(0), "Step2" => Step(1), "Step3" => Step(2), "Step4" => Step(3),
        "PickUpGun" => RenderPickUpGun(),
        "MegaHealth" => RenderMegaHealth(),
        "ChangeGun" => RenderChangeGun(),
        "ShotRifle" => RenderRifle(),
        "ShotShotgun" => RenderShotgun(),
        "ShotPlasma" => RenderPlasma(),
        // Vowel formants (Hz) of "ah", "uh" and a higher, shorter "ah".
        "Death1" => Cry(0.55f, 300, 165, (800, 1200, 2500), 11),
        "Death2" => Cry(0.50f, 235, 135, (640, 1190, 2390), 12),
        "Death3" => Cry(0.45f, 370, 205, (760, 1150, 2600), 13),
        "TileBreak1" => RenderTileBreak(21),
        "TileBreak2" => RenderTileBreak(22),
        "Explosion" => RenderExplosion(),
        "DoorSlide" => RenderDoorSlide(),
        "Switch" => RenderSwitch(),
        "Hit" => RenderHit(),
        "MouseClick" => RenderMouseClick(),
        _ => CombatSounds.Render(name) ?? throw new ArgumentException($"no game sound named '{name}'", nameof(name)),
    };

    // A shoe on concrete: a soft low heel thud and a band-limited scuff of grit, then a lighter toe scuff.
    // Attacks of several milliseconds and a low-pass keep it from sounding like a click.
    private static float[] Step(int i)
    {
        var rng = new Noise(101u + (uint)i * 7919u);
        float len = 0.095f + 0.014f * i;
        float heelHz = 105 + 12 * ((i * 3) % 4);
        float scuffTop = rng.Range(1900, 2800);
        var b = Silence(len);

        MixInto(b, Tone(Wave.Sine, heelHz, heelHz * 0.65f, 0.06f, Envelope.Percussive(0.004f, 0.016f)), 0, 0.45f);

        var scuff = NoiseBurst(rng.NextUInt(), len, Envelope.Percussive(0.006f, 0.030f + 0.004f * i));
        scuff = HighPass(scuff, 180);
        scuff = LowPass(LowPass(scuff, t => scuffTop * MathF.Exp(-t / 0.06f) + 500), scuffTop);
        MixInto(b, scuff, 0, 3.2f);

        float toeAt = rng.Range(0.030f, 0.045f);
        var toe = NoiseBurst(rng.NextUInt(), len - toeAt, Envelope.Percussive(0.005f, 0.018f));
        toe = LowPass(LowPass(HighPass(toe, 250), scuffTop * 0.7f), scuffTop * 0.7f);
        MixInto(b, toe, toeAt, 1.6f);

        return FinishAt(b, SoundLevels.Step);
    }

    // The gun rack: two metal clacks (bright then lower, like a slide going back and forth), then a rising blip.
    private static float[] RenderPickUpGun()
    {
        var b = Silence(0.30f);
        MixInto(b, Metal(0.08f, (1320, 0.030f, 1f), (2110, 0.022f, 0.7f), (3470, 0.015f, 0.5f), (5230, 0.010f, 0.3f)), 0, 0.7f);
        MixInto(b, HighPass(NoiseBurst(31, 0.03f, Envelope.Percussive(0.0005f, 0.006f)), 1500), 0, 0.5f);
        MixInto(b, Metal(0.10f, (980, 0.040f, 1f), (1630, 0.030f, 0.7f), (2750, 0.020f, 0.5f)), 0.075f, 0.8f);
        MixInto(b, Tone(Wave.Sine, 210, 120, 0.05f, Envelope.Percussive(0.001f, 0.02f)), 0.075f, 0.5f);
        MixInto(b, LowPass(NoiseBurst(32, 0.03f, Envelope.Percussive(0.0005f, 0.008f)), 3500), 0.075f, 0.5f);

        var blip = LowPass(Tone(Wave.Square, 660, 1320, 0.10f, new Envelope(0.005f, 0.03f, 0.6f, 0.035f)), 3000);
        MixInto(b, blip, 0.18f, 0.30f);
        MixInto(b, Tone(Wave.Sine, 1320, 2640, 0.10f, new Envelope(0.005f, 0.03f, 0.6f, 0.035f)), 0.18f, 0.18f);
        return FinishAt(b, SoundLevels.PickUp);
    }

    // A major arpeggio (C5 E5 G5 C6 E6) of soft bell-like voices with a detuned twin and a light tremolo.
    private static float[] RenderMegaHealth()
    {
        const float len = 0.65f;
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f };
        var b = Silence(len);
        for (int k = 0; k < notes.Length; k++)
        {
            float at = 0.07f * k, f = notes[k], rest = len - at;
            var env = Envelope.Percussive(0.006f, k == notes.Length - 1 ? 0.25f : 0.16f);
            MixInto(b, Tone(Wave.Triangle, f, f, rest, env), at, 0.55f);
            MixInto(b, Tone(Wave.Sine, f * 1.004f, f * 1.004f, rest, env), at, 0.30f);
            MixInto(b, Tone(Wave.Sine, f * 2, f * 2, rest, Envelope.Percussive(0.004f, 0.06f)), at, 0.15f);
        }
        Multiply(b, t => 1 + 0.12f * MathF.Sin(2 * MathF.PI * 9 * t));
        return FinishAt(b, SoundLevels.Jingle);
    }

    // A light click then a heavier clack 70 ms later.
    private static float[] RenderChangeGun()
    {
        var b = Silence(0.16f);
        MixInto(b, Metal(0.03f, (2600, 0.008f, 1f), (4100, 0.006f, 0.6f)), 0, 0.6f);
        MixInto(b, HighPass(NoiseBurst(41, 0.02f, Envelope.Percussive(0.0005f, 0.004f)), 3000), 0, 0.5f);
        MixInto(b, Metal(0.07f, (1100, 0.025f, 1f), (1750, 0.020f, 0.7f), (2900, 0.012f, 0.4f)), 0.07f, 0.8f);
        MixInto(b, LowPass(NoiseBurst(42, 0.04f, Envelope.Percussive(0.0005f, 0.012f)), 2500), 0.07f, 0.6f);
        MixInto(b, Tone(Wave.Sine, 170, 110, 0.05f, Envelope.Percussive(0.001f, 0.02f)), 0.07f, 0.4f);
        return FinishAt(b, SoundLevels.PickUp);
    }

    // Rifle: a crack and a closing noise blast over a short low thump.
    private static float[] RenderRifle()
    {
        var b = Silence(0.28f);
        MixInto(b, LowPass(LowPass(NoiseBurst(51, 0.28f, Envelope.Percussive(0.001f, 0.05f)), t => 7000 * MathF.Exp(-t / 0.06f) + 900), 10000), 0, 3f);
        MixInto(b, LowPass(LowPass(HighPass(NoiseBurst(52, 0.03f, Envelope.Percussive(0.0005f, 0.007f)), 2500), 9000), 9000), 0, 1.3f);
        MixInto(b, Tone(Wave.Sine, 160, 55, 0.18f, Envelope.Percussive(0.002f, 0.04f)), 0, 0.6f);
        return FinishAt(b, SoundLevels.Shot, 2);
    }

    // Shotgun: longer, darker blast, a deeper boom and a rumbling tail.
    private static float[] RenderShotgun()
    {
        var b = Silence(0.50f);
        MixInto(b, LowPass(NoiseBurst(61, 0.50f, Envelope.Percussive(0.001f, 0.10f)), t => 5000 * MathF.Exp(-t / 0.08f) + 500), 0, 3.2f);
        MixInto(b, Tone(Wave.Sine, 110, 38, 0.35f, Envelope.Percussive(0.002f, 0.09f)), 0, 1f);
        MixInto(b, LowPass(NoiseBurst(62, 0.45f, Envelope.Percussive(0.02f, 0.15f)), 700), 0.03f, 2f);
        return FinishAt(b, SoundLevels.Shot, 2.5f);
    }

    // Plasma: a falling, slightly wobbling zap of saw and square with a hiss at the start.
    private static float[] RenderPlasma()
    {
        var b = Silence(0.32f);
        var env = Envelope.Percussive(0.002f, 0.09f);
        MixInto(b, LowPass(Tone(Wave.Saw, 1700, 180, 0.32f, env, 30, 0.05f), 4000), 0, 0.8f);
        MixInto(b, LowPass(Tone(Wave.Square, 850, 90, 0.32f, env, 30, 0.05f), 2500), 0, 0.4f);
        MixInto(b, HighPass(NoiseBurst(71, 0.04f, Envelope.Percussive(0.001f, 0.01f)), 4000), 0, 0.3f);
        return FinishAt(b, SoundLevels.Shot, 1.5f);
    }

    // A short cry: a buzzy glottal source with falling pitch and a little vibrato, shaped by three vowel formants.
    private static float[] Cry(float len, float f0, float f1, (float f1, float f2, float f3) vowel, uint seed)
    {
        var env = new Envelope(0.03f, 0.10f, 0.8f, 0.20f);
        var src = LowPass(Tone(Wave.Saw, f0, f1, len, env, 5.5f, 0.025f), 5000);
        var breath = LowPass(NoiseBurst(seed, len, env), 3000);
        MixInto(src, breath, 0, 0.08f);
        var b = Silence(len);
        MixInto(b, BandPass(src, vowel.f1, vowel.f1 / 90), 0, 1f);
        MixInto(b, BandPass(src, vowel.f2, vowel.f2 / 110), 0, 0.6f);
        MixInto(b, BandPass(src, vowel.f3, vowel.f3 / 160), 0, 0.25f);
        MixInto(b, src, 0, 0.05f);
        return FinishAt(b, SoundLevels.Cry, 1.2f);
    }

    // Stone cracking: a sharp crack and thump, then debris grains that thin out and soften over time.
    private static float[] RenderTileBreak(uint seed)
    {
        var rng = new Noise(seed);
        const float len = 0.42f;
        var b = Silence(len);
        // Stone rings low: the crack and the grains keep to a few kilohertz, or it hisses like steam.
        MixInto(b, LowPass(LowPass(HighPass(NoiseBurst(rng.NextUInt(), 0.08f, Envelope.Percussive(0.001f, 0.02f)), 800), 4500), 6000), 0, 2.5f);
        MixInto(b, Tone(Wave.Sine, 120 + 20 * (seed % 2), 60, 0.12f, Envelope.Percussive(0.002f, 0.04f)), 0, 0.5f);
        int grains = 14 + (int)(rng.Next01() * 6);
        for (int g = 0; g < grains; g++)
        {
            float u = rng.Next01();
            float at = 0.02f + 0.33f * u * u;
            float dur = rng.Range(0.004f, 0.012f);
            float top = rng.Range(2000, 5000);
            var grain = LowPass(LowPass(NoiseBurst(rng.NextUInt(), dur * 4, Envelope.Percussive(0.0005f, dur)), top), top);
            MixInto(b, grain, at, rng.Range(0.4f, 1.2f) * (1 - u * 0.7f));
        }
        return FinishAt(b, SoundLevels.Break, 1.5f);
    }

    // A blast whose noise darkens as it fades, a deep boom below and a few crackles in the tail.
    private static float[] RenderExplosion()
    {
        var rng = new Noise(81);
        const float len = 1.3f;
        var b = Silence(len);
        MixInto(b, LowPass(LowPass(NoiseBurst(rng.NextUInt(), len, Envelope.Percussive(0.003f, 0.35f)), t => 4000 * MathF.Exp(-t / 0.25f) + 250), t => 6000 * MathF.Exp(-t / 0.3f) + 300), 0, 4.5f);
        MixInto(b, Tone(Wave.Sine, 70, 28, 1.0f, Envelope.Percussive(0.004f, 0.30f)), 0, 0.9f);
        for (int g = 0; g < 18; g++)
        {
            float at = rng.Range(0.05f, 0.8f);
            var crack = LowPass(NoiseBurst(rng.NextUInt(), 0.03f, Envelope.Percussive(0.0005f, 0.005f)), 3000);
            MixInto(b, crack, at, rng.Range(0.3f, 0.8f) * (1 - at));
        }
        return FinishAt(b, SoundLevels.Explosion, 2.5f);
    }

    // A door half gliding in its track: a rumbling band of noise and a low motor hum, a thunk where it stops.
    // 0.6 s matches one slide (35.2 units at 64 units per second).
    private static float[] RenderDoorSlide()
    {
        const float len = 0.6f;
        var env = new Envelope(0.05f, 0.05f, 0.8f, 0.12f);
        var b = Silence(len);
        var slide = BandPass(NoiseBurst(91, len, env), 500, 1.5f);
        Multiply(slide, t => 1 + 0.35f * MathF.Sin(2 * MathF.PI * 23 * t));
        MixInto(b, slide, 0, 3f);
        MixInto(b, LowPass(LowPass(Tone(Wave.Saw, 60, 58, len, env), 400), 400), 0, 0.3f);
        MixInto(b, Tone(Wave.Sine, 140, 70, 0.07f, Envelope.Percussive(0.002f, 0.03f)), 0.52f, 0.5f);
        MixInto(b, LowPass(NoiseBurst(92, 0.07f, Envelope.Percussive(0.001f, 0.02f)), 1200), 0.52f, 0.5f);
        return FinishAt(b, SoundLevels.Door);
    }

    // A wall switch: a two-part click and a small confirming beep.
    private static float[] RenderSwitch()
    {
        var b = Silence(0.16f);
        MixInto(b, Metal(0.03f, (3200, 0.006f, 1f), (5100, 0.004f, 0.5f)), 0, 0.5f);
        MixInto(b, HighPass(NoiseBurst(101, 0.01f, Envelope.Percussive(0.0005f, 0.003f)), 2000), 0, 0.4f);
        MixInto(b, Metal(0.04f, (2200, 0.010f, 1f), (3300, 0.007f, 0.4f)), 0.025f, 0.5f);
        MixInto(b, Tone(Wave.Sine, 1320, 1320, 0.08f, new Envelope(0.004f, 0.02f, 0.7f, 0.03f)), 0.055f, 0.3f);
        return FinishAt(b, SoundLevels.Switch);
    }

    // A menu button: a short soft tick with a little pitch, quiet enough to repeat.
    private static float[] RenderMouseClick()
    {
        var b = Silence(0.07f);
        MixInto(b, HighPass(NoiseBurst(131, 0.008f, Envelope.Percussive(0.0008f, 0.003f)), 1500), 0, 0.35f);
        MixInto(b, Tone(Wave.Sine, 1750, 1400, 0.05f, Envelope.Percussive(0.002f, 0.012f)), 0.001f, 0.4f);
        return FinishAt(b, SoundLevels.Click);
    }

    // A bullet striking a body: a dull thud with a soft snap on top.
    private static float[] RenderHit()
    {
        var b = Silence(0.13f);
        MixInto(b, Tone(Wave.Sine, 190, 75, 0.12f, Envelope.Percussive(0.002f, 0.03f)), 0, 1f);
        MixInto(b, LowPass(NoiseBurst(111, 0.1f, Envelope.Percussive(0.001f, 0.02f)), 1500), 0, 1.4f);
        MixInto(b, HighPass(NoiseBurst(112, 0.02f, Envelope.Percussive(0.0005f, 0.003f)), 3000), 0, 0.2f);
        return FinishAt(b, SoundLevels.Impact, 1.5f);
    }
}
