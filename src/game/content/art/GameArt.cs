using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Every generated picture of the game, drawn once on first use and shared afterwards (sprites are assets).
/// Generation is deterministic: the same pixels every run. The part-set methods hand out fresh lists over the
/// shared sprites, so a caller may keep or change its lists without touching anyone else's.
/// </summary>
public static partial class GameArt
{
    /// <summary>Head set names, in the registry's order.</summary>
    public static readonly IReadOnlyList<string> HeadNames = new[] { "brunet", "blond" };
    /// <summary>Body (sweatshirt) set names, in the registry's order.</summary>
    public static readonly IReadOnlyList<string> BodyNames = new[] { "blue", "purple", "yellow" };
    /// <summary>The player side's own body set, never in the registry's list the enemies are dressed from.</summary>
    public const string PlayerBodyName = "green";
    /// <summary>Legs set names, in the registry's order.</summary>
    public static readonly IReadOnlyList<string> LegsNames = new[] { "blue", "black" };

    private static readonly Lazy<Dictionary<string, PartSprites>> heads = new(() => new()
    {
        ["brunet"] = CharacterArt.Head("brunet", Palette.HairBrunet, new[] { CharacterArt.HairStyle.Crop, CharacterArt.HairStyle.Swept, CharacterArt.HairStyle.Buzz }),
        ["blond"] = CharacterArt.Head("blond", Palette.HairBlond, new[] { CharacterArt.HairStyle.Swept, CharacterArt.HairStyle.Crop, CharacterArt.HairStyle.Ponytail }),
    });
    private static readonly Lazy<Dictionary<string, PartSprites>> bodies = new(() => new()
    {
        ["blue"] = CharacterArt.Body("blue", Palette.SweatsBlue),
        ["purple"] = CharacterArt.Body("purple", Palette.SweatsPurple),
        ["yellow"] = CharacterArt.Body("yellow", Palette.SweatsYellow),
        [PlayerBodyName] = CharacterArt.Body(PlayerBodyName, Palette.SweatsPlayer),
    });
    private static readonly Lazy<Dictionary<string, PartSprites>> legs = new(() => new()
    {
        ["blue"] = CharacterArt.Legs("blue", Palette.Jeans),
        ["black"] = CharacterArt.Legs("black", Palette.Trousers),
    });

    private static readonly Lazy<Sprite[]> walls = new(TileArt.Walls);
    private static readonly Lazy<Sprite> cracked = new(TileArt.CrackedWall);
    private static readonly Lazy<Sprite> heavyCracked = new(TileArt.HeavilyCrackedWall);
    private static readonly Lazy<Sprite[]> floors = new(TileArt.Floors);
    private static readonly Lazy<Dictionary<string, Sprite[]>> colorFloors = new(() => LevelObjectArt.Colors.ToDictionary(c => c, c => TileArt.Floors(c)));
    private static readonly Lazy<Sprite> corridor = new(TileArt.CorridorFloor);
    private static readonly Lazy<Sprite> doorX = new(() => TileArt.Doorway(false));
    private static readonly Lazy<Sprite> doorY = new(() => TileArt.Doorway(true));
    private static readonly Lazy<Sprite> ring = new(UiArt.JoystickRing);
    private static readonly Lazy<Sprite> knob = new(UiArt.JoystickKnob);
    private static readonly Lazy<Sprite> aim = new(UiArt.AimMarker);
    private static readonly Lazy<Sprite> white = new(UiArt.WhitePixel);
    private static readonly Lazy<Sprite> shadow = new(CharacterShadow);

    /// <summary>
    /// A head set ("brunet", "blond"): living = hair-style variants (48x18, the head 12x12 in the middle);
    /// death = 2 corpse heads; deathAnim = 6 frames. An unknown name logs an error and gives the first set.
    /// </summary>
    public static PartSprites HeadSet(string name) => Pick(heads.Value, name, HeadNames, "head");

    /// <summary>
    /// A body set ("blue", "purple", "yellow" sweats, and the player's "green"): living = 2 variants (36x38, hands forward at the gun grip);
    /// death = 2 corpse bodies; deathAnim = exactly 6 frames. An unknown name logs an error and gives the first set.
    /// </summary>
    public static PartSprites BodySet(string name) => Pick(bodies.Value, name, BodyNames, "body");

    /// <summary>
    /// A legs set ("blue" jeans, "black" trousers): living = the 5-frame walk cycle (52x22), frame 0 standing, then
    /// quarter, half, three-quarter and full stride; death = 2 corpse legs; deathAnim = 6 frames. An unknown name
    /// logs an error and gives the first set.
    /// </summary>
    public static PartSprites LegsSet(string name) => Pick(legs.Value, name, LegsNames, "legs");

