using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Roomfire.Desktop.Rendering;

/// <summary>
/// The textures of one graphics device. Small sprites are packed into shared atlas pages (skyline packing, a
/// one-pixel border copied from the sprite's edge so point sampling at rotated or scaled edges never picks a
/// neighbour); big ones get a texture of their own. Pixels are uploaded with premultiplied alpha, as
/// <see cref="BlendState.AlphaBlend"/> expects.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// The first page's side; a page that fills makes the next one twice as big (twice as wide, then twice as
    /// high: 512x512, 1024x512, 1024x1024...), up to <see cref="MaxPageSize"/> square.
    /// </summary>
    public const int FirstPageSize = 512;
    public const int MaxPageSize = 2048;
    public const int MaxPacked = 256;
    /// <summary>Pages before dropped sprites' space is taken back.</summary>
    public const int MaxPagesBeforeRepack = 4;
    private const int Border = 1;

    private static readonly Dictionary<GraphicsDevice, TextureCache> byDevice = new(ReferenceEqualityComparer.Instance);

    private readonly GraphicsDevice device;
    private readonly List<Texture2D> pages = new();
    // Big sprites' own textures, freed once their sprite is gone.
    private readonly List<(WeakReference<Sprite> sprite, Texture2D texture)> singles = new();
    private readonly AtlasLedger ledger = new(MaxPagesBeforeRepack);
    private int trims;
    private SkylinePacker? packer;
    // Size of the last page (the one being filled); a grown atlas is packed again into one page between frames.
    private int pageWidth = FirstPageSize, pageHeight = FirstPageSize;
    private bool grown;
    private uint[] scratch = new uint[(MaxPacked + 2 * Border) * (MaxPacked + 2 * Border)];
    private SpriteTexture? white;
    // Where each sprite lives on this device, for as long as the sprite does.
    private readonly ConditionalWeakTable<Sprite, SpriteTexture> bySprite = new();
    // The last sprite looked up (neighbours in the draw order often share one), and a small table in front of
    // the weak one, by the sprite's identity hash: a frame draws thousands of sprites from a few hundred pictures.
    private Sprite? lastSprite;
    private SpriteTexture? lastTexture;
    private const int RecentSize = 512;
    private readonly (Sprite? sprite, SpriteTexture? texture)[] recent = new (Sprite?, SpriteTexture?)[RecentSize];

    private TextureCache(GraphicsDevice device)
    {
        this.device = device;
        device.Disposing += (_, _) => { lock (byDevice) byDevice.Remove(device); Dispose(); };
    }

    public static TextureCache For(GraphicsDevice device)
    {
        lock (byDevice)
        {
            if (!byDevice.TryGetValue(device, out var c)) byDevice[device] = c = new TextureCache(device);
            return c;
        }
    }

    public int PageCount => pages.Count;
    internal (int width, int height) CurrentPageSize => (pageWidth, pageHeight);

    /// <summary>The sprite's texture, made on first use and kept for as long as the sprite lives.</summary>
    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite == lastSprite && lastTexture != null && !lastTexture.texture.IsDisposed) return lastTexture;
        ref var r = ref recent[RuntimeHelpers.GetHashCode(sprite) & (RecentSize - 1)];
        if (r.sprite == sprite && r.texture is { } hit && !hit.texture.IsDisposed)
        {
            (lastSprite, lastTexture) = (sprite, hit);
            return hit;
        }
        if (bySprite.TryGetValue(sprite, out var t))
        {
            if (t == Unusable) throw new InvalidOperationException($"sprite \"{sprite.Name}\" could not be put on the GPU");
            if (!t.texture.IsDisposed)
            {
                (lastSprite, lastTexture) = (sprite, t);
                r = (sprite, t);
                return t;
            }
        }
        t = Make(sprite.Width, sprite.Height, sprite.Pixels, sprite);
        // Pivot is measured from the bottom-left; texture rows run from the top.
        t.originX = sprite.Pivot.X * sprite.Width;
        t.originY = (1f - sprite.Pivot.Y) * sprite.Height;
        t.unit = 1f / sprite.PixelsPerUnit;
        bySprite.AddOrUpdate(sprite, t);
        (lastSprite, lastTexture) = (sprite, t);
        r = (sprite, t);
        return t;
    }

    /// <summary>
    /// Like <see cref="Get"/>, but a sprite the device cannot take (too big for a texture, an upload error) is
    /// logged once and null is returned, then and on later draws: the sprite is not drawn, the frame goes on.
    /// </summary>
    public SpriteTexture? TryGet(Sprite sprite)
    {
        if (sprite == lastSprite && lastTexture != null && !lastTexture.texture.IsDisposed) return lastTexture;
        ref var r = ref recent[RuntimeHelpers.GetHashCode(sprite) & (RecentSize - 1)];
        if (r.sprite == sprite && r.texture is { } hit && !hit.texture.IsDisposed) return hit;
        if (bySprite.TryGetValue(sprite, out var known) && known == Unusable) return null;
        try { return Get(sprite); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"sprite \"{sprite.Name}\" ({sprite.Width}x{sprite.Height}) cannot be put on the GPU, it is not drawn: {ex.Message}");
            bySprite.AddOrUpdate(sprite, Unusable);
            return null;
        }
    }

    /// <summary>Marks a sprite the device refused: never drawn, never tried again.</summary>
    private readonly SpriteTexture Unusable = new() { owner = null!, texture = null! };

    /// <summary>
    /// Between frames: frees the textures of big sprites that are gone (every 60th call), and drops the atlas
    /// pages when they went over budget mostly with sprites that are gone. Live sprites re-pack on their next draw.
    /// </summary>
    public void Trim()
    {
        if (++trims % 60 == 0)
        {
            SweepSingles();
            // The table in front holds its sprites; let go of them now and then, so dropped ones can die.
            Array.Clear(recent);
            (lastSprite, lastTexture) = (null, null);
        }
        if (!grown && !ledger.ShouldRepack(pages.Count, (long)pageWidth * pageHeight)) return;
        grown = false;
        (lastSprite, lastTexture) = (null, null);
        Array.Clear(recent);
        foreach (var p in pages) p.Dispose();
        pages.Clear();
        ledger.Cleared();
        white = null;
        packer = null;
    }

    private void SweepSingles()
    {
        for (int i = singles.Count - 1; i >= 0; i--)
        {
            if (singles[i].sprite.TryGetTarget(out _)) continue;
            singles[i].texture.Dispose();
            singles.RemoveAt(i);
        }
    }

    internal int SingleCount => singles.Count;

    /// <summary>A plain white texel (for untextured interface rectangles), in the first atlas page.</summary>
    public SpriteTexture White
    {
        get
        {
            if (white != null && !white.texture.IsDisposed) return white;
            Span<uint> px = [0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu];
            var t = Make(2, 2, px, null);
            // The centre of a 2x2 white block: point sampling anywhere in it stays white.
            t.source = new XnaRect(t.source.X, t.source.Y, 1, 1);
            return white = t;
        }
    }

    private SpriteTexture Make(int w, int h, ReadOnlySpan<uint> pixels, Sprite? owner)
    {
        if (w > MaxPacked || h > MaxPacked)
        {
            var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            var data = new uint[w * h];
            for (int i = 0; i < data.Length; i++) data[i] = Premultiply(pixels[i]);
            try { tex.SetData(data); }
            catch { tex.Dispose(); throw; }
            // The white texel has no sprite: it lives in a page, never here.
            singles.Add((new WeakReference<Sprite>(owner!), tex));
            return new SpriteTexture { owner = this, texture = tex, source = new XnaRect(0, 0, w, h) };
        }

        int bw = w + 2 * Border, bh = h + 2 * Border;
        int x, y;
        if (packer == null || pages.Count == 0 || !packer.TryPack(bw, bh, out x, out y))
        {
            NewPage();
            if (!packer!.TryPack(bw, bh, out x, out y)) throw new InvalidOperationException($"{bw}x{bh} does not fit an empty atlas page");
        }

        // Sprite plus its edge copied outwards by one pixel.
        int n = bw * bh;
        if (scratch.Length < n) scratch = new uint[n];
        for (int by = 0; by < bh; by++)
        {
            int sy = Math.Clamp(by - Border, 0, h - 1);
            for (int bx = 0; bx < bw; bx++)
            {
                int sx = Math.Clamp(bx - Border, 0, w - 1);
                scratch[by * bw + bx] = Premultiply(pixels[sy * w + sx]);
            }
        }
        var page = pages[^1];
        page.SetData(0, new XnaRect(x, y, bw, bh), scratch, 0, n);
        if (owner != null) ledger.Packed(owner, (long)bw * bh);
        return new SpriteTexture { owner = this, texture = page, source = new XnaRect(x + Border, y + Border, w, h) };
    }

    private void NewPage()
    {
        // Small first (on software GL a page is process memory); a full page means the next is bigger, and
        // between frames everything goes into that one again (fewer pages, fewer texture switches).
        if (pages.Count > 0 && (pageWidth < MaxPageSize || pageHeight < MaxPageSize))
        {
            if (pageWidth <= pageHeight) pageWidth *= 2;
            else pageHeight *= 2;
            grown = true;
        }
        pages.Add(new Texture2D(device, pageWidth, pageHeight, false, SurfaceFormat.Color));
        packer = new SkylinePacker(pageWidth, pageHeight);
    }

    /// <summary>0xAABBGGRR straight alpha to premultiplied.</summary>
    internal static uint Premultiply(uint c)
    {
        uint a = c >> 24;
        if (a == 255) return c;
        if (a == 0) return 0;
        uint r = (c & 0xFF) * a / 255, g = ((c >> 8) & 0xFF) * a / 255, b = ((c >> 16) & 0xFF) * a / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        foreach (var s in singles) s.texture.Dispose();
        pages.Clear();
        singles.Clear();
        ledger.Cleared();
        white = null;
        packer = null;
    }
}
