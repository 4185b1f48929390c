namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Level files that cannot be used. <see cref="Problems"/> lists every fault found, in file and line order;
/// the message is those faults, one "FILE:LINE: what is wrong" per line.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public IReadOnlyList<LevelProblem> Problems { get; }
    /// <summary>The file of the first problem.</summary>
    public string FileName => Problems[0].FileName;
    /// <summary>1-based line of the first problem; 0 when it is not on one line.</summary>
    public int LineNumber => Problems[0].Line;
    public string Reason => Problems[0].Reason;

    public LevelFormatException(string fileName, int line, string reason, Exception? inner = null)
        : this([new LevelProblem(fileName, line, reason)], inner) { }

    public LevelFormatException(IReadOnlyList<LevelProblem> problems, Exception? inner = null)
        : base(string.Join("\n", Require(problems)), inner)
    {
        Problems = problems;
    }

    private static IReadOnlyList<LevelProblem> Require(IReadOnlyList<LevelProblem> problems)
        => problems is { Count: > 0 } ? problems : throw new ArgumentException("a level fault needs at least one problem", nameof(problems));
}
