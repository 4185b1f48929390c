using System.Numerics;
using Roomfire.Game.Content.Art;

namespace Roomfire.Game.Content;

/// <summary>
/// What lies behind a level's rooms, named in the level file (`backdrop:`): a sky of slowly cross-fading
/// colours over the whole view, a pattern tiled over it that travels with the rooms, and layers that drift
/// with the camera as if farther away. Every layer draws before the floor.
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
        new("clouds", [0x4a7ab8, 0x5a6aa8, 0x6a5a90, 0x3a6a9a], "wisps", [new("clouds", 6), new("clouds", 12)]),
        new("ground", [0x3e3428, 0x38321f, 0x3c2f2a], "ground", []),
        new("grass", [0x2f5a26, 0x345e22, 0x2a5430], "grass", []),
        new("sand", [0xb89a62, 0xb0925a, 0xbc9a6a], "dunes", []),
        new("water", [0x1a4a7a, 0x1a5478, 0x204070], "waves", []),
        new("lava", [0xc23b12, 0xe0641a, 0xa82a10], "crust", []),
    }.ToDictionary(t => t.Name);

    public static IEnumerable<string> Names => Themes.Keys;

    /// <summary>Builds the named theme (the default one for an unknown name), its tiles starting around <paramref name="start"/>.</summary>
    public static SceneObject Build(string name, Vector2 start)
    {
        var theme = Themes.TryGetValue(name, out var t) ? t : Themes[Default];
        var root = new SceneObject("Backdrop " + theme.Name);
        var at = new Vector3(MathF.Round(start.X), MathF.Round(start.Y), 0);

        var skyObj = new SceneObject("sky");
        skyObj.transform.SetParent(root.transform);
        var sky = skyObj.AddComponent<Sky>();
        sky.clr1 = SkyLayer(skyObj, "sky 1");
        sky.clr2 = SkyLayer(skyObj, "sky 2");
        sky.clrs = theme.Sky.Select(c => Color.FromHex(c)).ToList();

        if (theme.Near != null) Tile(root.transform, theme.Near, at, OrderNear);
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
                Tile(snap.transform, layer.Pattern, new Vector3(MathF.Round(at.X + shift), MathF.Round(at.Y + shift * 0.6f), layer.Depth), order);
                parallax.backgrounds.Add(l.transform);
            }
        }
        return root;
    }

    private static SpriteRenderer SkyLayer(SceneObject sky, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(sky.transform);
        o.AddComponent<SkyCover>();
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = BackdropArt.SkyQuad;
        r.sortingOrder = OrderSky;
        return r;
    }

    private static void Tile(Transform parent, string pattern, Vector3 at, int order)
    {
        var o = new SceneObject("tile " + pattern);
        o.transform.SetParent(parent);
        o.transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = BackdropArt.Pattern(pattern) ?? throw new ArgumentException($"no backdrop pattern named \"{pattern}\"");
        r.sortingOrder = order;
        o.AddComponent<Tiling>();
    }
}
