using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// A screen-space overlay canvas: its rectangle fills the view, and its contents are laid out in reference
/// units scaled by <see cref="ScaleFactor"/>, a blend (in log space) of the width and height ratios of the view
/// to <see cref="referenceResolution"/>. Canvases draw by <see cref="sortingOrder"/> (higher on top), then in
/// creation order. A canvas under another canvas is laid out and drawn as part of its root canvas.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the width ratio, 1 the height ratio.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    [NoCopy] internal long registrationIndex = -1;

    public override void Awake() => gameObject.engine?.Ui.Register(this);

    private Engine? Owner => gameObject.engine ?? (Engine.HasCurrent ? Engine.Current : null);

    /// <summary>The view size in pixels (the reference resolution for a template).</summary>
    public Vector2 PixelSize
    {
        get
        {
            var e = Owner;
            return e == null ? referenceResolution : new Vector2(Math.Max(1, e.Rendering.ScreenWidth), Math.Max(1, e.Rendering.ScreenHeight));
        }
    }

    /// <summary>View pixels per reference unit.</summary>
    public float ScaleFactor => ComputeScale(PixelSize, referenceResolution, matchWidthOrHeight);

    internal static float ComputeScale(Vector2 view, Vector2 reference, float match)
    {
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(view.X > 0f) || !(view.Y > 0f)) return 1f;
        float m = float.IsFinite(match) ? Math.Clamp(match, 0f, 1f) : 0.5f;
        float lw = MathF.Log(view.X / reference.X), lh = MathF.Log(view.Y / reference.Y);
        return MathF.Exp(lw + (lh - lw) * m);
    }

    /// <summary>The canvas rectangle in its own units: origin lower-left, the view size over the scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            var px = PixelSize;
            float s = ScaleFactor;
            return new Rect(0f, 0f, px.X / s, px.Y / s);
        }
    }

    /// <summary>A canvas-unit rectangle (y up) in view pixels, origin top-left, y down.</summary>
    public RectF ToScreen(Rect r)
    {
        float s = ScaleFactor;
        float viewH = PixelSize.Y;
        return new RectF(r.x * s, viewH - r.yMax * s, r.width * s, r.height * s);
    }

    /// <summary>True when the object carries a canvas and no ancestor does.</summary>
    internal static bool IsRootCanvasObject(SceneObject o, out Canvas? canvas)
    {
        canvas = o.GetComponent<Canvas>();
        if (canvas == null) return false;
        for (var t = o.transform.Parent; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<Canvas>() != null) { canvas = null; return false; }
        return true;
    }

    /// <summary>The outermost canvas on the object or its ancestors.</summary>
    internal static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    internal bool IsRoot
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }
}
