namespace Roomfire.Platform.Input;

/// <summary>
/// One line of an input script: at <see cref="Time"/> seconds of real time, a key or the pointer changes.
/// Pointer coordinates are view pixels from the top-left; a pointer-up without them has <see cref="HasPosition"/> false.
/// Pad events name their button in <see cref="Pad"/> (a stick as <see cref="PadButton.LeftStick"/> or
/// <see cref="PadButton.RightStick"/>, its position in X and Y).
/// </summary>
public readonly record struct ScriptEvent(float Time, ScriptAction Action, Key Key, float X, float Y, bool HasPosition, int Line, PadButton Pad = PadButton.None);