    /// <summary>Wall tiles (32x32): concrete, stone blocks, bolted panel, vent.</summary>
    public static IReadOnlyList<Sprite> WallTiles => walls.Value;
    /// <summary>The concrete wall with a few cracks (a shot wall's first damage stage).</summary>
    public static Sprite CrackedWall => cracked.Value;
    /// <summary>The concrete wall badly broken: cracks, a hole and a chipped corner.</summary>
    public static Sprite HeavilyCrackedWall => heavyCracked.Value;
    /// <summary>Room floor tiles (32x32) that join seamlessly in any mix: two clean, one scuffed, one dirty.</summary>
    public static IReadOnlyList<Sprite> FloorTiles => floors.Value;
    /// <summary>The room floor tiles of a floor colour ("blue", "purple", "green"); null or anything else gives the plain ones.</summary>
    public static IReadOnlyList<Sprite> FloorTilesIn(string? color) =>
        color != null && colorFloors.Value.TryGetValue(color, out var s) ? s : floors.Value;
    /// <summary>Corridor floor: ribbed grey plates (32x32), seamless with itself.</summary>
    public static Sprite CorridorFloor => corridor.Value;
    /// <summary>Doorway threshold (32x32) for a passage along x: room floor with a metal sill running up-down.</summary>
    public static Sprite DoorwayTile => doorX.Value;
    /// <summary>The doorway threshold for a passage along y (the sill runs left-right).</summary>
    public static Sprite DoorwayTileAlongY => doorY.Value;
    /// <summary>Joystick ring (200x200): a soft white translucent ring, meant to be tinted.</summary>
    public static Sprite JoystickRing => ring.Value;
    /// <summary>Joystick knob (90x90): a nearly opaque white disc with a top-left highlight, meant to be tinted.</summary>
    public static Sprite JoystickKnob => knob.Value;
    /// <summary>The aim marker (24x24): a red crosshair with a white edge.</summary>
    public static Sprite AimMarker => aim.Value;
    /// <summary>A 1x1 opaque white pixel, for tinted bars, fades and rectangles.</summary>
    public static Sprite WhitePixel => white.Value;

    /// <summary>A soft dark ellipse (28x24) that sits under a character so it reads as standing on the floor.</summary>
    public static Sprite Shadow => shadow.Value;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int w, int h, bool button), Sprite> menuBoxes = new();
    private static readonly Lazy<Sprite> pauseIcon = new(MenuArt.PauseIcon);
    private static readonly Lazy<Sprite> arrowIcon = new(MenuArt.ArrowIcon);
    private static readonly Lazy<Sprite> roundButton = new(MenuArt.RoundButton);
    private static readonly Lazy<Sprite> logo = new(MenuArt.Logo);

    /// <summary>A menu panel of w x h art pixels (drawn once per size).</summary>
    public static Sprite MenuPanel(int w, int h) => menuBoxes.GetOrAdd((w, h, false), k => MenuArt.Panel(k.w, k.h));
    /// <summary>A menu button of w x h art pixels, light grey for tinting (drawn once per size).</summary>
    public static Sprite MenuButton(int w, int h) => menuBoxes.GetOrAdd((w, h, true), k => MenuArt.Button(k.w, k.h));
    public static Sprite PauseIcon => pauseIcon.Value;
    public static Sprite ArrowIcon => arrowIcon.Value;
    public static Sprite RoundButton => roundButton.Value;
    /// <summary>The game's name in fire-coloured blocky letters.</summary>
    public static Sprite Logo => logo.Value;

    private static Sprite CharacterShadow()
    {
        const int w = 28, h = 24;
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h / 2f) / (h / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= 1f) continue;
                // Darkest in the middle, fading to nothing at the rim; stepped so it stays pixel art.
                float a = MathF.Round((1f - d * d) * 4f) / 4f * 0.32f;
                px[y * w + x] = new Color(0.04f, 0.03f, 0.06f, a).ToPacked();
            }
        return new Sprite("shadow", w, h, px);
    }

    /// <summary>Every sprite, grouped in rows for the art sheet.</summary>
    public static List<(string label, List<Sprite> sprites)> AllGroups()
    {
        var rows = new List<(string, List<Sprite>)>();
        foreach (var n in HeadNames) { var s = HeadSet(n); rows.Add(($"head {n}", [.. s.living, .. s.death, .. s.deathAnim])); }
        foreach (var n in BodyNames.Append(PlayerBodyName)) { var s = BodySet(n); rows.Add(($"body {n}", [.. s.living, .. s.death, .. s.deathAnim])); }
        foreach (var n in LegsNames) { var s = LegsSet(n); rows.Add(($"legs {n}", [.. s.living, .. s.death, .. s.deathAnim])); }
        rows.Add(("walls", [.. WallTiles, CrackedWall, HeavilyCrackedWall]));
        rows.Add(("floors", [.. FloorTiles, CorridorFloor, DoorwayTile, DoorwayTileAlongY]));
        rows.Add(("coloured floors", [.. LevelObjectArt.Colors.SelectMany(FloorTilesIn)]));
        rows.Add(("ui", [AimMarker, WhitePixel, JoystickKnob, JoystickRing, Shadow]));
        rows.AddRange(CombatGroups());
        rows.AddRange(FeedbackGroups());
        rows.AddRange(LevelObjectArt.Groups());
        rows.Add(("menu", [Logo, MenuPanel(60, 40), MenuButton(60, 14), PauseIcon, ArrowIcon, RoundButton]));
        return rows;
    }

    private static PartSprites Pick(Dictionary<string, PartSprites> sets, string name, IReadOnlyList<string> names, string kind)
    {
        if (name == null || !sets.TryGetValue(name, out var s))
        {
            Log.Error($"no {kind} art set named \"{name}\"; using \"{names[0]}\" (known: {string.Join(", ", names)})");
            s = sets[names[0]];
        }
        return new PartSprites(new List<Sprite>(s.living), new List<Sprite>(s.death), new List<Sprite>(s.deathAnim));
    }
}
