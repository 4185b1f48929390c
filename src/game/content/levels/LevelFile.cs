namespace Roomfire.Game.Content.Levels;

/// <summary>One parsed level file: the plain model the scene is built from.</summary>
public sealed class LevelFile
{
    public required string FileName { get; init; }
    /// <summary>Scene name of the level; unique among all levels.</summary>
    public required string Code { get; init; }
    /// <summary>Line of the 'code:' entry, for messages about the code.</summary>
    public int CodeLine { get; init; }
    public required string Title { get; init; }
    public required bool Unlocked { get; init; }
    /// <summary>Name of the backdrop theme behind the rooms (see <see cref="Content.Backdrop"/>).</summary>
    public string Backdrop { get; init; } = Content.Backdrop.Default;
    /// <summary>Every tuning section by name (see <see cref="LevelSchema.Tuning"/>), written or not.</summary>
    public required IReadOnlyDictionary<string, TuningSection> Tuning { get; init; }
    public TuningSection Player => Tuning[LevelSchema.PlayerSection];
    public TuningSection Enemy => Tuning[LevelSchema.EnemySection];
    public TuningSection EnemyAI => Tuning[LevelSchema.EnemyAISection];
    public TuningSection Game => Tuning[LevelSchema.GameSection];
    public required LevelMap Map { get; init; }
    public required IReadOnlyDictionary<char, LegendEntry> Legend { get; init; }
    /// <summary>Objects of the [objects] section, in file order.</summary>
    public required IReadOnlyList<LevelObject> Objects { get; init; }
    /// <summary>Objects placed by legend markers, row by row, left to right.</summary>
    public required IReadOnlyList<LevelObject> Markers { get; init; }

    /// <summary>Markers first, then the [objects] section.</summary>
    public IEnumerable<LevelObject> AllObjects => Markers.Concat(Objects);
    public IEnumerable<LevelObject> OfType(string type) => AllObjects.Where(o => o.Type == type);
    public LevelObject? FindId(string id) => AllObjects.FirstOrDefault(o => o.Id == id);
}
