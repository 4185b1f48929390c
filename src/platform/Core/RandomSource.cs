namespace Roomfire.Platform.Core;

/// <summary>The engine's one seedable generator. Int ranges exclude the upper bound; float ranges and Value include it.</summary>
public sealed class RandomSource
{
    private Random rng;

    public RandomSource(int? seed = null) { rng = seed.HasValue ? new Random(seed.Value) : new Random(); }

    public void Seed(int seed) => rng = new Random(seed);

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => RangeAt(min, max, Value);

    /// <summary>The point at fraction <paramref name="v"/> of [min, max]: exactly min at 0, exactly max at 1, never outside.</summary>
    internal static float RangeAt(float min, float max, float v)
    {
        if (v <= 0f) return min;
        if (v >= 1f) return max;
        float r = min + (max - min) * v;
        if (!float.IsFinite(r)) r = min * (1f - v) + max * v; // max - min overflowed
        // Rounding can step one unit past an end.
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
