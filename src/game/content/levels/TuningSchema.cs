namespace Roomfire.Game.Content.Levels;

/// <summary>
/// One tuning section: its name in the file, its keys, and the record of <see cref="LevelTuning"/> it fills.
/// Each key goes into the record field named like it (or the one its <see cref="KeyRule.Field"/> names).
/// </summary>
public sealed record TuningSchema(string Name, IReadOnlyList<KeyRule> Keys, Func<LevelTuning, object> Record);
