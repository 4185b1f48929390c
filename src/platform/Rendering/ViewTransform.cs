using System.Numerics;

namespace Roomfire.Platform.Rendering;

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
