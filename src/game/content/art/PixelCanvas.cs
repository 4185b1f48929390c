using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// A small pixel buffer to draw art into. Pixels are packed 0xAABBGGRR like <see cref="Sprite"/>, row 0 at the top,
/// so canvas y grows downwards. Shapes take float coordinates and sample pixel centres, which keeps small round
/// shapes symmetric on even-sized canvases. Anything drawn outside the canvas is clipped.
/// </summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public PixelCanvas(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new uint[Width * Height];
    }

    private PixelCanvas(int width, int height, uint[] pixels) { Width = width; Height = height; Pixels = pixels; }

    public PixelCanvas Clone() => new(Width, Height, (uint[])Pixels.Clone());

    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Transparent outside the canvas.</summary>
    public uint GetPixel(int x, int y) => Inside(x, y) ? Pixels[y * Width + x] : 0u;

    public void SetPixel(int x, int y, uint color)
    {
        if (Inside(x, y)) Pixels[y * Width + x] = color;
    }

    /// <summary>Draws over what is there, blending by the colour's alpha (opaque colours replace).</summary>
    public void BlendPixel(int x, int y, uint color)
    {
        if (!Inside(x, y)) return;
        ref uint dst = ref Pixels[y * Width + x];
        dst = Pal.Over(dst, color);
    }

    public void Clear(uint color = 0) => Array.Fill(Pixels, color);

    public void FillRect(int x, int y, int w, int h, uint color)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++) Pixels[py * Width + px] = color;
    }

    public void FillCircle(float cx, float cy, float r, uint color) => FillEllipse(cx, cy, r, r, color);

    /// <summary>Axis-aligned or rotated (degrees, clockwise on screen since y grows down) filled ellipse.</summary>
    /// <summary><paramref name="exponent"/> above 2 makes a boxier shape (a superellipse).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, uint color, float angleDeg = 0f, float exponent = 2f)
        => ForEllipse(cx, cy, rx, ry, angleDeg, exponent, (x, y, _, _) => SetPixel(x, y, color));

    /// <summary>
    /// A filled ellipse lit from the top-left in three tones: the rim facing the light gets <paramref name="light"/>,
    /// the far rim <paramref name="dark"/>, the rest <paramref name="mid"/>.
    /// </summary>
    public void FillEllipseShaded(float cx, float cy, float rx, float ry, Ramp ramp, float angleDeg = 0f, float rim = 0.55f, float exponent = 2f)
    {
        var light = Vector2.Normalize(new Vector2(-1, -1));
        ForEllipse(cx, cy, rx, ry, angleDeg, exponent, (x, y, u, v) =>
        {
            // u, v: position inside the unit circle; the shade follows the surface normal near the rim only.
            float d2 = u * u + v * v;
            uint c = ramp.mid;
            if (d2 > rim * rim)
            {
                var n = Vector2.Normalize(new Vector2(u, v) + new Vector2(1e-4f, 0));
                var s = RotateVec(n, angleDeg);
                float dot = Vector2.Dot(s, light);
                if (dot > 0.35f) c = ramp.light;
                else if (dot < -0.35f) c = ramp.dark;
            }
            SetPixel(x, y, c);
        });
    }

    private void ForEllipse(float cx, float cy, float rx, float ry, float angleDeg, float p, Action<int, int, float, float> plot)
    {
        if (rx <= 0 || ry <= 0) return;
        float a = Angle.ToRadians(angleDeg), cos = MathF.Cos(a), sin = MathF.Sin(a);
        float ext = MathF.Max(rx, ry) * 1.5f + 1;
        int x0 = (int)MathF.Floor(cx - ext), x1 = (int)MathF.Ceiling(cx + ext);
        int y0 = (int)MathF.Floor(cy - ext), y1 = (int)MathF.Ceiling(cy + ext);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                float u = lx / rx, v = ly / ry;
                bool inside = p == 2f ? u * u + v * v <= 1f : MathF.Pow(MathF.Abs(u), p) + MathF.Pow(MathF.Abs(v), p) <= 1f;
                if (inside) plot(x, y, u, v);
            }
    }

    /// <summary>A 1 px line between pixel centres (Bresenham).</summary>
    public void Line(int x0, int y0, int x1, int y1, uint color)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        for (int guard = 0; guard < 4096; guard++)
        {
            SetPixel(x0, y0, color);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A thick line with round ends (a capsule) of radius <paramref name="r"/>.</summary>
    public void Capsule(float x0, float y0, float x1, float y1, float r, uint color)
        => ForCapsule(x0, y0, x1, y1, r, (x, y, _) => SetPixel(x, y, color));

    /// <summary>A capsule lit from the top-left: the side facing the light gets the light tone.</summary>
    public void CapsuleShaded(float x0, float y0, float x1, float y1, float r, Ramp ramp)
    {
        var light = Vector2.Normalize(new Vector2(-1, -1));
        ForCapsule(x0, y0, x1, y1, r, (x, y, n) =>
        {
            float dot = Vector2.Dot(n, light);
            SetPixel(x, y, dot > 0.45f ? ramp.light : dot < -0.45f ? ramp.dark : ramp.mid);
        });
    }

    private void ForCapsule(float ax, float ay, float bx, float by, float r, Action<int, int, Vector2> plot)
    {
        if (r <= 0) return;
        var a = new Vector2(ax, ay); var ab = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        int x0 = (int)MathF.Floor(MathF.Min(ax, bx) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(ax, bx) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(ay, by) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(ay, by) + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                var off = p - (a + ab * t);
                float d = off.Length();
                if (d > r) continue;
                // Normalised offset from the bone, scaled by depth into the shape so the middle stays mid-tone.
                var n = d < 1e-4f ? Vector2.Zero : off / d * (d / r);
                plot(x, y, n);
            }
    }

    /// <summary>
    /// Adds a 1 px outline on every transparent pixel that touches an opaque one side-on (4-neighbours).
    /// With <paramref name="diagonals"/> corners are filled too, which reads heavier.
    /// </summary>
    public void Outline(uint color, bool diagonals = false)
    {
        var src = (uint[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Alpha(src[y * Width + x]) != 0) continue;
                bool touch = Solid(src, x - 1, y) || Solid(src, x + 1, y) || Solid(src, x, y - 1) || Solid(src, x, y + 1);
                if (!touch && diagonals)
                    touch = Solid(src, x - 1, y - 1) || Solid(src, x + 1, y - 1) || Solid(src, x - 1, y + 1) || Solid(src, x + 1, y + 1);
                if (touch) Pixels[y * Width + x] = color;
            }
    }

    private bool Solid(uint[] src, int x, int y) => Inside(x, y) && Alpha(src[y * Width + x]) >= 128;

    /// <summary>
    /// Bevel lighting for flat areas of one colour: pixels of <paramref name="material"/> whose upper or left
    /// neighbour is not that material become <paramref name="light"/>, those whose lower or right neighbour is
    /// not become <paramref name="dark"/>. <paramref name="depth"/> widens the bevel.
    /// </summary>
    public void Shade(uint material, uint light, uint dark, int depth = 1)
    {
        var src = (uint[])Pixels.Clone();
        bool Mat(int x, int y) => Inside(x, y) && src[y * Width + x] == material;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (src[y * Width + x] != material) continue;
                bool lit = false, shadow = false;
                for (int d = 1; d <= depth; d++)
                {
                    if (!Mat(x - d, y) || !Mat(x, y - d)) lit = true;
                    if (!Mat(x + d, y) || !Mat(x, y + d)) shadow = true;
                }
                if (lit && !shadow) Pixels[y * Width + x] = light;
                else if (shadow && !lit) Pixels[y * Width + x] = dark;
            }
    }

    /// <summary>Flips left-right (<paramref name="horizontal"/>) or top-bottom in place.</summary>
    public void Mirror(bool horizontal = true)
    {
        var src = (uint[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Pixels[y * Width + x] = horizontal ? src[y * Width + (Width - 1 - x)] : src[(Height - 1 - y) * Width + x];
    }

    /// <summary>A copy turned a quarter counter-clockwise on screen <paramref name="quarters"/> times.</summary>
    public PixelCanvas Rotate90(int quarters = 1)
    {
        quarters = ((quarters % 4) + 4) % 4;
        var c = Clone();
        for (int q = 0; q < quarters; q++)
        {
            var r = new PixelCanvas(c.Height, c.Width);
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                    r.Pixels[(c.Width - 1 - x) * r.Width + y] = c.Pixels[y * c.Width + x];
            c = r;
        }
        return c;
    }

    /// <summary>Draws another canvas on top at (x, y), blending by alpha.</summary>
    public void Blit(PixelCanvas src, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
            for (int sx = 0; sx < src.Width; sx++)
            {
                uint c = src.Pixels[sy * src.Width + sx];
                if (Alpha(c) != 0) BlendPixel(x + sx, y + sy, c);
            }
    }

    /// <summary>The finished picture. The pixels are copied, so the canvas can be drawn on further.</summary>
    public Sprite ToSprite(string name, Vector2? pivot = null) => new(name, Width, Height, (uint[])Pixels.Clone(), pivot ?? new Vector2(0.5f, 0.5f));

    public static byte Alpha(uint c) => (byte)(c >> 24);

    private static Vector2 RotateVec(Vector2 v, float deg)
    {
        float a = Angle.ToRadians(deg), cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
