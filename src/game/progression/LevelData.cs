namespace Roomfire.Game.Progression;

/// <summary>One catalogue entry's stored part: unlock flag, scene name (the key saved entries are matched by) and title.</summary>
public sealed class LevelData
{
    public bool isActive;
    public string? code;
    public string? title;
}
