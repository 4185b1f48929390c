using static Roomfire.Game.Content.Sound.Synth;

namespace Roomfire.Game.Content.Sound;

/// <summary>Bullet impacts: three on flesh (dull, wet thuds) and three on walls (a hard tick with a ricochet or grit).</summary>
public static class CombatSounds
{
    public static readonly IReadOnlyList<string> Names = new[] { "FleshHit1", "FleshHit2", "FleshHit3", "WallHit1", "WallHit2", "WallHit3" };

    public static float[]? Render(string name) => name switch
    {
        "FleshHit1" => Flesh(0),
        "FleshHit2" => Flesh(1),
        "FleshHit3" => Flesh(2),
        "WallHit1" => Wall(0),
        "WallHit2" => Wall(1),
        "WallHit3" => Wall(2),
        _ => null,
    };

    // A low thump under a short, muffled slap; each variant a little deeper or wetter.
    private static float[] Flesh(int i)
    {
        var rng = new Noise(301u + (uint)i * 97u);
        float len = 0.14f + 0.02f * i;
        var b = Silence(len);
        float f0 = 150 - 18 * i;
        MixInto(b, Tone(Wave.Sine, f0, f0 * 0.5f, 0.12f, Envelope.Percussive(0.002f, 0.035f)), 0, 1f);
        MixInto(b, LowPass(LowPass(NoiseBurst(rng.NextUInt(), len, Envelope.Percussive(0.001f, 0.025f + 0.006f * i)), 1400 - 200 * i), 1800), 0, 1.8f);
        MixInto(b, BandPass(NoiseBurst(rng.NextUInt(), 0.05f, Envelope.Percussive(0.004f, 0.02f)), 600 + 150 * i, 2f), 0.012f, 1.2f);
        return FinishAt(b, SoundLevels.Impact, 1.4f);
    }

    // A sharp tick on concrete, a burst of grit, and for two of them a falling ricochet whine.
    private static float[] Wall(int i)
    {
        var rng = new Noise(401u + (uint)i * 131u);
        float len = i == 1 ? 0.16f : 0.32f;
        var b = Silence(len);
        MixInto(b, LowPass(LowPass(HighPass(NoiseBurst(rng.NextUInt(), 0.02f, Envelope.Percussive(0.0003f, 0.004f)), 2500), 8000), 8000), 0, 1.9f);
        MixInto(b, Metal(0.05f, (2300 + 300 * i, 0.012f, 1f), (3700 + 200 * i, 0.008f, 0.5f)), 0, 0.5f);
        var grit = LowPass(HighPass(NoiseBurst(rng.NextUInt(), 0.10f, Envelope.Percussive(0.002f, 0.03f)), 700), 4500);
        MixInto(b, grit, 0.004f, 1.1f);
        if (i != 1)
        {
            float top = i == 0 ? 3400 : 2700;
            MixInto(b, LowPass(Tone(Wave.Sine, top, top * 0.55f, len - 0.03f, new Envelope(0.01f, 0.05f, 0.4f, 0.15f), 14, 0.02f), 5000), 0.02f, 0.22f);
        }
        return FinishAt(b, SoundLevels.Impact, 1.3f);
    }
}
