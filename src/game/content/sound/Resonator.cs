/*
 * Turns a frequency and Q into fixed coefficients once, then filters sample by sample from the
 * last two inputs and outputs.
 */
namespace Roomfire.Game.Content.Sound;

/// <summary>Two-pole band-pass (constant 0 dB peak), used for vowel formants and ringing bodies.</summary>
public struct Resonator
{
    private readonly float b0, b2, a1, a2;
    private float x1, x2, y1, y2;

    public Resonator(float hz, float q)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Synth.Rate * 0.45) / Synth.Rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(0.1, q));
        double a0 = 1 + alpha;
        b0 = (float)(alpha / a0); b2 = (float)(-alpha / a0);
        a1 = (float)(-2 * Math.Cos(w) / a0); a2 = (float)((1 - alpha) / a0);
        x1 = x2 = y1 = y2 = 0;
    }

    public float Step(float x)
    {
        float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values shift first; otherwise x2 and y2 would take the current sample instead of
        // the previous one.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
