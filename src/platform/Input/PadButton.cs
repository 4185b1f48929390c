namespace Roomfire.Platform.Input;

/// <summary>The buttons of a game pad (the common layout: A at the bottom of the face buttons). A set of flags.</summary>
[Flags]
public enum PadButton
{
    None = 0,
    A = 1 << 0, B = 1 << 1, X = 1 << 2, Y = 1 << 3,
    Start = 1 << 4, Back = 1 << 5,
    LeftShoulder = 1 << 6, RightShoulder = 1 << 7, LeftTrigger = 1 << 8, RightTrigger = 1 << 9,
    DPadUp = 1 << 10, DPadDown = 1 << 11, DPadLeft = 1 << 12, DPadRight = 1 << 13,
    LeftStick = 1 << 14, RightStick = 1 << 15,
}
