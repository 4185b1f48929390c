namespace Roomfire.Game.Content.Sound;

/// <summary>Attack, decay to a sustain level, release at the end of the sound. Times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A fast attack then an exponential fall with time constant <paramref name="decay"/>; no sustain.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, -1, 0);

    public float At(float t, float length)
    {
        if (t < 0 || t > length) return 0;
        float a = Attack > 0 ? MathF.Min(1, t / Attack) : 1;
        if (Sustain < 0) return a * MathF.Exp(-MathF.Max(0, t - Attack) / MathF.Max(1e-4f, Decay));
        float level = t < Attack ? a
            : t < Attack + Decay ? 1 - (1 - Sustain) * (t - Attack) / MathF.Max(1e-6f, Decay)
            : Sustain;
        float untilEnd = length - t;
        if (Release > 0 && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}
