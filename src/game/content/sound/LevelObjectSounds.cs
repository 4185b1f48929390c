using System.Collections.Concurrent;
using Roomfire.Platform.Audio;
using static Roomfire.Game.Content.Sound.Synth;

namespace Roomfire.Game.Content.Sound;

/// <summary>
/// Sounds of the level objects beyond the shared ones (tile breaks, door slide, switch click): a heavier break,
/// six computer hums that loop without a seam, and a lamp bursting. Synthesised once, then cached.
/// </summary>
public static class LevelObjectSounds
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "TileBreak3", "ComputerHum1", "ComputerHum2", "ComputerHum3", "ComputerHum4", "ComputerHum5", "ComputerHum6", "LampBurst",
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new();

    public static AudioClip TileBreak3 => Clip("TileBreak3");
    public static AudioClip LampBurst => Clip("LampBurst");
    /// <summary>
    /// The hums, three about 50 Hz and three about 60, half a hertz apart. Consoles stand in rows and all start
    /// together: copies of one clip would add up in phase (a dozen of them 20 dB louder than one), so no two hums
    /// share a frequency and neighbours that pick different hums add up only as their power, with a slow waver.
    /// </summary>
    public static IReadOnlyList<AudioClip> Hums => new[]
    {
        Clip("ComputerHum1"), Clip("ComputerHum2"), Clip("ComputerHum3"), Clip("ComputerHum4"), Clip("ComputerHum5"), Clip("ComputerHum6"),
    };

    public static AudioClip Clip(string name)
    {
        if (!Names.Contains(name)) throw new ArgumentException($"no level object sound named '{name}'; known: {string.Join(", ", Names)}", nameof(name));
        return cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.FromSamples(n, Render(n), Rate))).Value;
    }

    public static float[] Render(string name) => name switch
    {
        "TileBreak3" => RenderHeavyBreak(),
        "ComputerHum1" => RenderHum(50, 1f, 3),
        "ComputerHum2" => RenderHum(60, 0.5f, 5),
        "ComputerHum3" => RenderHum(50.5f, 1.5f, 7),
        "ComputerHum4" => RenderHum(59.5f, 1f, 11),
        "ComputerHum5" => RenderHum(49.5f, 0.5f, 13),
        "ComputerHum6" => RenderHum(60.5f, 1.5f, 17),
        "LampBurst" => RenderLampBurst(),
        _ => throw new ArgumentException($"no level object sound named '{name}'", nameof(name)),
    };

    /// <summary>Loop length of the hums: a whole number of cycles of every partial (mains in half hertz) and of the slow wobble.</summary>
    public const float HumSeconds = 2f;

    // Mains hum with its odd harmonics, a faint fan hiss shaped into a loop, and a slow beat between two
    // detuned partials; every frequency fits a whole number of times into the loop, so it repeats without a seam.
    private static float[] RenderHum(float mains, float beatHz, uint seed)
    {
        int n = Samples(HumSeconds);
        var b = new float[n];
        (float mult, float gain)[] partials = { (1, 0.5f), (2, 0.3f), (3, 0.22f), (5, 0.1f), (7, 0.05f) };
        var rng = new Noise(seed * 104729u);
        var phase = new double[partials.Length + 1];
        for (int k = 0; k < phase.Length; k++) phase[k] = 2 * Math.PI * rng.Next01();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float v = 0;
            for (int k = 0; k < partials.Length; k++) v += partials[k].gain * (float)Math.Sin(2 * Math.PI * mains * partials[k].mult * t + phase[k]);
            // Two close partials beat at beatHz: the hum breathes a little.
            v += 0.12f * (float)Math.Sin(2 * Math.PI * (mains * 4) * t + phase[^1]) * (0.6f + 0.4f * (float)Math.Sin(2 * Math.PI * beatHz * t));
            b[i] = v;
        }
        // Hiss made periodic by cross-fading the noise with itself shifted by half the loop.
        var hiss = BandPass(NoiseBurst(seed * 7919u, HumSeconds, new Envelope(0, 0, 1, 0)), 2400, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float w = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / n);
            b[i] += 0.05f * (w * hiss[i] + (1 - w) * hiss[(i + n / 2) % n]);
        }
        // No fades at the ends: the loop point must stay seamless.
        return LevelTo(RemoveDc(b), SoundLevels.Hum);
    }

    // Masonry giving way: a low thump, a crack, then chunks falling and trickling grit.
    private static float[] RenderHeavyBreak()
    {
        var rng = new Noise(23);
        const float len = 0.7f;
        var b = Silence(len);
        MixInto(b, Tone(Wave.Sine, 90, 40, 0.2f, Envelope.Percussive(0.003f, 0.07f)), 0, 0.8f);
        MixInto(b, LowPass(LowPass(HighPass(NoiseBurst(rng.NextUInt(), 0.1f, Envelope.Percussive(0.001f, 0.025f)), 600), 5000), 7000), 0, 2.2f);
        for (int g = 0; g < 8; g++)
        {
            float at = rng.Range(0.08f, 0.45f);
            MixInto(b, LowPass(NoiseBurst(rng.NextUInt(), 0.06f, Envelope.Percussive(0.001f, 0.015f)), rng.Range(600, 1500)), at, rng.Range(0.8f, 1.6f));
            MixInto(b, Tone(Wave.Sine, rng.Range(150, 260), 90, 0.05f, Envelope.Percussive(0.001f, 0.02f)), at, 0.25f);
        }
        for (int g = 0; g < 26; g++)
        {
            float u = rng.Next01();
            MixInto(b, LowPass(NoiseBurst(rng.NextUInt(), 0.02f, Envelope.Percussive(0.0005f, 0.004f)), rng.Range(3000, 6000)), 0.15f + 0.5f * u, 0.5f * (1 - u));
        }
        return FinishAt(b, SoundLevels.Break, 1.5f);
    }

    // A bulb popping: a sharp pop, bright glass tinkles and a short electric fizz.
    private static float[] RenderLampBurst()
    {
        var rng = new Noise(41);
        const float len = 0.6f;
        var b = Silence(len);
        MixInto(b, HighPass(NoiseBurst(rng.NextUInt(), 0.05f, Envelope.Percussive(0.0005f, 0.01f)), 1500), 0, 1.6f);
        MixInto(b, Tone(Wave.Sine, 220, 80, 0.08f, Envelope.Percussive(0.001f, 0.025f)), 0, 0.6f);
        for (int g = 0; g < 10; g++)
        {
            float at = rng.Range(0.03f, 0.4f), f = rng.Range(3500, 7500);
            MixInto(b, Metal(0.12f, (f, 0.03f, 1f), (f * 1.47f, 0.02f, 0.5f)), at, rng.Range(0.15f, 0.35f));
        }
        var fizz = BandPass(NoiseBurst(rng.NextUInt(), 0.25f, new Envelope(0.005f, 0.05f, 0.5f, 0.1f)), 4000, 2f);
        Multiply(fizz, t => 0.5f + 0.5f * MathF.Sign(MathF.Sin(2 * MathF.PI * 37 * t)));
        MixInto(b, fizz, 0.02f, 0.8f);
        return FinishAt(b, SoundLevels.Break);
    }
}
