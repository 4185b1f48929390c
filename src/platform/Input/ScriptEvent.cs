using System.Globalization;

namespace Roomfire.Platform.Input;

/// <summary>
/// One line of an input script: at <see cref="Time"/> seconds of real time, a key or the pointer changes.
/// Pointer coordinates are view pixels from the top-left; a pointer-up without them has <see cref="HasPosition"/> false.
/// </summary>
public readonly record struct ScriptEvent(float Time, ScriptAction Action, Key Key, float X, float Y, bool HasPosition, int Line);
