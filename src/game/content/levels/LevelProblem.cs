using Roomfire.Platform.Core;

namespace Roomfire.Game.Content.Levels;

/// <summary>One fault of a level file. Printed "FILE:LINE: what is wrong", or "FILE: what is wrong" when it is not on one line.</summary>
public sealed record LevelProblem(string FileName, int Line, string Reason)
{
    // The file name comes from outside (a --level argument): shown escaped, like everything a message quotes.
    public override string ToString() => Line > 0 ? $"{Quote.Safe(FileName)}:{Line}: {Reason}" : $"{Quote.Safe(FileName)}: {Reason}";
}
