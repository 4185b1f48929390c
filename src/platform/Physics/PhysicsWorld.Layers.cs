using Roomfire.Platform.Core;

namespace Roomfire.Platform.Physics;

// Which layers meet: a 32 by 32 matrix, also kept as one mask per layer for the fixtures' filters.
public sealed partial class PhysicsWorld
{
    private readonly bool[,] ignore = new bool[32, 32];
    private readonly int[] collideMask = new int[32];

    public void IgnoreLayerCollision(int a, int b, bool value)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0..31 (got {a}, {b})");
            return;
        }
        if (Locked(() => IgnoreLayerCollision(a, b, value))) return;
        ignore[a, b] = value; ignore[b, a] = value;
        if (value) { collideMask[a] &= ~(1 << b); collideMask[b] &= ~(1 << a); }
        else { collideMask[a] |= 1 << b; collideMask[b] |= 1 << a; }
        for (int i = 0; i < allFixtures.Count; i++)
        {
            var h = allFixtures[i];
            if (h.layer == a || h.layer == b) ApplyFilter(h);
        }
    }

    /// <summary>The layer meets only the layers in <paramref name="mask"/> (and they meet it); every other pair is ignored.</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        if ((uint)layer >= 32)
        {
            Log.Error($"SetLayerCollisionMask: layers must be 0..31 (got {layer})");
            return;
        }
        for (int i = 0; i < 32; i++) IgnoreLayerCollision(layer, i, (mask & (1 << i)) == 0);
    }

    public int GetLayerCollisionMask(int layer) => (uint)layer < 32 ? collideMask[layer] : 0;

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && ignore[a, b];
}
