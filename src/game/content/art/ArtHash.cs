namespace Roomfire.Game.Content.Art;

/// <summary>Stable integer hashing for art noise (the engine's random generator is never used here).</summary>
public static class ArtHash
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du; h *= 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x165667B1u; h ^= h >> 13;
            return h;
        }
    }

    /// <summary>In [0, 1).</summary>
    public static float Unit(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;
}
