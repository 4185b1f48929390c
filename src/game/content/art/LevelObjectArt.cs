using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The level objects' art, drawn once on first use and shared: breakable walls by colour and kind, their cracked
/// looks, rubble and pipes, chips, lights and screens, doors, switches, keys, packs and lamps.
/// </summary>
public static class LevelObjectArt
{
    public static readonly IReadOnlyList<string> Colors = new[] { "blue", "purple", "green" };
    public static readonly IReadOnlyList<WallKind> Kinds = Enum.GetValues<WallKind>();

    private sealed record ColorSet(
        Dictionary<WallKind, Sprite> whole, Dictionary<WallKind, Sprite[]> cracked,
        Dictionary<WallKind, Sprite> rubble, Dictionary<WallKind, Sprite> pipes,
        Sprite[] shards, Sprite computer, Sprite[] doorHorLights, Sprite[] doorVerLights);

    private static readonly Lazy<Dictionary<string, ColorSet>> sets = new(() => Colors.ToDictionary(c => c, c => Make(TileArt.Tone(c))));

    private static ColorSet Make(WallTone t)
    {
        var whole = Kinds.ToDictionary(k => k, k => TileArt.Wall(t, k));
        var cracked = Kinds.ToDictionary(k => k, k => new[] { TileArt.CrackedWall(t, k, 1), TileArt.CrackedWall(t, k, 2) });
        var plain = Kinds.Where(k => k is WallKind.Plain or WallKind.DoubleHor or WallKind.DoubleVer).ToList();
        return new ColorSet(whole, cracked,
            plain.ToDictionary(k => k, k => TileArt.Rubble(t, k)), plain.ToDictionary(k => k, k => TileArt.Pipes(t, k)),
            TileArt.Shards(t), TileArt.Computer(t),
            Enumerable.Range(0, 4).Select(i => TileArt.DoorLight(t, false, i)).ToArray(),
            Enumerable.Range(0, 4).Select(i => TileArt.DoorLight(t, true, i)).ToArray());
    }

    private static ColorSet Set(string color) => sets.Value.TryGetValue(color ?? "", out var s) ? s : sets.Value["blue"];

    /// <summary>The whole tile of a colour ("blue", "purple", "green"; anything else is blue) and kind.</summary>
    public static Sprite Wall(string color, WallKind kind) => Set(color).whole[kind];
    /// <summary>Two cracked looks of the tile: cracks, then cracks with holes.</summary>
    public static IReadOnlyList<Sprite> Cracked(string color, WallKind kind) => Set(color).cracked[kind];
    /// <summary>Rubble under a broken plain or double tile (door kinds leave none).</summary>
    public static Sprite Rubble(string color, WallKind kind) => Set(color).rubble[kind];
    /// <summary>Pipes exposed under a broken plain or double tile.</summary>
    public static Sprite Pipes(string color, WallKind kind) => Set(color).pipes[kind];
    public static IReadOnlyList<Sprite> Shards(string color) => Set(color).shards;
    public static Sprite Computer(string color) => Set(color).computer;
    /// <summary>The right half of a door with its lock light going red, amber, pale green, green.</summary>
    public static IReadOnlyList<Sprite> DoorLights(string color, bool vertical) => vertical ? Set(color).doorVerLights : Set(color).doorHorLights;

    private static readonly Lazy<Sprite> dust = new(TileArt.Dust);
    private static readonly Lazy<Sprite> bar = new(LightArt.Bar);
    private static readonly Lazy<Sprite> dotL = new(() => LightArt.Dot(false));
    private static readonly Lazy<Sprite> dotR = new(() => LightArt.Dot(true));
    private static readonly Lazy<Sprite> flare = new(() => LightArt.Flare());
    private static readonly Lazy<Sprite[][]> screens = new(() => new[] { LightArt.Screen(1), LightArt.Screen(2), LightArt.Screen(3) });
    private static readonly Lazy<Sprite> switchOn = new(() => ObjectArt.Switch(true));
    private static readonly Lazy<Sprite> switchOff = new(() => ObjectArt.Switch(false));
    private static readonly Lazy<Sprite[]> indicator = new(() => Enumerable.Range(0, 4).Select(ObjectArt.Indicator).ToArray());
    private static readonly Lazy<Sprite> key = new(() => ObjectArt.Key());
    private static readonly Lazy<Sprite> keyGlint = new(() => ObjectArt.Key(glint: true));
    private static readonly Lazy<Sprite[]> mega = new(ObjectArt.MegaHealth);
    private static readonly Lazy<Sprite> heart = new(ObjectArt.Heart);
    private static readonly Lazy<Sprite> lampOn = new(() => ObjectArt.Lamp(true));
    private static readonly Lazy<Sprite> lampOff = new(() => ObjectArt.Lamp(false));
    private static readonly Lazy<Sprite> glow = new(ObjectArt.Glow);
    private static readonly Lazy<Sprite[]> parts = new(ObjectArt.Parts);
    private static readonly Lazy<Sprite> spark = new(ObjectArt.Spark);
    private static readonly Lazy<Sprite> smoke = new(ObjectArt.SmokeRing);

    public static Sprite Dust => dust.Value;
    public static Sprite LightBar => bar.Value;
    public static Sprite LightDotLeft => dotL.Value;
    public static Sprite LightDotRight => dotR.Value;
    public static Sprite Flare => flare.Value;
    /// <summary>Frames of computer screen 1, 2 or 3.</summary>
    public static IReadOnlyList<Sprite> Screen(int kind) => screens.Value[Math.Clamp(kind, 1, 3) - 1];
    public static Sprite SwitchOn => switchOn.Value;
    public static Sprite SwitchOff => switchOff.Value;
    /// <summary>The indicator lamp, then its glow growing (the switch's light sequence).</summary>
    public static IReadOnlyList<Sprite> Indicator => indicator.Value;
    public static Sprite Key => key.Value;
    public static Sprite KeyGlint => keyGlint.Value;
    public static IReadOnlyList<Sprite> MegaHealth => mega.Value;
    public static Sprite Heart => heart.Value;
    public static Sprite LampOn => lampOn.Value;
    public static Sprite LampOff => lampOff.Value;
    public static Sprite LampGlow => glow.Value;
    public static IReadOnlyList<Sprite> LampParts => parts.Value;
    public static Sprite Spark => spark.Value;
    public static Sprite SmokeRing => smoke.Value;

    /// <summary>Every sprite, in rows for the art sheet.</summary>
    public static List<(string label, List<Sprite> sprites)> Groups()
    {
        var rows = new List<(string, List<Sprite>)>();
        foreach (var c in Colors)
        {
            var s = Set(c);
            rows.Add(($"walls {c}", Kinds.SelectMany(k => s.cracked[k].Prepend(s.whole[k])).ToList()));
            rows.Add(($"under {c}", [.. s.rubble.Values, .. s.pipes.Values, .. s.shards, s.computer, .. s.doorHorLights, .. s.doorVerLights]));
        }
        rows.Add(("lights", [LightBar, LightDotLeft, LightDotRight, Flare, Dust, .. Screen(1), .. Screen(2), .. Screen(3)]));
        rows.Add(("objects", [SwitchOff, SwitchOn, .. Indicator, Key, KeyGlint, .. MegaHealth, Heart, LampOn, LampOff, LampGlow, .. LampParts, Spark, SmokeRing]));
        return rows;
    }
}
