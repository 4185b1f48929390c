/*
 * Filters a signal sample by sample with coefficients fixed by a factory method for Synth.Rate.
 * The struct carries its own history, so keep one per signal in a mutable variable; stepping a
 * copy leaves the first unchanged.
 */
namespace Roomfire.Game.Content.Sound;

/// <summary>Two-pole, two-zero filter (direct form I) in double precision, for measuring rather than shaping sounds.</summary>
public struct Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Step that division on each sample.
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0;
        this.a1 = a1 / a0; this.a2 = a2 / a0;
        x1 = x2 = y1 = y2 = 0;
    }

    /// <summary>Lifts everything above <paramref name="hz"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad HighShelf(float hz, float gainDb, float q)
    {
        // The shelf's full gain is a squared, hence 40 and not 20: 6 dB gives a = 1.41 and a gain
        // of about 2.
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * hz / Synth.Rate;
        double c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), sa = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + (a - 1) * c + sa), -2 * a * ((a - 1) + (a + 1) * c), a * ((a + 1) + (a - 1) * c - sa),
            (a + 1) - (a - 1) * c + sa, 2 * ((a - 1) - (a + 1) * c), (a + 1) - (a - 1) * c - sa);
    }

    public static Biquad HighPass(float hz, float q)
    {
        double w = 2 * Math.PI * hz / Synth.Rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public double Step(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older values shift first, or x1 and y1 would be overwritten before being saved.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
