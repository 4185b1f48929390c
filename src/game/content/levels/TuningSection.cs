namespace Roomfire.Game.Content.Levels;

/// <summary>A tuning section ([player], [enemy], [enemyAI], [game]).</summary>
public sealed class TuningSection : KeyValues
{
    public string Name { get; }
    internal TuningSection(string name, Dictionary<string, (string, int)> values) : base(LevelSchema.Tuning[name].Keys, values) { Name = name; }
}
