using System.Numerics;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// World (y up) to view pixels (top-left origin, y down) for one orthographic camera and one view size.
/// Pixel-perfect views use a whole zoom, put the camera on a whole pixel and the centre on a pixel corner, so
/// every art pixel covers the same number of screen pixels.
/// </summary>
public readonly struct ViewTransform
{
    public readonly float CameraX, CameraY;
    /// <summary>View pixels per world unit.</summary>
    public readonly float PixelsPerUnit;
    public readonly int Width, Height;
    /// <summary>Where the camera's position lies in the view, in pixels from the top-left.</summary>
    public readonly float CentreX, CentreY;

    public ViewTransform(float cameraX, float cameraY, float orthographicSize, int width, int height, bool pixelPerfect = false)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        PixelsPerUnit = Zoom(orthographicSize, Height, pixelPerfect);
        bool whole = pixelPerfect && PixelsPerUnit >= 1f;
        if (whole && float.IsFinite(cameraX) && float.IsFinite(cameraY))
        {
            cameraX = MathF.Round(cameraX * PixelsPerUnit) / PixelsPerUnit;
            cameraY = MathF.Round(cameraY * PixelsPerUnit) / PixelsPerUnit;
        }
        CameraX = cameraX;
        CameraY = cameraY;
        CentreX = whole ? Width / 2 : Width * 0.5f;
        CentreY = whole ? Height / 2 : Height * 0.5f;
    }

    public static ViewTransform For(Camera cam, int width, int height)
    {
        var p = cam.transform.Position;
        return new ViewTransform(p.X, p.Y, cam.orthographicSize, width, height, cam.pixelPerfect);
    }

    /// <summary>
    /// View pixels per world unit: the view height over twice the orthographic size; pixel-perfect, the nearest
    /// whole number (at least 1), unless the view is under half the asked size (then no whole zoom fits).
    /// </summary>
    public static float Zoom(float orthographicSize, int viewHeight, bool pixelPerfect)
    {
        float size = orthographicSize > 1e-6f && float.IsFinite(orthographicSize) ? orthographicSize : 1f;
        float k = Math.Max(1, viewHeight) / (2f * size);
        if (!pixelPerfect || k < 0.5f) return k;
        return MathF.Max(1f, MathF.Round(k, MidpointRounding.AwayFromZero));
    }

    public Vector2 WorldToView(Vector2 world)
        => new((world.X - CameraX) * PixelsPerUnit + CentreX, CentreY - (world.Y - CameraY) * PixelsPerUnit);

    public Vector2 ViewToWorld(Vector2 view)
        => new(CameraX + (view.X - CentreX) / PixelsPerUnit, CameraY + (CentreY - view.Y) / PixelsPerUnit);
}
