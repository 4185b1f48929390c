using System.Numerics;

namespace Roomfire.Platform.Rendering;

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
