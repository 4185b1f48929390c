using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Game.LevelObjects;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content;

/// <summary>
/// Builds the wall tiles that are more than plain concrete: coloured, breakable, double-length, computers that
/// hum and cycle their screens, and tiles with light overlays (and flares) cycling through a palette on one of
/// the shared blink timers. The legend's tile keys say which (docs/level-format.md).
/// </summary>
public static class WallTiles
{
    /// <summary>Tile keys of walls beyond colour, breakable, health and pc.</summary>
    public static KeyRule[] Keys() =>
    [
        new("kind", ValueKind.Choice, "def", Choices: ["def", "x2hor", "x2ver"]),
        new("light", ValueKind.Choice, "none", Choices: ["none", "bar", "dots"]),
        new("palette", ValueKind.Choice, "set1", Choices: [.. LightPalettes.Names]),
        new("timer", ValueKind.Choice, "1", Choices: ["0.5", "1", "2", "3", "5"]),
        new("flare", ValueKind.Bool, "false"),
    ];

    /// <summary>A plain concrete wall: no colour written, not breakable, no computer, no light.</summary>
    public static bool IsPlain(KeyValues p) =>
        !p.Has("color") && !p.GetBool("breakable") && p.GetInt("pc") == 0 && p.GetString("light") == "none";

    /// <summary>
    /// Builds the wall at (col, row) unless a double tile already covers it. A double tile takes the next cell
    /// to the right (x2hor) or below (x2ver) when that cell has the same map character and is free; otherwise it
    /// stands as a single tile.
    /// </summary>
    public static SceneObject? Build(LevelMap map, int col, int row, KeyValues p, GameTemplates templates, Transform parent, HashSet<(int, int)> covered)
    {
        if (!covered.Add((col, row))) return null;
        string color = p.GetString("color") ?? "blue";
        int pc = p.GetInt("pc");
        var kind = pc > 0 ? WallKind.Plain : p.GetString("kind") switch { "x2hor" => WallKind.DoubleHor, "x2ver" => WallKind.DoubleVer, _ => WallKind.Plain };
        var centre = map.TileToWorld(col, row);
        if (kind != WallKind.Plain)
        {
            var (nc, nr) = kind == WallKind.DoubleHor ? (col + 1, row) : (col, row + 1);
            if (map[nc, nr] == map[col, row] && !covered.Contains((nc, nr)))
            {
                covered.Add((nc, nr));
                centre = (centre + map.TileToWorld(nc, nr)) / 2;
            }
            else kind = WallKind.Plain;
        }

        bool breakable = p.GetBool("breakable");
        // A broken tile leaves its rubble on floor, not on the void.
        if (breakable)
            foreach (var (fc, fr) in kind == WallKind.Plain ? new[] { (col, row) } : covered.Where(c => c == (col, row) || Partner(kind, col, row) == c).ToArray())
                Floor(map, fc, fr, parent);
        var template = breakable ? templates.BreakableWall(color, kind) : templates.SolidWall(color, kind);
        var o = SceneObject.Instantiate(template, new Vector3(centre.X, centre.Y, 0), 0f, parent);
        if (breakable) o.GetComponent<TileDestroy>()!.maxHealth = p.GetInt("health");
        if (pc > 0) MakeComputer(o, color, pc);
        else if (p.GetString("light") is "bar" or "dots") AddLights(o, p);
        return o;
    }

    private static (int, int) Partner(WallKind kind, int col, int row) => kind == WallKind.DoubleHor ? (col + 1, row) : (col, row + 1);

    private static void Floor(LevelMap map, int col, int row, Transform parent)
    {
        var w = map.TileToWorld(col, row);
        var o = new SceneObject("floor");
        o.transform.Position = new Vector3(w.X, w.Y, 0);
        o.transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingOrder = GameTemplates.OrderFloor;
        var floors = GameArt.FloorTiles;
        r.sprite = floors[(col * 7 + row * 3) % 2];
    }

    private static void MakeComputer(SceneObject o, string color, int pc)
    {
        o.GetComponent<SpriteRenderer>()!.sprite = LevelObjectArt.Computer(color);
        var screen = new SceneObject("screen");
        screen.transform.SetParent(o.transform, worldPositionStays: false);
        var r = screen.AddComponent<SpriteRenderer>();
        r.sprite = LevelObjectArt.Screen(pc)[0];
        r.sortingOrder = LevelObjectTemplates.OrderLight;
        var a = o.AddComponent<TileAnimate>();
        a.pc1 = pc == 1; a.pc2 = pc == 2; a.pc3 = pc == 3;
        a.timer0d5 = true;
        o.AddComponent<TileData>().playPcSound = true;
    }

    private static void AddLights(SceneObject o, KeyValues p)
    {
        bool two = p.GetString("light") == "dots";
        bool flare = p.GetBool("flare");
        var lights = two
            ? new[] { (LevelObjectArt.LightDotLeft, new Vector3(-6.5f, 6.5f, 0)), (LevelObjectArt.LightDotRight, new Vector3(6.5f, 6.5f, 0)) }
            : new[] { (LevelObjectArt.LightBar, new Vector3(0, -6.5f, 0)) };
        foreach (var (sprite, spot) in lights)
        {
            var light = new SceneObject("light");
            light.transform.SetParent(o.transform, worldPositionStays: false);
            var r = light.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = LevelObjectTemplates.OrderLight;
            if (!flare) continue;
            var f = new SceneObject("flare");
            f.transform.SetParent(light.transform, worldPositionStays: false);
            f.transform.LocalPosition = spot;
            var fr = f.AddComponent<SpriteRenderer>();
            fr.sprite = LevelObjectArt.Flare;
            fr.color = new Color(1, 1, 1, 0.55f);
            f.AddComponent<FlareCtrl>();
        }
        var a = o.AddComponent<TileAnimate>();
        a.mode2x = two;
        a.flareMode = flare;
        typeof(TileAnimate).GetField(p.GetString("palette") ?? "set1")?.SetValue(a, true);
        switch (p.GetString("timer"))
        {
            case "0.5": a.timer0d5 = true; break;
            case "2": a.timer2 = true; break;
            case "3": a.timer3 = true; break;
            case "5": a.timer5 = true; break;
            default: a.timer1 = true; break;
        }
    }
}
