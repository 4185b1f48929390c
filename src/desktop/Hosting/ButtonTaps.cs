namespace Roomfire.Desktop.Hosting;

/// <summary>Left-button presses and releases the window's event queue saw since the last frame, and where the last one was (window pixels).</summary>
internal readonly record struct ButtonTaps(int presses, int releases, int x, int y)
{
    public static readonly ButtonTaps None = new(0, 0, 0, 0);
}
