namespace Roomfire.Game.Content.Levels;

/// <summary>
/// One tuning section: its name in the file, its keys, and the record of <see cref="LevelTuning"/> it fills.
/// Each key goes into the record field named like it (or the one its <see cref="KeySpec.Field"/> names).
/// </summary>
public sealed record TuningSpec(string Name, IReadOnlyList<KeySpec> Keys, Func<LevelTuning, object> Record);
