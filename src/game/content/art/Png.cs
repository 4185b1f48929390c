using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>PNG files of generated art, for looking at it outside the game (the engine's encoder).</summary>
public static class Png
{
    /// <summary>Encodes packed 0xAABBGGRR pixels, row 0 at the top.</summary>
    public static byte[] Encode(int width, int height, uint[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"PNG needs {Math.Max(0, width) * Math.Max(0, height)} pixels for {width}x{height}, got {pixels.Length}");
        return new Picture(width, height, pixels).EncodePng();
    }

    public static void Save(string path, int width, int height, uint[] pixels) => File.WriteAllBytes(path, Encode(width, height, pixels));
}
