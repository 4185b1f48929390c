namespace Roomfire.Platform.Hosting;

/// <summary>How to run the game without a window.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Frames to run, each exactly 1/60 s. The run ends early when the game asks to quit.</summary>
    public int Frames { get; init; } = 60;
    public int? Seed { get; init; }
    /// <summary>An input script (docs/input-script.md), loaded before the game is set up.</summary>
    public string? InputFile { get; init; }
    /// <summary>A scene to load by name after set-up, instead of the one the set-up loaded.</summary>
    public string? Scene { get; init; }
    /// <summary>Where to write the scene tree as JSON after the last frame.</summary>
    public string? DumpFile { get; init; }
    /// <summary>Builds the game on the fresh engine (registers scenes, loads the first one).</summary>
    public required Action<Engine> Setup { get; init; }
    /// <summary>Game facts appended to the summary line (player position, registry counts...).</summary>
    public Func<Engine, IEnumerable<KeyValuePair<string, object?>>>? ExtraSummary { get; init; }
}
