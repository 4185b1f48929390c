using System.Numerics;

namespace Roomfire.Platform;

/// <summary>A rectangle of whole pixels (origin top-left).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && px < x + width && py >= y && py < y + height;
}

/// <summary>Where the game's view lies in a window of any size.</summary>
public static class Letterbox
{
    public const int AspectWidth = 16, AspectHeight = 9;

    /// <summary>
    /// The largest 16:9 rectangle centred in the window (bars left/right or top/bottom); at least 1x1 so a
    /// minimised window never yields an empty view.
    /// </summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, int aspectW = AspectWidth, int aspectH = AspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (aspectW <= 0 || aspectH <= 0) return new PixelRect(0, 0, windowWidth, windowHeight);
        int w, h;
        // Compare in integers so exact 16:9 windows fill exactly.
        if ((long)windowWidth * aspectH > (long)windowHeight * aspectW)
        {
            h = windowHeight;
            w = (int)((long)h * aspectW / aspectH);
        }
        else
        {
            w = windowWidth;
            h = (int)((long)w * aspectH / aspectW);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (client pixels) in view pixels (top-left origin of the view); may lie outside the view.</summary>
    public static Vector2 WindowToView(PixelRect view, int viewPixelWidth, int viewPixelHeight, float wx, float wy)
    {
        float sx = view.width > 0 ? (float)viewPixelWidth / view.width : 1f;
        float sy = view.height > 0 ? (float)viewPixelHeight / view.height : 1f;
        return new Vector2((wx - view.x) * sx, (wy - view.y) * sy);
    }
}

/// <summary>
/// World (y up) to view pixels (top-left origin, y down) for one orthographic camera and one view size.
/// </summary>
public readonly struct ViewTransform
{
    public readonly float CameraX, CameraY;
    /// <summary>View pixels per world unit.</summary>
    public readonly float PixelsPerUnit;
    public readonly int Width, Height;

    public ViewTransform(float cameraX, float cameraY, float orthographicSize, int width, int height)
    {
        CameraX = cameraX;
        CameraY = cameraY;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        float size = orthographicSize > 1e-6f && float.IsFinite(orthographicSize) ? orthographicSize : 1f;
        PixelsPerUnit = Height / (2f * size);
    }

    public static ViewTransform For(Camera cam, int width, int height)
    {
        var p = cam.transform.Position;
        return new ViewTransform(p.X, p.Y, cam.orthographicSize, width, height);
    }

    public Vector2 WorldToView(Vector2 world)
        => new((world.X - CameraX) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (world.Y - CameraY) * PixelsPerUnit);

    public Vector2 ViewToWorld(Vector2 view)
        => new(CameraX + (view.X - Width * 0.5f) / PixelsPerUnit, CameraY + (Height * 0.5f - view.Y) / PixelsPerUnit);
}
