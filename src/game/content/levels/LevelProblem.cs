namespace Roomfire.Game.Content.Levels;

/// <summary>One fault of a level file. Printed "FILE:LINE: what is wrong", or "FILE: what is wrong" when it is not on one line.</summary>
public sealed record LevelProblem(string FileName, int Line, string Reason)
{
    public override string ToString() => Line > 0 ? $"{FileName}:{Line}: {Reason}" : $"{FileName}: {Reason}";
}
