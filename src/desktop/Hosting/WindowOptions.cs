using Roomfire.Platform;

namespace Roomfire.Desktop.Hosting;

/// <summary>How to open the game's window.</summary>
public sealed class WindowOptions
{
    /// <summary>Builds the game on a fresh engine (register scenes, load the first one).</summary>
    public required Action<Engine> Setup { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Roomfire";
    /// <summary>When set: run <see cref="Frames"/> frames, write the window as PNG here, then close.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    public int? Seed { get; init; }
    /// <summary>
    /// The run is recorded for a replay without a window: the view keeps its size (no resizing, no F11) and the
    /// game does not pause itself when the window loses focus, since a replay has neither.
    /// </summary>
    public bool Recording { get; init; }
}
