using System.Numerics;

namespace Roomfire.Platform.UI;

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
