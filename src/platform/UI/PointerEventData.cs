using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.UI;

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
