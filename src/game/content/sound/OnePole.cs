/*
 * Smooths a signal toward its input sample by sample; Run drives one fresh filter over a buffer,
 * asking for the cutoff at each sample's time, and returns a new array.
 */
namespace Roomfire.Game.Content.Sound;

/// <summary>One-pole low- or high-pass (6 dB per octave).</summary>
public struct OnePole
{
    /// <summary>
    /// Low-passed value carried from sample to sample, so each signal needs its own instance.
    /// </summary>
    private float y;

    public float LowPass(float x, float cutoffHz)
    {
        float a = Coefficient(cutoffHz);
        y += a * (x - y);
        return y;
    }

    public float HighPass(float x, float cutoffHz)
    {
        // High-pass as the input minus its low-passed part.
        float a = Coefficient(cutoffHz);
        y += a * (x - y);
        return x - y;
    }

    private static float Coefficient(float cutoffHz)
    {
        float c = Math.Clamp(cutoffHz, 1f, Synth.Rate * 0.49f);
        // The clamp keeps this between 0 and about 0.95, so y never overshoots x; 1000 Hz gives
        // about 0.13.
        return 1 - MathF.Exp(-2 * MathF.PI * c / Synth.Rate);
    }

    internal static float[] Run(float[] b, Func<float, float> cutoffAt, bool highPass)
    {
        var f = new OnePole();
        var o = new float[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float c = cutoffAt(i / (float)Synth.Rate);
            o[i] = highPass ? f.HighPass(b[i], c) : f.LowPass(b[i], c);
        }
        return o;
    }
}
