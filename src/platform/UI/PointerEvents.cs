using System.Numerics;

namespace Roomfire.Platform;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One press of the pointer, from down to up: the same instance is handed to every handler of that press.
/// Positions are view pixels, origin bottom-left, y up (like <see cref="Input.mousePosition"/>).
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position { get; set; }
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    /// <summary>The camera of the pressed canvas: null for overlay canvases (the only kind there is).</summary>
    public Camera? pressEventCamera { get; set; }
    /// <summary>The object that took the press (its down handler, else its click handler), or null.</summary>
    public SceneObject? pointerPress { get; set; }
    /// <summary>The object of the graphic hit at the press.</summary>
    public SceneObject? rawPointerPress { get; set; }
    /// <summary>The object that receives drags of this press, or null.</summary>
    public SceneObject? pointerDrag { get; set; }
    /// <summary>The object of the topmost graphic under the pointer when the event was made.</summary>
    public SceneObject? pointerCurrentRaycast { get; set; }
    public bool dragging { get; set; }
    /// <summary>False once a drag takes the press away from a different press handler.</summary>
    public bool eligibleForClick { get; set; }
    public PointerButton button { get; set; }
    public float clickTime { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// Listeners of an interface event. Code listeners (<see cref="AddListener(Action)"/>) are shared by copies
/// of a template. Calls bound to a component's operation by name (<see cref="AddCall"/>) follow the copy: a
/// target inside the copied tree becomes its copy, as bindings made in a layout tool would.
/// </summary>
public sealed class UiEvent
{
    private sealed class BoundCall
    {
        public Component? target;
        public string method = "";
    }

    private readonly List<Action> listeners = new();
    private readonly List<BoundCall> calls = new();

    public void AddListener(Action listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    /// <summary>Removes the code listeners; calls bound by name stay (as the well-known engines do).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds the public or private parameterless operation <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddCall(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException("a bound call needs an operation name", nameof(methodName));
        calls.Add(new BoundCall { target = target, method = methodName });
    }

    public void RemoveAllCalls() => calls.Clear();

    public int ListenerCount => listeners.Count + calls.Count;

    /// <summary>Runs the bound calls, then the code listeners. A failing listener does not stop the others.</summary>
    public void Invoke()
    {
        foreach (var c in calls.ToArray())
        {
            if (!c.target.IsAlive()) continue;
            var m = c.target!.GetType().GetMethod(c.method,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                Type.EmptyTypes);
            if (m == null) { Log.Error($"{c.target.GetType().Name} has no operation \"{c.method}\" to call"); continue; }
            Run(() => m.Invoke(c.target, null), $"{c.target.GetType().Name}.{c.method}");
        }
        foreach (var l in listeners.ToArray()) Run(l, "listener");
    }

    private static void Run(Action a, string what)
    {
        bool rethrow = Engine.HasCurrent && Engine.Current.HookErrors == HookErrorPolicy.Throw;
        if (rethrow)
        {
            try { a(); }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
            return;
        }
        try { a(); }
        catch (Exception ex) { Log.Error($"interface {what}: {(ex is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : ex)}"); }
    }
}

/// <summary>
/// A button: clicks when the pointer goes down on it and comes up still over it. Tints its target graphic
/// (the graphic on its own object unless set) while pressed or not interactable.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick = new();
    private bool interactableValue = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NoCopy] private bool pressed;

    public bool interactable
    {
        get => interactableValue;
        set { interactableValue = value; if (!value) pressed = false; ApplyTint(); }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => pressed;

    public override void OnEnable() => ApplyTint();

    public override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !interactableValue) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !interactableValue || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    private Graphic? Target => targetGraphic.IsAlive() ? targetGraphic : gameObject.GetComponent<Graphic>();

    private void ApplyTint()
    {
        if (!isActiveAndEnabled) return; // OnEnable applies it
        var g = Target;
        if (g == null) return;
        g.stateTint = !interactableValue ? disabledColor : pressed ? pressedColor : normalColor;
    }
}

/// <summary>Operations bound to the pointer events of its object (press, release, click).</summary>
public sealed class UIEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onPointerClick = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke();
}
