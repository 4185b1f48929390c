using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// A button: clicks when the pointer goes down on it and comes up still over it. Tints its target graphic
/// (the graphic on its own object unless set) while pressed, chosen by the pad (<see cref="selectedColor"/>) or
/// not interactable.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick = new();
    private bool interactableValue = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The pad's navigation may choose it (off for buttons the pad reaches through a key of its own).</summary>
    public bool navigable = true;
    /// <summary>Tint while the pad's navigation has chosen this button (brighter).</summary>
    public Color selectedColor = new(1.3f, 1.3f, 1.3f, 1f);

    [NoCopy] private bool pressed;
    [NoCopy] private bool selected;

    /// <summary>Chosen by the pad's navigation (<see cref="UiSystem.Selected"/>).</summary>
    public bool IsSelected => selected;

    internal void SetSelected(bool value)
    {
        if (selected == value) return;
        selected = value;
        ApplyTint();
    }

    /// <summary>The tint graphic, when it is there to be seen (hidden tap zones are not navigated to).</summary>
    internal bool Visible => Target is { } g && g.isActiveAndEnabled && g.DrawColor.a > 0f;

    /// <summary>Clicks the button as the pointer would, when it is active and interactable (the pad's submit).</summary>
    public void Submit()
    {
        if (!interactableValue || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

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
        g.stateTint = !interactableValue ? disabledColor : pressed ? pressedColor : selected ? selectedColor : normalColor;
    }
}
