/*
 * Builds one table of key pairs when the type is initialised and serves it two ways: KeyFeed walks
 * it by index on each feed, and ToKey searches it for a single key.
 */
using Microsoft.Xna.Framework.Input;
using Roomfire.Platform.Input;

namespace Roomfire.Desktop.Hosting;

/// <summary>The window's keys the engine knows, as pairs (MonoGame key, engine key).</summary>
internal static class KeyMap
{
    /// <summary>
    /// KeyFeed sizes its tapHeld array from this length and remembers held taps by index, so the
    /// order must not change while running.
    /// </summary>
    public static readonly (Keys xna, Key key)[] Pairs = Build();

    private static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>();
        // Adding i needs both enums to number these keys in one unbroken run: i = 2 gives Keys.C,
        // and Key.A + 2 must be its engine counterpart.
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, Key.F1 + i));
        list.Add((Keys.Up, Key.Up));
        list.Add((Keys.Down, Key.Down));
        list.Add((Keys.Left, Key.Left));
        list.Add((Keys.Right, Key.Right));
        list.Add((Keys.Space, Key.Space));
        list.Add((Keys.Enter, Key.Enter));
        list.Add((Keys.Escape, Key.Escape));
        list.Add((Keys.Tab, Key.Tab));
        list.Add((Keys.Back, Key.Backspace));
        list.Add((Keys.LeftShift, Key.LeftShift));
        list.Add((Keys.RightShift, Key.RightShift));
        list.Add((Keys.LeftControl, Key.LeftControl));
        list.Add((Keys.RightControl, Key.RightControl));
        return list.ToArray();
    }

    /// <summary>The engine key for a MonoGame key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(Keys k)
    {
        // Scans in table order, so the first match wins.
        foreach (var (x, key) in Pairs) if (x == k) return key;
        return Key.None;
    }
}
