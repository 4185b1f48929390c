namespace Roomfire.Game.Content.Sound;

/// <summary>Seeded xorshift32: the same seed gives the same sequence on every machine.</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return state = x;
    }

    /// <summary>In [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) / 16777216f;
    /// <summary>In [-1, 1).</summary>
    public float NextSigned() => Next01() * 2 - 1;
    public float Range(float a, float b) => a + (b - a) * Next01();
}
