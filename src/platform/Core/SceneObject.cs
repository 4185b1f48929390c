using System.Numerics;

namespace Roomfire.Platform.Core;

/// <summary>
/// A named object with a transform, children, an active flag, one tag, one layer and components.
/// Created with <c>new SceneObject(name)</c> in the running scene, or as a template (a stored blueprint that is
/// in no scene and runs no hooks) with <see cref="CreateTemplate"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string tag = "Untagged";
    private int layer;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal Engine? engine;
    internal long id;
    internal bool survivesLoad, destroyQueued;
    /// <summary>Game time of its pending delayed removal; infinity when none.</summary>
    internal float destroyAt = float.PositiveInfinity;
    /// <summary>On the root of a copy made by its template's pool: how to reset it for its next life.</summary>
    internal ObjectCloner.PooledCopy? pooled;
    /// <summary>Waiting in its pool: removed (not alive), but still listed by the engine for its next life.</summary>
    internal bool dormant;

    public string Name { get; set; }
    public Transform transform { get; }
    public bool IsTemplate { get; }

    /// <summary>
    /// On a template: its copies are pooled. Removing a copy (Destroy) runs its removal steps and puts it back in
    /// the pool, reset to the template; <see cref="Instantiate(SceneObject, Vector3, float, Transform?)"/> hands
    /// out a pooled copy before making a new one, with its creation and start steps run again. A reference kept
    /// from an earlier life is not alive (<see cref="EngineObject.IsDestroyed"/> while pooled; a
    /// <see cref="Handle{T}"/> stays dead for good). Pools are emptied at each scene load.
    /// </summary>
    public bool PoolCopies { get; set; }

    /// <summary>A new empty object at the world origin of the running scene; active.</summary>
    public SceneObject(string name) : this(name, Engine.Current, template: false) { }

    private SceneObject(string name, Engine? e, bool template)
    {
        Name = name;
        IsTemplate = template;
        transform = new Transform(this);
        if (!template)
        {
            engine = e ?? throw new InvalidOperationException("no engine is running");
            e.Register(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>A scene object made by the copier: registered, but inactive until the copy is complete.</summary>
    internal static SceneObject CreateForCopy(string name, Engine e)
    {
        var o = new SceneObject(name, e, template: false);
        o.activeInHierarchy = false;
        return o;
    }

    /// <summary>Attaches a copied component without running hooks (the copier activates the tree at the end).</summary>
    internal void AttachCopied(Component c)
    {
        c.Attach(this);
        components.Add(c);
        engine?.ComponentAdded(c);
    }

    /// <summary>A template root: a blueprint for <see cref="Instantiate"/>; it takes part in nothing until copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>A new child in the same place as this object (template child for templates), at local origin.</summary>
    public SceneObject AddChild(string name)
    {
        var child = IsTemplate ? new SceneObject(name, null, true) : new SceneObject(name, engine ?? Engine.Current, false);
        child.transform.SetParent(transform, worldPositionStays: false);
        return child;
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            string old = tag;
            tag = value ?? "Untagged";
            if (!IsTemplate && !destroyed) engine?.TagChanged(this, old);
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer == value) return;
            layer = value;
            // Colliders filter by their object's layer.
            if (!IsTemplate && !destroyed) engine?.Physics.LayerChanged(this);
        }
    }

    internal void SetTagSilently(string t) => tag = t;
    internal void SetLayerSilently(int l) => layer = l;

    public bool ActiveSelf => activeSelf;

    /// <summary>False when this object or any ancestor is inactive (and always false for templates).</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsTemplate;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (IsTemplate || destroyed || engine == null) return;
        engine.RefreshActive(this);
    }

    internal void OnParentChanged()
    {
        if (IsTemplate || destroyed || engine == null) return;
        engine.RefreshActive(this);
        // Colliders below may now belong to another body (a gun handed from one character to another).
        if (!destroyed) engine.Physics.ParentChanged(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);

    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (!IsTemplate && engine != null)
        {
            engine.ComponentAdded(c);
            if (activeInHierarchy) engine.ActivateComponent(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>First T on this object or a descendant (depth first); inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> acc, bool inactive)
        {
            if (!inactive && !o.IsTemplate && !o.ActiveInHierarchy) return;
            foreach (var c in o.components) if (c is T t && !c.destroyed) acc.Add(t);
            foreach (var ch in o.transform.children) Collect(ch.gameObject, acc, inactive);
        }
    }

    public bool CompareTag(string t) => tag == t;

    // ---- scene-wide operations ----

    /// <summary>The first object (creation order) with the tag that is active in the hierarchy, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    /// <summary>All objects with the tag that are active in the hierarchy, in creation order.</summary>
    public static List<SceneObject> FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>The first active object with the name, or null.</summary>
    public static SceneObject? Find(string name) => Engine.Current.FindByName(name);

    /// <summary>Copies a template or live object (its whole tree) at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, float rotation = 0f, Transform? parent = null)
        => Engine.Current.Instantiate(original, position, rotation, parent, placeInWorld: true);

    /// <summary>Copies under a parent, keeping the original's local placement.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent)
        => Engine.Current.Instantiate(original, original?.transform.LocalPosition ?? default, original?.transform.LocalRotation ?? 0f, parent, placeInWorld: false);

    public static SceneObject Instantiate(SceneObject original)
        => Engine.Current.Instantiate(original, original?.transform.LocalPosition ?? default, original?.transform.LocalRotation ?? 0f, null, placeInWorld: false);

    /// <summary>Removes the object (and its children) at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) Engine.Current.Destroy(obj, delay); }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? c) { if (c != null) Engine.Current.DestroyComponent(c); }

    /// <summary>Removes the object at once, with its destruction steps. For editor-like set-up code and tests.</summary>
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) Engine.Current.DestroyNow(obj); }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.transform.Root.gameObject;
        root.survivesLoad = true;
    }

    public override string ToString() => $"SceneObject({Name})";
}
