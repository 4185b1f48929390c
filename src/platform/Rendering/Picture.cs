using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// A picture in memory: packed RGBA pixels (0xAABBGGRR, the layout of <see cref="Sprite"/>), row 0 at the top.
/// Made by off-screen captures and screenshots; encodes itself as PNG without a GPU.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public Picture(int width, int height, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a picture needs a positive size, got {width}x{height}");
        if (pixels != null && pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} picture needs {width * height} pixels, got {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels ?? new uint[width * height];
    }

    public uint this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, Pixels);

    /// <summary>Writes the picture as PNG (folders made as needed); false with a logged reason on failure.</summary>
    public bool SaveAsPng(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, EncodePng());
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"cannot write picture {path}: {ex.Message}");
            return false;
        }
    }
}
