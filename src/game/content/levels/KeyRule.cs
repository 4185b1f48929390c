using System.Globalization;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Content.Levels;

/// <summary>
/// One allowed key of a tuning section, a tile or an object: its kind, default (as file text) and bounds.
/// For <see cref="ValueKind.Ref"/> and <see cref="ValueKind.RefList"/> <see cref="Choices"/> holds the object
/// kind the ids must name (empty: any kind).
/// </summary>
public sealed record KeyRule(string Name, ValueKind Kind, string? Default, double Min = double.MinValue, double Max = double.MaxValue, params string[] Choices)
{
    /// <summary>An object without this key is refused.</summary>
    public bool Required { get; init; }

    /// <summary>
    /// For tuning keys: the record field the value goes into, as a dotted path from the section's record
    /// (null: the field named like the key).
    /// </summary>
    public string? Field { get; init; }

    /// <summary>The id of one object of kind <paramref name="targetKind"/> (null: any kind).</summary>
    public static KeyRule Reference(string name, string? targetKind = null, bool required = false)
        => new(name, ValueKind.Ref, null, Choices: targetKind == null ? [] : [targetKind]) { Required = required };

    /// <summary>Ids separated by commas, each naming an object of kind <paramref name="targetKind"/> (null: any kind).</summary>
    public static KeyRule References(string name, string? targetKind = null, bool required = false)
        => new(name, ValueKind.RefList, null, Choices: targetKind == null ? [] : [targetKind]) { Required = required };

    /// <summary>The kind a reference must name, or null when any kind will do.</summary>
    public string? TargetKind => Kind is ValueKind.Ref or ValueKind.RefList && Choices.Length > 0 ? Choices[0] : null;

    /// <summary>Checks <paramref name="text"/> and returns null, or what is wrong with it.</summary>
    public string? Check(string text)
    {
        switch (Kind)
        {
            case ValueKind.Bool:
                return LevelValues.TryBool(text, out _) ? null : $"bad bool {Quote.Single(text)} for {Name} (use true or false)";
            case ValueKind.Int:
                if (LevelValues.IsWholeNumberText(text) && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    return $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {Quote.Safe(text)}";
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return $"bad whole number {Quote.Single(text)} for {Name}";
                return i < Min || i > Max ? $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {Quote.Safe(text)}" : null;
            case ValueKind.Float:
            case ValueKind.Double:
                if (!LevelValues.TryNumber(text, out double d)) return $"bad number {Quote.Single(text)} for {Name}";
                if (Kind == ValueKind.Float && !float.IsFinite((float)d)) return $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {Quote.Safe(text)}";
                return d < Min || d > Max ? $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {Quote.Safe(text)}" : null;
            case ValueKind.Choice:
                return Choices.Contains(text) ? null : $"bad value {Quote.Single(text)} for {Name} (one of: {string.Join(", ", Choices)})";
            case ValueKind.Size:
                return LevelValues.TrySize(text, out _) ? null : $"bad size {Quote.Single(text)} for {Name} (use WxH in tiles, e.g. 6x5)";
            case ValueKind.Ref:
                return LevelValues.IsId(text) ? null : $"bad id {Quote.Single(text)} for {Name}";
            default:
                return text.Split(',').All(LevelValues.IsId) ? null : $"bad id list {Quote.Single(text)} for {Name} (ids separated by commas)";
        }
    }

    private static string Fmt(double v) => v.ToString(CultureInfo.InvariantCulture);
}
