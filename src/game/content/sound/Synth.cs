namespace Roomfire.Game.Content.Sound;

/// <summary>
/// Small deterministic synthesis kit: mono float buffers at <see cref="Rate"/> Hz, values nominally in [-1, 1].
/// Every random choice goes through a seeded <see cref="Noise"/>, so the same recipe gives the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    /// <summary>
    /// A tone whose frequency slides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over its
    /// length, shaped by <paramref name="env"/>. Phase is integrated, so sweeps have no steps.
    /// </summary>
    public static float[] Tone(Wave w, float f0, float f1, float seconds, Envelope env, float vibratoHz = 0, float vibratoDepth = 0)
    {
        int n = Samples(seconds);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = n > 1 ? i / (float)(n - 1) : 0;
            double f = f0 * Math.Pow(f1 / f0, u);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            b[i] = Osc(w, phase) * env.At(t, seconds);
            phase += f / Rate;
        }
        return b;
    }

    /// <summary>White noise under an envelope.</summary>
    public static float[] NoiseBurst(uint seed, float seconds, Envelope env)
    {
        var rng = new Noise(seed);
        int n = Samples(seconds);
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = rng.NextSigned() * env.At(i / (float)Rate, seconds);
        return b;
    }

    /// <summary>Decaying sine partials of a struck metal part: frequencies in Hz, each with its own decay time.</summary>
    public static float[] Metal(float seconds, params (float hz, float decay, float gain)[] partials)
    {
        int n = Samples(seconds);
        var b = new float[n];
        foreach (var (hz, decay, gain) in partials)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                b[i] += gain * MathF.Sin(2 * MathF.PI * hz * t) * MathF.Exp(-t / decay) * Math.Min(1f, t / 0.0008f);
            }
        return b;
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="atSeconds"/> on; what overhangs is dropped.</summary>
    public static void MixInto(float[] dst, float[] src, float atSeconds = 0, float gain = 1)
    {
        int o = Samples(atSeconds);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
            if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    public static float[] Multiply(float[] b, Func<float, float> gainAtTime)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= gainAtTime(i / (float)Rate);
        return b;
    }

    public static float[] LowPass(float[] b, float cutoffHz) => OnePole.Run(b, _ => cutoffHz, highPass: false);
    public static float[] HighPass(float[] b, float cutoffHz) => OnePole.Run(b, _ => cutoffHz, highPass: true);
    /// <summary>Low-pass whose cutoff (Hz) changes with time in seconds, for closing or opening sounds.</summary>
    public static float[] LowPass(float[] b, Func<float, float> cutoffAt) => OnePole.Run(b, cutoffAt, highPass: false);

    /// <summary>Band-pass resonance at <paramref name="hz"/> with quality <paramref name="q"/> (peak gain 1).</summary>
    public static float[] BandPass(float[] b, float hz, float q)
    {
        var r = new Resonator(hz, q);
        var o = new float[b.Length];
        for (int i = 0; i < b.Length; i++) o[i] = r.Step(b[i]);
        return o;
    }

    /// <summary>tanh saturation: rounds off peaks instead of hard clipping. Drive 1 is gentle.</summary>
    public static float[] SoftClip(float[] b, float drive = 1)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) / norm;
        return b;
    }

    public static float[] RemoveDc(float[] b)
    {
        if (b.Length == 0) return b;
        double mean = 0;
        foreach (var v in b) mean += v;
        mean /= b.Length;
        for (int i = 0; i < b.Length; i++) b[i] -= (float)mean;
        return b;
    }

    /// <summary>Linear fade in and out over <paramref name="seconds"/> each (halved when the buffer is short).</summary>
    public static float[] Fade(float[] b, float seconds = 0.005f)
    {
        int n = Math.Min(Samples(seconds), b.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            b[i] *= g;
            b[b.Length - 1 - i] *= g;
        }
        return b;
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peakDb"/> dBFS. Silence stays silent.</summary>
    public static float[] Normalize(float[] b, float peakDb = -3)
    {
        float peak = Peak(b);
        if (peak <= 0) return b;
        float g = MathF.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
        return b;
    }

    /// <summary>The finishing chain of every game sound: saturate, centre, fade the ends, set the level.</summary>
    public static float[] Finish(float[] b, float peakDb = -3, float drive = 1)
    {
        Normalize(b, 0);
        SoftClip(b, drive);
        RemoveDc(b);
        Fade(b);
        // The fades move the mean a hair; one more pass keeps it at zero while the end samples stay near 0.
        RemoveDc(b);
        Fade(b, 0.001f);
        return Normalize(b, peakDb);
    }

    public static float Peak(float[] b)
    {
        float p = 0;
        foreach (var v in b) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(float[] b)
    {
        if (b.Length == 0) return 0;
        double s = 0;
        foreach (var v in b) s += v * v;
        return (float)Math.Sqrt(s / b.Length);
    }

    public static float Mean(float[] b)
    {
        if (b.Length == 0) return 0;
        double s = 0;
        foreach (var v in b) s += v;
        return (float)(s / b.Length);
    }
}
