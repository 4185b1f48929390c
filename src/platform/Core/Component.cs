using System.Reflection;
using Roomfire.Platform.Physics;

namespace Roomfire.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Every hook is optional; override the ones you need.
///
/// Order for one component: Awake (creation step, once, when first active) → OnEnable → Start (once, before the
/// first FixedUpdate or Update) → the frame's hooks (FixedUpdate and physics messages, Update, LateUpdate, OnGUI
/// while drawing; their place in the frame is written once, in docs/engine.md, "The frame") → OnDisable (when
/// disabled or deactivated) → OnDestroy (at removal, after the object was deactivated).
///
/// Frame, late and physics steps run only while the component is enabled and its object is active in the
/// hierarchy. Physics messages reach disabled components too.
/// </summary>
public abstract class Component : EngineObject
{
    [NoCopy] private SceneObject? owner;
    internal bool enabledFlag = true;
    [NoCopy] internal bool awoken, started, startQueued, onEnableCalled;
    [NoCopy] internal HookSet hooks;
    /// <summary>Has had a delayed or repeating call (so a pooled copy's return cancels them).</summary>
    [NoCopy] internal bool invoked;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => gameObject.transform;
    public string name => gameObject.Name;
    public string tag => gameObject.Tag;
    /// <summary>On a pooled copy waiting for its next life (kept in the engine's hook lists meanwhile).</summary>
    internal bool IsDormant => owner != null && owner.dormant;

    internal void Attach(SceneObject o)
    {
        owner = o;
        hooks = HookSetCache.Get(GetType());
    }

    /// <summary>Enabled components get their frame steps; switching calls OnEnable/OnDisable on active objects.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner == null || owner.IsTemplate || destroyed) return;
            owner.engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.ActiveInHierarchy && !destroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();
    public bool CompareTag(string t) => gameObject.Tag == t;

    // ---- hooks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionStay2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }
    public virtual void OnGUI() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // ---- delayed and repeating calls of a named operation (no arguments), on game time ----
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.Current.Invokes.Add(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsInvoking(this, methodName);

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}

/// <summary>Which hooks a component type overrides, so the loop only calls those (found once per type).</summary>
[Flags]
internal enum HookSet
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, OnGUI = 8,
}

internal static class HookSetCache
{
    private static readonly Dictionary<Type, HookSet> cache = new();

    public static HookSet Get(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = HookSet.None;
            if (Overrides(t, nameof(Component.Update))) h |= HookSet.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= HookSet.LateUpdate;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= HookSet.FixedUpdate;
            if (Overrides(t, nameof(Component.OnGUI))) h |= HookSet.OnGUI;
            cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
        => t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

internal static class HookSetExtensions
{
    public static bool Has(this HookSet s, HookSet h) => (s & h) != 0;
}
