namespace Roomfire.App;

/// <summary>What the command line asked for. <see cref="Frames"/> is null when not given.</summary>
public sealed record CommandLineOptions
{
    public RunMode Mode { get; init; } = RunMode.Window;
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? InputFile { get; init; }
    public string? Scene { get; init; }
    public string? DumpFile { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>A level file to run, wherever it is.</summary>
    public string? LevelFile { get; init; }
    /// <summary>The autoplayer plays.</summary>
    public bool Bot { get; init; }
    /// <summary>Level files to check (empty: the shipped ones); set with <see cref="RunMode.CheckLevels"/>.</summary>
    public IReadOnlyList<string> CheckFiles { get; init; } = [];
    /// <summary>Load the level file again whenever it is saved.</summary>
    public bool Watch { get; init; }
    /// <summary>Where to write the input script of the run.</summary>
    public string? RecordFile { get; init; }
}
