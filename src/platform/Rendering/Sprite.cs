using System.Numerics;

namespace Roomfire.Platform;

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

    /// <summary>Backend texture, made on first draw.</summary>
    internal object? texture;
    /// <summary>Where the sprite lies in its backend texture (atlas), in texture pixels.</summary>
    internal (int x, int y) textureOffset;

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
    internal ReadOnlySpan<uint> PixelSpan => pixels;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}

/// <summary>Draws a sprite at its object's transform. Order: sorting order, then depth (higher z behind), then creation.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    /// <summary>Tint, alpha included.</summary>
    public Color color = Color.White;
    public int sortingOrder;
    public bool flipX, flipY;

    [NoCopy] internal long drawId;

    public override void Awake() => Engine.Current.Rendering.Add(this);

    /// <summary>World-space bounds (axis-aligned, ignoring rotation), or an empty box without a sprite.</summary>
    public (Vector2 min, Vector2 max) bounds
    {
        get
        {
            if (sprite == null) { var p = transform.Position.XY(); return (p, p); }
            var s = transform.LossyScale;
            var size = sprite.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var pos = transform.Position.XY();
            var min = pos - size * sprite.Pivot;
            return (min, min + size);
        }
    }
}

/// <summary>The orthographic camera. <see cref="orthographicSize"/> is half the view height in world units.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 180f;
    public Color backgroundColor = new(0.08f, 0.08f, 0.1f, 1f);

    public override void Awake() => Engine.Current.Rendering.AddCamera(this);

    /// <summary>The first enabled camera active in the hierarchy (creation order).</summary>
    public static Camera? main => Engine.Current.Rendering.MainCamera;

    public int pixelWidth => Engine.Current.Rendering.ScreenWidth;
    public int pixelHeight => Engine.Current.Rendering.ScreenHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * orthographicSize / MathF.Max(1, pixelHeight);

    /// <summary>Screen pixels (origin bottom-left, y up) to a world point; z of the result is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.Position;
        float k = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - pixelWidth * 0.5f) * k, c.Y + (screen.Y - pixelHeight * 0.5f) * k, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.Position;
        float k = UnitsPerPixel;
        return new Vector3((world.X - c.X) / k + pixelWidth * 0.5f, (world.Y - c.Y) / k + pixelHeight * 0.5f, world.Z - c.Z);
    }
}

/// <summary>Anything that can draw a frame of an engine (the window backend, the off-screen capture).</summary>
public interface IRenderer
{
    void Render(Engine engine);
}

/// <summary>What there is to draw, and the screen it is drawn on.</summary>
public sealed class RenderRegistry
{
    internal readonly List<SpriteRenderer> sprites = new();
    internal readonly List<Camera> cameras = new();
    private long nextDrawId;
    /// <summary>Bumped whenever the renderer list changes (the draw order rebuilds then).</summary>
    internal int version;

    /// <summary>Size in pixels of the game's view (the letterboxed area of the window; 1280x720 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    internal void Add(SpriteRenderer r) { r.drawId = nextDrawId++; sprites.Add(r); version++; }
    internal void AddCamera(Camera c) => cameras.Add(c);

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (!c.destroyed && c.enabled && c.gameObject.ActiveInHierarchy) return c;
            return null;
        }
    }

    internal void DropDead()
    {
        if (sprites.RemoveAll(static s => s.destroyed) > 0) version++;
        cameras.RemoveAll(static c => c.destroyed);
    }
}

/// <summary>The size of the game's view in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.Rendering.ScreenWidth;
    public static int height => Engine.Current.Rendering.ScreenHeight;
}
