using System.Numerics;

namespace Roomfire.Platform.Input;

/// <summary>
/// One look at the game pad, as a host reads it: plugged in or not, both sticks (x right, y up, each axis in
/// [-1, 1]) and the buttons held. A pad that is not connected holds nothing.
/// </summary>
public readonly record struct PadState(bool connected, Vector2 leftStick, Vector2 rightStick, PadButton buttons)
{
    public static readonly PadState Disconnected = new(false, Vector2.Zero, Vector2.Zero, PadButton.None);
}
