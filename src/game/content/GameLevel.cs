using Roomfire.Game.Content.Levels;

namespace Roomfire.Game.Content;

/// <summary>One level as the game uses it: the parsed file and its tuning.</summary>
public sealed record GameLevel(LevelFile File, LevelTuning Tuning)
{
    public string Code => File.Code;

    public static GameLevel From(LevelFile file) => new(file, LevelTuning.From(file));
}
