using Microsoft.Xna.Framework.Input;
using Roomfire.Platform.Input;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// Turns the keyboard state read once a frame into the engine's key events. A key the window reported going down
/// (its key-down event) that is up in this read and was up in the last one was tapped between two reads: it goes
/// down in this frame and up in the next, so the game sees it go down and held for one frame, as a short press.
/// </summary>
internal sealed class KeyFeed
{
    // Keys values stay below 256.
    private readonly bool[] wentDown = new bool[256];
    // By the index in KeyMap.Pairs: tapped keys the engine holds for this frame.
    private readonly bool[] tapHeld = new bool[KeyMap.Pairs.Length];

    public KeyboardState Previous { get; private set; }

    /// <summary>The window's key-down event (repeats included).</summary>
    public void Pressed(Keys key)
    {
        if ((uint)key < wentDown.Length) wentDown[(int)key] = true;
    }

    public void Feed(InputState input, KeyboardState keys)
    {
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (xna, key) = pairs[i];
            bool now = keys.IsKeyDown(xna), tapped = tapHeld[i], before = Previous.IsKeyDown(xna) || tapped;
            bool again = wentDown[(int)xna];
            tapHeld[i] = false;
            if (now && !before) input.PushKeyDown(key);
            else if (!now && before)
            {
                input.PushKeyUp(key);
                // Tapped again while the last tap was held (repeats of a really held key do not count).
                if (tapped && again) { input.PushKeyDown(key); tapHeld[i] = true; }
            }
            else if (!now && again) { input.PushKeyDown(key); tapHeld[i] = true; }
        }
        Array.Clear(wentDown);
        Previous = keys;
    }

    /// <summary>The key is down now and was not at the last read, or was tapped in between.</summary>
    public bool WentDown(Keys key, KeyboardState keys) =>
        !Previous.IsKeyDown(key) && (keys.IsKeyDown(key) || (uint)key < wentDown.Length && wentDown[(int)key]);
}
