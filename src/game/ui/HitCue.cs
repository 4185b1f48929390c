using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// A red glow at the screen edge facing where the player's hit came from (all round for a hit from no one
/// place, such as a burning floor), fading in well under a second. It runs on real time, so it reads the same
/// during the death beat's slow-down.
/// </summary>
public sealed class HitCue : Component
{
    /// <summary>The four edge glows: top, bottom, left, right.</summary>
    public UIImage?[] edges = new UIImage?[4];
    public Color tint = new(0.92f, 0.08f, 0.05f, 1f);
    public float seconds = 0.7f;
    public float strongest = 0.85f;
    [NoCopy] private readonly float[] strength = new float[4];
    [NoCopy] private float left;

    private static readonly Vector2[] Normals = { Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX };

    /// <summary>A hit from direction <paramref name="from"/> (world, from the player; zero when from no one place).</summary>
    public void Show(Vector2 from)
    {
        bool placed = from.LengthSquared() > 1e-6f;
        if (placed) from = Vector2.Normalize(from);
        float max = 0f;
        for (int i = 0; i < 4; i++)
        {
            strength[i] = placed ? MathF.Max(0f, Vector2.Dot(from, Normals[i])) : 0.6f;
            max = MathF.Max(max, strength[i]);
        }
        // The edge nearest the source always shows in full; a diagonal lights two edges.
        if (placed && max > 0f) for (int i = 0; i < 4; i++) strength[i] /= max;
        left = seconds;
        Apply();
    }

    /// <summary>How strongly each edge (top, bottom, left, right) shows now, 0 to 1.</summary>
    public float Strength(int edge) => left > 0f ? strength[edge] * left / seconds : 0f;

    public override void Update()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            if (e == null) continue;
            float a = Strength(i) * strongest;
            e.enabled = a > 0.01f;
            e.color = new Color(tint.r, tint.g, tint.b, a);
        }
    }
}
