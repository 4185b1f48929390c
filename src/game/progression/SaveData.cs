namespace Roomfire.Game.Progression;

/// <summary>The content of the progress file: the level to resume and one entry per catalogue entry.</summary>
public sealed class SaveData
{
    public string? currentLevel;
    /// <summary>Null until prepared from the catalogue; entries read from a file may be null.</summary>
    public LevelData?[]? levelsData;
}
