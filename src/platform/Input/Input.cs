/*
 * Passes each read to the current engine's InputState and keeps no state of its own. Pushed events
 * show here only once InputState.Sample has applied them, so reads between two samples see the
 * same frame.
 */
using System.Numerics;

namespace Roomfire.Platform.Input;

/// <summary>Static view of the running engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    /// <summary>
    /// Keys ramp: at the default 3 units per second, D held for 0.1 s from rest gives 0.3. A stick
    /// pushed further wins.
    /// </summary>
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <summary>
    /// No new edge comes if a pad button bound to the key was already held.
    /// </summary>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>By name ("q", "escape", "k").</summary>
    public static bool GetKeyDown(string name) => InputState.TryParseKey(name, out var k) && S.GetKeyDown(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector3 mousePosition => S.MousePosition;
    public static float mouseScrollDelta => S.MouseScrollDelta;
    public static bool padConnected => S.PadConnected;
    public static Vector2 padLeftStick => S.PadLeftStick;
    public static Vector2 padRightStick => S.PadRightStick;
    /// <summary>
    /// Combined flags need all their buttons held; None gives false.
    /// </summary>
    public static bool GetPadButton(PadButton b) => S.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => S.GetPadButtonDown(b);
    public static bool GetPadButtonUp(PadButton b) => S.GetPadButtonUp(b);
}
