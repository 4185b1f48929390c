/*
 * Names what a script event does; for PadStick, ScriptEvent.Pad tells which stick.
 */
namespace Roomfire.Platform.Input;

public enum ScriptAction { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, PadDown, PadUp, PadStick }
