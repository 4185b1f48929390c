using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform. Order: sorting order, then depth (higher z behind), then creation.</summary>
public sealed class SpriteRenderer : Component, ITransformListener
{
    public Sprite? sprite;
    /// <summary>Tint, alpha included.</summary>
    public Color color = Color.White;
    public int sortingOrder;
    public bool flipX, flipY;

    [NoCopy] internal long drawId;
    // Place in the registry: every renderer's list, then the moving list or its chunk's (see RenderRegistry).
    [NoCopy] internal int allIndex = -1, listIndex = -1, lastMoved;
    [NoCopy] internal bool isStatic;
    [NoCopy] internal long chunkKey;
    [NoCopy] internal RenderRegistry? registry;

    public override void Awake()
    {
        registry = Engine.Current.Rendering;
        registry.Add(this);
    }

    public override void OnDestroy() => registry?.Remove(this);

    void ITransformListener.TransformChanged(Transform t) => registry?.Moved(this);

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
