using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// Light overlays of a tile (its first child, and its second with <see cref="mode2x"/>) cycling through a shared
/// palette, and a computer's sprite sequence on the first overlay. Stepped by <see cref="TileHub"/> on the ticks
/// of the blink timers it names; it has no frame step of its own.
/// </summary>
public sealed class TileAnimate : Component
{
    public bool active = true;
    public bool set1, set2, set3, set4, set5, set6, set7, set8, purple1, purple2, purple3;
    public bool pc1, pc2, pc3;
    public bool timer0d5, timer1, timer2, timer3, timer5;
    [NoCopy] public SpriteRenderer? sprite;
    public bool mode2x;
    [NoCopy] public SpriteRenderer? sprite2;
    public bool flareMode;
    [NoCopy] public SpriteRenderer? flare;
    [NoCopy] public SpriteRenderer?[] flares = Array.Empty<SpriteRenderer?>();
    [NoCopy] public SpriteRenderer?[] flares2 = Array.Empty<SpriteRenderer?>();
    // Shared with the hubs, never copied per tile.
    [NoCopy] public List<Color>? colors;
    public int colorsCounter;
    [NoCopy] public List<Sprite>? sprites;
    public int spritesCounter;

    public override void Start()
    {
        var first = transform.ChildCount > 0 ? transform.GetChild(0) : null;
        var second = transform.ChildCount > 1 ? transform.GetChild(1) : null;
        sprite = first?.gameObject.GetComponent<SpriteRenderer>();
        if (mode2x) sprite2 = second?.gameObject.GetComponent<SpriteRenderer>();
        if (flareMode)
        {
            if (mode2x)
            {
                flares = ChildRenderers(first);
                flares2 = ChildRenderers(second);
            }
            else if (first != null && first.ChildCount > 0)
                flare = first.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
        }
        colors = Palette();
        var hub = TileHub.tile;
        if (hub.IsAlive())
            sprites = pc1 ? hub!.pc1 : pc2 ? hub!.pc2 : pc3 ? hub!.pc3 : null;
    }

    private List<Color>? Palette()
    {
        var c = ColorHub.color;
        if (!c.IsAlive()) return null;
        return set1 ? c!.set1 : set2 ? c!.set2 : set3 ? c!.set3 : set4 ? c!.set4 : set5 ? c!.set5 : set6 ? c!.set6
            : set7 ? c!.set7 : set8 ? c!.set8 : purple1 ? c!.purple1 : purple2 ? c!.purple2 : purple3 ? c!.purple3 : null;
    }

    private static SpriteRenderer?[] ChildRenderers(Transform? t)
    {
        if (t == null) return Array.Empty<SpriteRenderer?>();
        var r = new SpriteRenderer?[t.ChildCount];
        for (int i = 0; i < r.Length; i++) r[i] = t.GetChild(i).gameObject.GetComponent<SpriteRenderer>();
        return r;
    }

    /// <summary>One palette step: the first light takes the current entry, the second the next one.</summary>
    public void ColorsCtrl()
    {
        if (colors == null || colors.Count == 0) return;
        if (colorsCounter >= colors.Count || colorsCounter < 0) colorsCounter = 0;
        var c = colors[colorsCounter];
        if (sprite != null) sprite.color = c;
        if (flareMode)
        {
            if (mode2x) Tint(flares, c);
            else if (flare != null) flare.color = KeepAlpha(c, flare.color);
        }
        colorsCounter = colorsCounter + 1 >= colors.Count ? 0 : colorsCounter + 1;
        if (mode2x)
        {
            var c2 = colors[colorsCounter];
            if (sprite2 != null) sprite2.color = c2;
            if (flareMode) Tint(flares2, c2);
        }
    }

    /// <summary>One step of the computer's sprite sequence on the first light.</summary>
    public void SpritesCtrl()
    {
        if (sprites == null || sprites.Count == 0) return;
        if (spritesCounter >= sprites.Count || spritesCounter < 0) spritesCounter = 0;
        if (sprite != null) sprite.sprite = sprites[spritesCounter];
        spritesCounter = spritesCounter + 1 >= sprites.Count ? 0 : spritesCounter + 1;
    }

    private static void Tint(SpriteRenderer?[] rs, Color c)
    {
        foreach (var r in rs)
            if (r != null) r.color = KeepAlpha(c, r.color);
    }

    private static Color KeepAlpha(Color c, Color own) => new(c.r, c.g, c.b, own.a);
}
