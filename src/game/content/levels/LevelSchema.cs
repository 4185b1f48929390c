using System.Globalization;

namespace Roomfire.Game.Content.Levels;

public enum ValueKind { Bool, Int, Float, Double, Choice, Size, Ref, RefList }

/// <summary>
/// One allowed key of a tuning section, a tile or an object: its kind, default (as file text) and bounds.
/// For <see cref="ValueKind.Ref"/> and <see cref="ValueKind.RefList"/> <see cref="Choices"/> holds the object
/// type the ids must name (empty: any type).
/// </summary>
public sealed record KeySpec(string Name, ValueKind Kind, string? Default, double Min = double.MinValue, double Max = double.MaxValue, params string[] Choices)
{
    /// <summary>Checks <paramref name="text"/> and returns null, or what is wrong with it.</summary>
    public string? Check(string text)
    {
        switch (Kind)
        {
            case ValueKind.Bool:
                return LevelValues.TryBool(text, out _) ? null : $"bad bool '{text}' for {Name} (use true or false)";
            case ValueKind.Int:
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return $"bad whole number '{text}' for {Name}";
                return i < Min || i > Max ? $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {text}" : null;
            case ValueKind.Float:
            case ValueKind.Double:
                if (!LevelValues.TryNumber(text, out double d)) return $"bad number '{text}' for {Name}";
                return d < Min || d > Max ? $"{Name} must be between {Fmt(Min)} and {Fmt(Max)}, not {text}" : null;
            case ValueKind.Choice:
                return Choices.Contains(text) ? null : $"bad value '{text}' for {Name} (one of: {string.Join(", ", Choices)})";
            case ValueKind.Size:
                return LevelValues.TrySize(text, out _) ? null : $"bad size '{text}' for {Name} (use WxH in tiles, e.g. 6x5)";
            case ValueKind.Ref:
                return LevelValues.IsId(text) ? null : $"bad id '{text}' for {Name}";
            default:
                return text.Split(',').All(LevelValues.IsId) ? null : $"bad id list '{text}' for {Name} (ids separated by commas)";
        }
    }

