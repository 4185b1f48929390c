using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>The orthographic camera. <see cref="orthographicSize"/> is half the view height in world units.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 180f;
    public Color backgroundColor = new(0.08f, 0.08f, 0.1f, 1f);
    /// <summary>
    /// Whole screen pixels per world unit, the zoom nearest to what <see cref="orthographicSize"/> asks: pixel art
    /// at one pixel per unit stays even at every view size, and the view shows a little more or less of the world.
    /// </summary>
    public bool pixelPerfect;

    public override void Awake() => Engine.Current.Rendering.AddCamera(this);

    /// <summary>The first enabled camera active in the hierarchy (creation order).</summary>
    public static Camera? main => Engine.Current.Rendering.MainCamera;

    public int pixelWidth => Engine.Current.Rendering.ScreenWidth;
    public int pixelHeight => Engine.Current.Rendering.ScreenHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 1f / View.PixelsPerUnit;

    /// <summary>Half the view height in world units as drawn (differs from <see cref="orthographicSize"/> when pixel-perfect).</summary>
    public float VisibleHalfHeight => View.Height * 0.5f / View.PixelsPerUnit;

    private ViewTransform View => ViewTransform.For(this, pixelWidth, pixelHeight);

    /// <summary>Screen pixels (origin bottom-left, y up) to a world point; z of the result is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = View;
        var w = v.ViewToWorld(new Vector2(screen.X, v.Height - screen.Y));
        return new Vector3(w.X, w.Y, transform.Position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = View;
        var p = v.WorldToView(new Vector2(world.X, world.Y));
        return new Vector3(p.X, v.Height - p.Y, world.Z - transform.Position.Z);
    }
}
