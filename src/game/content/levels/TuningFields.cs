using System.Globalization;
using System.Reflection;

namespace Roomfire.Game.Content.Levels;

/// <summary>Tuning keys to record fields: the one place a key's value meets the game's record.</summary>
internal static class TuningFields
{
    /// <summary>The section with each key's default read from a fresh <see cref="LevelTuning"/>.</summary>
    public static TuningSchema WithDefaults(TuningSchema schema)
    {
        var record = schema.Record(new LevelTuning());
        var keys = schema.Keys.Select(k => k with { Default = Text(Get(record, k)) }).ToArray();
        return schema with { Keys = keys };
    }

    /// <summary>Writes every key of <paramref name="section"/> (written or default) into its record of <paramref name="tuning"/>.</summary>
    public static void Fill(LevelTuning tuning, TuningSchema schema, KeyValues section)
    {
        var record = schema.Record(tuning);
        foreach (var key in schema.Keys)
        {
            object value = key.Kind switch
            {
                ValueKind.Bool => section.GetBool(key.Name),
                ValueKind.Int => section.GetInt(key.Name),
                ValueKind.Float => section.GetFloat(key.Name),
                ValueKind.Double => section.GetDouble(key.Name),
                _ => throw new InvalidOperationException($"tuning key '{key.Name}' has a kind ({key.Kind}) no record field takes"),
            };
            var (owner, field) = Resolve(record, key);
            field.SetValue(owner, value);
        }
    }

    private static object Get(object record, KeyRule key)
    {
        var (owner, field) = Resolve(record, key);
        return field.GetValue(owner)!;
    }

    /// <summary>The object holding the key's field and the field; a missing or mistyped field is a programming error.</summary>
    private static (object owner, FieldInfo field) Resolve(object record, KeyRule key)
    {
        var path = (key.Field ?? key.Name).Split('.');
        object owner = record;
        for (int i = 0; ; i++)
        {
            var f = owner.GetType().GetField(path[i], BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"tuning key '{key.Name}': {owner.GetType().Name} has no public field '{path[i]}'");
            if (i == path.Length - 1)
            {
                var want = key.Kind switch { ValueKind.Bool => typeof(bool), ValueKind.Int => typeof(int), ValueKind.Float => typeof(float), ValueKind.Double => typeof(double), _ => null };
                if (f.FieldType != want) throw new InvalidOperationException($"tuning key '{key.Name}' is {key.Kind} but {owner.GetType().Name}.{f.Name} is {f.FieldType.Name}");
                return (owner, f);
            }
            owner = f.GetValue(owner) ?? throw new InvalidOperationException($"tuning key '{key.Name}': {owner.GetType().Name}.{f.Name} is null");
        }
    }

    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}
