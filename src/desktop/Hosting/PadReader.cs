/*
 * Polls the pad of player one and turns it into a snapshot that RoomfireGame pushes to the engine
 * before the keyboard and mouse. Digital buttons go through a pair table, triggers through a
 * threshold, and sticks pass as raw values. Two flags carry over between reads: one ends polling
 * after an exception, the other limits connection logging to changes.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// Reads the first game pad into the engine's <see cref="PadState"/>. A pad plugged in or out between two
/// reads is simply there or not; a pad driver that fails is reported once and read as no pad.
/// </summary>
internal sealed class PadReader
{
    private static readonly (Buttons xna, PadButton pad)[] Pairs =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
        (Buttons.LeftStick, PadButton.LeftStick), (Buttons.RightStick, PadButton.RightStick),
    };

    /// <summary>
    /// Not cleared once set, so later reads return early without calling the driver again.
    /// </summary>
    private bool failed;
    /// <summary>
    /// Starts false, so a pad already plugged in is logged at the first read, while a missing one
    /// is not.
    /// </summary>
    private bool wasConnected;

    public PadState Read()
    {
        if (failed) return PadState.Disconnected;
        GamePadState s;
        // With no dead zone applied, slight stick drift reaches the engine unfiltered.
        try { s = GamePad.GetState(PlayerIndex.One, GamePadDeadZone.None); }
        catch (Exception ex)
        {
            failed = true;
            Log.Error($"the game pad cannot be read ({ex.Message}); playing without it");
            return PadState.Disconnected;
        }
        if (s.IsConnected != wasConnected) Log.Info(s.IsConnected ? "game pad connected" : "game pad disconnected");
        wasConnected = s.IsConnected;
        if (!s.IsConnected) return PadState.Disconnected;
        var buttons = PadButton.None;
        foreach (var (xna, pad) in Pairs) if (s.IsButtonDown(xna)) buttons |= pad;
        // Triggers run from 0 to 1 and must pass half: exactly 0.5 is not a press, 0.51 is.
        if (s.Triggers.Left > 0.5f) buttons |= PadButton.LeftTrigger;
        if (s.Triggers.Right > 0.5f) buttons |= PadButton.RightTrigger;
        var l = s.ThumbSticks.Left;
        var r = s.ThumbSticks.Right;
        return new PadState(true, new System.Numerics.Vector2(l.X, l.Y), new System.Numerics.Vector2(r.X, r.Y), buttons);
    }
}
