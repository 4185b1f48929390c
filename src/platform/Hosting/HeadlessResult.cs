namespace Roomfire.Platform.Hosting;

/// <summary>What a headless run did.</summary>
public sealed class HeadlessResult
{
    public required Engine Engine { get; init; }
    public required int Frames { get; init; }
    public required float GameTime { get; init; }
    public required string Scene { get; init; }
    public required int Objects { get; init; }
    /// <summary>Wall-clock milliseconds of each frame.</summary>
    public required IReadOnlyList<double> FrameMs { get; init; }
    public required double MedianMs { get; init; }
    public required double P99Ms { get; init; }
    /// <summary>The one-line JSON summary (no line break).</summary>
    public required string Json { get; init; }
}
