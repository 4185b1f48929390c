using System.Numerics;
using Roomfire.Game.Cameras;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content;

/// <summary>
/// What lies behind a level's rooms, named in the level file (`backdrop:`): a sky of slowly cross-fading
/// colours over the whole view (the view's clear colour), a pattern tiled over it that travels with the rooms, and
/// layers that drift with the camera as if farther away. Every layer draws before the floor; a tile the rooms
/// cover wholly is not drawn.
/// </summary>
public static class Backdrop
{
    public const string Default = "space";
    public const int OrderSky = -30, OrderFar = -20, OrderNear = -10;
    /// <summary>Fraction of the way to its goal a far layer covers per second (its depth sets the goal).</summary>
    public const float Smoothing = 3f;

    /// <summary>A layer that drifts: its pattern and depth (the higher, the more it follows the camera).</summary>
    public sealed record Layer(string Pattern, float Depth);

    public sealed record Theme(string Name, uint[] Sky, string? Near, Layer[] Far);

    public static readonly IReadOnlyDictionary<string, Theme> Themes = new Theme[]
    {
        new("space", [0x0a0c1c, 0x140a22, 0x061418], "stars", [new("star_dust", 12)]),
        new("clouds", [0x4a7ab8, 0x5a6aa8, 0x6a5a90, 0x3a6a9a], "wisps", [new("clouds", 12)]),
        new("ground", [0x3e3428, 0x38321f, 0x3c2f2a], "ground", []),
        new("grass", [0x2f5a26, 0x345e22, 0x2a5430], "grass", []),
        new("sand", [0xb89a62, 0xb0925a, 0xbc9a6a], "dunes", []),
        new("water", [0x1a4a7a, 0x1a5478, 0x204070], "waves", []),
        new("lava", [0xc23b12, 0xe0641a, 0xa82a10], "crust", []),
    }.ToDictionary(t => t.Name);

    public static IEnumerable<string> Names => Themes.Keys;

    /// <summary>Builds the named theme (the default one for an unknown name), its tiles starting around <paramref name="start"/>.</summary>
    public static SceneObject Build(string name, Vector2 start, LevelMap map)
    {
        var cover = CoverOf(map);
        var theme = Themes.TryGetValue(name, out var t) ? t : Themes[Default];
        var root = new SceneObject("Backdrop " + theme.Name);
        var at = new Vector3(MathF.Round(start.X), MathF.Round(start.Y), 0);

        var skyObj = new SceneObject("sky");
        skyObj.transform.SetParent(root.transform);
        var sky = skyObj.AddComponent<Sky>();
        sky.clr1 = SkyLayer(skyObj, "sky 1");
        sky.clr2 = SkyLayer(skyObj, "sky 2");
        sky.clrs = theme.Sky.Select(c => Color.FromHex(c)).ToList();
        skyObj.AddComponent<SkyToView>().sky = sky;

        if (theme.Near != null) Tile(root.transform, theme.Near, at, OrderNear, cover, travels: false);
        if (theme.Far.Length > 0)
        {
            var parallax = root.AddComponent<Parallaxing>();
            parallax.smoothing = Smoothing;
            foreach (var layer in theme.Far)
            {
                var l = new SceneObject("far " + layer.Pattern);
                l.transform.SetParent(root.transform);
                l.transform.Position = at with { Z = layer.Depth };
                var snap = new SceneObject("snap");
                snap.transform.SetParent(l.transform, worldPositionStays: false);
                snap.AddComponent<PixelSnap>();
                // Deeper layers draw first; a second layer of one pattern is shifted so their pictures do not line up.
                int order = OrderFar - (int)layer.Depth;
                float shift = theme.Far.Count(f => f.Pattern == layer.Pattern && f.Depth < layer.Depth) * BackdropArt.Size * 0.37f;
                Tile(snap.transform, layer.Pattern, new Vector3(MathF.Round(at.X + shift), MathF.Round(at.Y + shift * 0.6f), layer.Depth), order, cover, travels: true);
                parallax.backgrounds.Add(l.transform);
            }
        }
        return root;
    }

    private static SpriteRenderer SkyLayer(SceneObject sky, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(sky.transform);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = BackdropArt.SkyQuad;
        r.sortingOrder = OrderSky;
        return r;
    }

    /// <summary>Floor and wall cells are opaque; void and everything beyond the map is not.</summary>
    public static RoomCover CoverOf(LevelMap map)
    {
        var solid = new bool[map.Width * map.Height];
        for (int col = 0; col < map.Width; col++)
            for (int row = 0; row < map.Height; row++)
                solid[col * map.Height + (map.Height - 1 - row)] = map.KindAt(col, row) != MapTileKind.Void;
        return new RoomCover(map.Width, map.Height, LevelMap.TileSize, solid);
    }

    private static void Tile(Transform parent, string pattern, Vector3 at, int order, RoomCover cover, bool travels)
    {
        var pieces = BackdropArt.Pattern(pattern) ?? throw new ArgumentException($"no backdrop pattern named \"{pattern}\"");
        var o = new SceneObject("tile " + pattern);
        o.transform.SetParent(parent);
        o.transform.Position = at;
        // The tile's own sprite is its invisible frame: Tiling measures it, the pieces below are what shows.
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = BackdropArt.Frame;
        r.enabled = false;
        r.sortingOrder = order;
        int half = BackdropArt.Size / 2;
        foreach (var p in pieces)
        {
            var piece = new SceneObject("piece");
            piece.transform.SetParent(o.transform);
            piece.transform.LocalPosition = new Vector3(p.X - half, p.Y - half, 0);
            var pr = piece.AddComponent<SpriteRenderer>();
            pr.sprite = p.Sprite;
            pr.sortingOrder = order;
        }
        // A margin wider than a frame's travel of the camera: a tile in a corner can only be made in the frame
        // after the neighbour it grows from, so it is asked for early.
        o.AddComponent<Tiling>().offset = 32;
        var hide = o.AddComponent<HideUnderRooms>();
        hide.cover = cover;
        hide.travels = travels;
    }
}
