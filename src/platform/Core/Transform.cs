using System.Numerics;

namespace Roomfire.Platform.Core;

/// <summary>
/// Placement of a scene object: local position (3D), rotation about the depth axis (degrees, counter-clockwise,
/// 0 along +x) and local scale (negative x or y mirrors). World values follow the parent chain and are cached
/// until the transform or an ancestor changes.
/// </summary>
public sealed class Transform : EngineObject
{
    public SceneObject gameObject { get; }

    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    // World cache.
    private bool dirty = true;
    // Something at or below was reached by a silent write and may not have been acted on (see MarkDirty).
    private bool quietBelow;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 lossyScale;
    private float cos = 1, sin;
    // The rotation cos and sin were last taken of: a transform that moves without turning keeps them.
    private float trigOf;

    internal List<ITransformListener>? listeners;
    internal int suppressNotify;

    internal Transform(SceneObject owner) { gameObject = owner; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public string name => gameObject.Name;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent == null) { LocalRotation = value; return; }
            float d = value - parent.Rotation;
            LocalRotation = parent.IsMirrored ? -d : d;
        }
    }

    /// <summary>World scale as the product of local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    /// <summary>True when the world placement mirrors (an odd number of negative x/y scales).</summary>
    public bool IsMirrored { get { Refresh(); return lossyScale.X * lossyScale.Y < 0; } }

    /// <summary>World direction of the local +x axis.</summary>
    public Vector3 Right { get { Refresh(); return new Vector3(cos, sin, 0); } }
    /// <summary>World direction of the local +y axis.</summary>
    public Vector3 Up { get { Refresh(); return new Vector3(-sin, cos, 0); } }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        float x = local.X * lossyScale.X, y = local.Y * lossyScale.Y;
        return new Vector3(worldPosition.X + x * cos - y * sin, worldPosition.Y + x * sin + y * cos, worldPosition.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        float dx = world.X - worldPosition.X, dy = world.Y - worldPosition.Y;
        float x = dx * cos + dy * sin, y = -dx * sin + dy * cos;
        float sx = lossyScale.X == 0 ? 0 : x / lossyScale.X, sy = lossyScale.Y == 0 ? 0 : y / lossyScale.Y;
        return new Vector3(sx, sy, world.Z - worldPosition.Z);
    }

    public Vector3 TransformDirection(Vector3 local)
    {
        Refresh();
        return new Vector3(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos, local.Z);
    }

    public void Translate(Vector3 delta) => Position = Position + delta;

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; keeps the world placement unless <paramref name="worldPositionStays"/> is false.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{name}\" under its own descendant");
        if (newParent != null && newParent.gameObject.IsTemplate != gameObject.IsTemplate)
            throw new InvalidOperationException("a template and a scene object cannot be parent and child");

        Vector3 wp = Position; float wr = Rotation; Vector3 ws = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            if (newParent == null) { localRotation = wr; localScale = ws; }
            else
            {
                float d = wr - newParent.Rotation;
                localRotation = newParent.IsMirrored ? -d : d;
                var ps = newParent.LossyScale;
                localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
            }
        }
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>Child by name, or by a path of names separated by '/'. Null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? -1;

    /// <summary>
    /// The world cache is stale here and below; listeners hear of it. A child already waiting to be read was told
    /// of a change since it was last read, and so was everything below it: the walk stops there, so moving a
    /// character five times in a frame walks its tree once. Listeners thus hear of the first change after the
    /// placement was last read (and of every change made to the transform itself).
    /// A silent write (a body writing back its position) tells listeners that may ignore it: what it reaches is
    /// marked <see cref="quietBelow"/>, with its ancestors, and later walks go through it.
    /// </summary>
    internal void MarkDirty()
    {
        bool silent = suppressNotify > 0;
        if (silent)
            for (var p = parent; p != null && !p.quietBelow; p = p.parent) p.quietBelow = true;
        Changed(silent);
    }

    private void Changed(bool silent)
    {
        dirty = true;
        // A normal walk reaches every quiet node below (it passes through them), so none is left after it.
        quietBelow = silent;
        if (listeners != null && suppressNotify == 0)
            foreach (var l in listeners) l.TransformChanged(this);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.dirty && !c.quietBelow) continue;
            c.Changed(silent);
        }
    }

    /// <summary>
    /// World position and rotation and local scale in one change: the values the three setters would give, with
    /// one notice to listeners and one pass down the children instead of three.
    /// </summary>
    internal void SetPose(Vector3 position, float rotation, Vector3 scale)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            float d = rotation - parent.Rotation;
            localRotation = parent.IsMirrored ? -d : d;
        }
        localScale = scale;
        MarkDirty();
    }

    /// <summary>Sets the local position without telling listeners (a body writing back its own position).</summary>
    internal void SetPositionSilently(Vector3 world, float? rotation)
    {
        suppressNotify++;
        try
        {
            Position = world;
            if (rotation.HasValue) Rotation = rotation.Value;
        }
        finally { suppressNotify--; }
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = parent.Rotation + (parent.IsMirrored ? -localRotation : localRotation);
            var ps = parent.LossyScale;
            lossyScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
        }
        if (worldRotation != trigOf)
        {
            trigOf = worldRotation;
            float rad = Angle.ToRadians(worldRotation);
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }
        dirty = false;
    }

    internal void AddListener(ITransformListener l) => (listeners ??= new()).Add(l);
    internal void RemoveListener(ITransformListener l) => listeners?.Remove(l);
    internal void DetachFromParentForRemoval() { parent?.children.Remove(this); parent = null; }

    public override string ToString() => $"Transform({name})";
}
