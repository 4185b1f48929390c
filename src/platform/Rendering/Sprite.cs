using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// A picture made from pixel data (the game draws its own art). Pixels are packed RGBA (0xAABBGGRR), row 0 at
/// the top. One pixel is one world unit unless <see cref="PixelsPerUnit"/> says otherwise.
/// </summary>
public sealed class Sprite : IAsset
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    internal readonly uint[] pixels;

    public Sprite(string name, int width, int height, uint[] packedRgba, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite \"{name}\" must have a positive size");
        if (packedRgba == null) throw new ArgumentNullException(nameof(packedRgba), $"sprite \"{name}\" has no pixels");
        long needed = (long)width * height; // in longs: 65536 x 65536 would wrap to 0 in ints
        if (packedRgba.Length != needed) throw new ArgumentException($"sprite \"{name}\" needs {needed} pixels, got {packedRgba.Length}");
        Name = name;
        Width = width;
        Height = height;
        pixels = packedRgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
    }

    public static Sprite FromColors(string name, int width, int height, Color[] colors, Vector2? pivot = null)
    {
        var px = new uint[colors.Length];
        for (int i = 0; i < colors.Length; i++) px[i] = colors[i].ToPacked();
        return new Sprite(name, width, height, px, pivot);
    }

    /// <summary>A copy of the pixels (row 0 at the top).</summary>
    public uint[] GetPixels() => (uint[])pixels.Clone();
    /// <summary>The pixels as they are (row 0 at the top), without a copy: what a backend uploads.</summary>
    public ReadOnlySpan<uint> Pixels => pixels;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