    private static string Fmt(double v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the word after an object's type means.</summary>
public enum WordUse { None, OptionalId, RequiredId, Variant }

/// <summary>One placeable object type: what its word is, its properties, whether it must stand on floor.</summary>
public sealed record ObjectSpec(string Type, WordUse Word, string[] Variants, bool OnFloor, params KeySpec[] Props)
{
    public KeySpec? Prop(string name) => Props.FirstOrDefault(p => p.Name == name);
}

/// <summary>
/// Every key a level file may hold. Tuning keys carry the names of the game's record fields, so mapping a
/// section onto its record is one assignment per key.
/// </summary>
public static class LevelSchema
{
    private const double Far = 100000;

    /// <summary>Keys of [player] and [enemy]: one side's record and its health.</summary>
    public static readonly IReadOnlyList<KeySpec> Side = new KeySpec[]
    {
        new("maxHealth", ValueKind.Int, "100", 1, 1000000),
        new("curHealth", ValueKind.Int, "100", 0, 1000000),
        new("selectedGun", ValueKind.Int, "-1", -1, 2),
        new("unlimitedAmmo", ValueKind.Bool, "false"),
        new("undead", ValueKind.Bool, "false"),
        new("characterAccuracy", ValueKind.Float, "0", 0, 180),
        new("shootReactTimer", ValueKind.Float, "0", 0, 60),
        new("characterRotateSpeed", ValueKind.Float, "0", 0, 10000),
        new("visibilityDist", ValueKind.Float, "0", 0, Far),
        new("reactDist", ValueKind.Float, "0", 0, Far),
        // The physics keeps speeds exact up to 3200 units per second.
        new("runSpeed", ValueKind.Float, "0", 0, 3200),
        new("walkSpeed", ValueKind.Float, "0", 0, 3200),
    };

    public static readonly IReadOnlyList<KeySpec> EnemyAI = new KeySpec[]
    {
        new("patrolDistMin", ValueKind.Float, "0", 0, Far),
        new("patrolDistMax", ValueKind.Float, "0", 0, Far),
        new("patrolWaitMin", ValueKind.Float, "0", 0, 3600),
        new("patrolWaitMax", ValueKind.Float, "0", 0, 3600),
        new("patrolTouchDist", ValueKind.Float, "0", 0, Far),
        new("stopBeforeReactDist", ValueKind.Float, "0", 0, Far),
        new("loseTimer", ValueKind.Float, "0", 0, 3600),
        new("shokeTimer", ValueKind.Float, "0", 0, 3600),
    };

    public static readonly IReadOnlyList<KeySpec> Game = new KeySpec[]
    {
        new("damageFactor", ValueKind.Double, "1", 0, 1000),
        // Whether the level puts an enemy on every enemy spawn point at its start.
        new("spawnEnemies", ValueKind.Bool, "true"),
    };

    /// <summary>Tuning sections by name, in the order they are written.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<KeySpec>> Tuning = new Dictionary<string, IReadOnlyList<KeySpec>>
    {
        ["player"] = Side, ["enemy"] = Side, ["enemyAI"] = EnemyAI, ["game"] = Game,
    };

    public static readonly IReadOnlyList<string> Sections = new[] { "player", "enemy", "enemyAI", "game", "map", "legend", "objects" };

    private static readonly string[] Colors = { "blue", "purple", "green" };
    private static readonly string[] GunNames = { "rifle", "shotgun", "plasmagun" };

    /// <summary>Tile kinds of the legend and the properties each takes.</summary>
    public static readonly IReadOnlyDictionary<MapTileKind, KeySpec[]> TileProps = new Dictionary<MapTileKind, KeySpec[]>
    {
        [MapTileKind.Void] = Array.Empty<KeySpec>(),
        [MapTileKind.Floor] = new KeySpec[] { new("color", ValueKind.Choice, null, Choices: Colors) },
        [MapTileKind.Wall] = new KeySpec[]
        {
            new("color", ValueKind.Choice, "blue", Choices: Colors),
            new("breakable", ValueKind.Bool, "false"),
            new("health", ValueKind.Int, "20", 1, 100000),
            // Animated computer tile: frame sequence 1, 2 or 3; computers hum.
            new("pc", ValueKind.Int, "0", 0, 3),
        },
    };

    private static KeySpec Rot() => new("rot", ValueKind.Float, "0", -360, 360);

    public static readonly IReadOnlyList<ObjectSpec> Objects = new ObjectSpec[]
    {
        new("player", WordUse.None, Array.Empty<string>(), true, Rot()),
        new("enemy", WordUse.None, Array.Empty<string>(), true, Rot()),
        new("door", WordUse.OptionalId, Array.Empty<string>(), false,
            new("dir", ValueKind.Choice, "h", Choices: new[] { "h", "v" }),
            new("active", ValueKind.Bool, "false"),
            new("switch", ValueKind.Ref, null, Choices: "switch"),
            new("color", ValueKind.Choice, "blue", Choices: Colors)),
        new("switch", WordUse.RequiredId, Array.Empty<string>(), false,
            new("once", ValueKind.Bool, "true"),
            new("translate", ValueKind.Bool, "false"),
            Rot()),
        new("key", WordUse.Variant, new[] { "yellow", "red", "orange" }, true),
        new("pack", WordUse.Variant, new[] { "mega", "health", "megaArmor", "armor" }, true),
        new("gun", WordUse.Variant, GunNames, true, Rot()),
        new("lamp", WordUse.OptionalId, Array.Empty<string>(), false,
            new("health", ValueKind.Int, "10", 1, 100000), Rot()),
        new("item_spot", WordUse.OptionalId, Array.Empty<string>(), true,
            new("item", ValueKind.Choice, "heart", Choices: new[] { "heart", "rifle", "shotgun", "plasmagun" }),
            new("timer", ValueKind.Float, "5", 0, 3600)),
        new("ambush", WordUse.OptionalId, Array.Empty<string>(), false,
            new("size", ValueKind.Size, null),
            new("enemies", ValueKind.Int, "1", 1, 100),
            new("alive", ValueKind.Float, "35", 0, 100),
            new("close", ValueKind.RefList, null, Choices: "door"),
            new("open", ValueKind.RefList, null, Choices: "door"),
            new("hide", ValueKind.RefList, null)),
        new("ambush_spot", WordUse.None, Array.Empty<string>(), true,
            new("ambush", ValueKind.Ref, null, Choices: "ambush"), Rot()),
        new("activator", WordUse.OptionalId, Array.Empty<string>(), false,
            new("size", ValueKind.Size, null),
            new("show", ValueKind.RefList, null)),
        new("explosive", WordUse.OptionalId, Array.Empty<string>(), true, Rot()),
    };

    /// <summary>Properties an object of the type must have.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> RequiredProps = new Dictionary<string, string[]>
    {
        ["ambush"] = new[] { "size" }, ["ambush_spot"] = new[] { "ambush" }, ["activator"] = new[] { "size" },
    };

    public static ObjectSpec? Object(string type) => Objects.FirstOrDefault(o => o.Type == type);
}

/// <summary>Parsing of the value texts shared by the loader and the typed getters.</summary>
public static class LevelValues
{
    public static bool TryBool(string s, out bool v)
    {
        if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) { v = true; return true; }
        if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) { v = false; return true; }
        v = false; return false;
    }

    /// <summary>A finite number in invariant notation (a dot for decimals).</summary>
    public static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    public static bool TrySize(string s, out (int w, int h) size)
    {
        size = default;
        var p = s.Split('x');
        if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1) return false;
        size = (w, h); return true;
    }

    public static bool IsId(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
