using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;

namespace Roomfire.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame with MonoGame's SpriteBatch into the current render target: the world draw list,
/// then the interface draw list (which includes the GUI pass) over all of it. The view size is the frame's;
/// the caller sets a render target (or viewport) of that size. Textures and glyphs are kept here, keyed by the
/// engine's sprites and fonts.
/// </summary>
public sealed class SpriteBatchRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;

    /// <summary>Sprites drawn and sprites skipped as outside the view in the last world pass.</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    public SpriteBatchRenderer(GraphicsDevice device)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        batch = new SpriteBatch(device);
        textures = TextureCache.For(device);
    }

    internal GraphicsDevice Device => device;
    internal TextureCache Textures => textures;

    public void Render(DrawFrame frame)
    {
        textures.Trim(); // before any batch: nothing of the old pages is queued
        RenderWorld(frame.World);
        RenderInterface(frame.Interface);
    }

    /// <summary>Clears with the list's background and draws its sprites through its view (black without a camera).</summary>
    internal void RenderWorld(WorldDrawList world)
    {
        LastDrawn = LastCulled = 0;
        var bg = world.Background;
        device.Clear(new XnaColor(Clamp01(bg.r), Clamp01(bg.g), Clamp01(bg.b), 1f));
        if (world.Camera == null) return;

        var view = world.View;
        float halfW = view.CentreX, halfH = view.CentreY;
        float k = view.PixelsPerUnit;
        float viewW = view.Width, viewH = view.Height;
        int drawn = 0, culled = 0;

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // Ended even when a draw throws: a batch left open refuses every later Begin, so one bad frame would be all.
        try
        {
            foreach (ref readonly var e in world.Items)
            {
                var sp = e.sprite;
                var tex = textures.TryGet(sp);
                if (tex == null) continue;

                float sx = e.scaleX * tex.unit * k, sy = e.scaleY * tex.unit * k;
                if (sx == 0f || sy == 0f || !float.IsFinite(sx) || !float.IsFinite(sy)) continue;
                bool fx = e.flipX ^ (sx < 0f), fy = e.flipY ^ (sy < 0f);
                sx = MathF.Abs(sx);
                sy = MathF.Abs(sy);

                // Origin in texture pixels from the top-left; SpriteBatch does not mirror it with the effects.
                float sw = tex.source.Width, sh = tex.source.Height;
                float ox = fx ? sw - tex.originX : tex.originX;
                float oy = fy ? sh - tex.originY : tex.originY;

                float vx = (e.x - view.CameraX) * k + halfW;
                float vy = halfH - (e.y - view.CameraY) * k;
                float rot = e.rotation;

                float left = ox * sx, right = (sw - ox) * sx, top = oy * sy, bottom = (sh - oy) * sy;
                if (rot != 0f)
                {
                    // Any rotation stays inside the circle through the farthest corner.
                    float ex = MathF.Max(left, right), ey = MathF.Max(top, bottom);
                    float rad = MathF.Sqrt(ex * ex + ey * ey);
                    left = right = top = bottom = rad;
                }
                if (vx + right < 0f || vx - left > viewW || vy + bottom < 0f || vy - top > viewH) { culled++; continue; }

                var effects = SpriteEffects.None;
                if (fx) effects |= SpriteEffects.FlipHorizontally;
                if (fy) effects |= SpriteEffects.FlipVertically;
                batch.Draw(tex.texture, new XnaVec2(vx, vy), tex.source, Premultiplied(e.color),
                    rot == 0f ? 0f : -Angle.ToRadians(rot), new XnaVec2(ox, oy), new XnaVec2(sx, sy), effects, 0f);
                drawn++;
            }
        }
        finally { batch.End(); }
        LastDrawn = drawn;
        LastCulled = culled;
    }

    /// <summary>The interface draw list (canvases, then the GUI pass) in view pixels, top-left origin.</summary>
    internal void RenderInterface(IReadOnlyList<UiDrawItem> uiItems)
    {
        if (uiItems.Count == 0) return;
        RectF? clip = null;
        BeginInterface(null);
        try
        {
            for (int i = 0; i < uiItems.Count; i++)
            {
                var item = uiItems[i];
                if (!(item.color.a > 0f)) continue;
                // Items of a scrolling list are cut to it: a new batch whenever the cut changes.
                if (item.clip != clip)
                {
                    batch.End();
                    clip = item.clip;
                    BeginInterface(clip);
                }
                var rect = item.rect;
                if (item.kind == UiDrawKind.Image)
                {
                    if (!(rect.width > 0f) || !(rect.height > 0f)) continue;
                    var tex = item.sprite != null ? textures.TryGet(item.sprite) : textures.White;
                    if (tex == null) continue;
                    var scale = new XnaVec2(rect.width / tex.source.Width, rect.height / tex.source.Height);
                    batch.Draw(tex.texture, new XnaVec2(rect.x, rect.y), tex.source, Premultiplied(item.color), 0f, XnaVec2.Zero, scale, SpriteEffects.None, 0f);
                }
                else DrawText(item);
            }
        }
        finally { batch.End(); }
    }

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private void BeginInterface(RectF? clip)
    {
        if (clip is { } c)
        {
            var device = batch.GraphicsDevice;
            var vp = device.Viewport;
            int x0 = Math.Clamp((int)MathF.Floor(c.x), 0, vp.Width), y0 = Math.Clamp((int)MathF.Floor(c.y), 0, vp.Height);
            int x1 = Math.Clamp((int)MathF.Ceiling(c.xMax), x0, vp.Width), y1 = Math.Clamp((int)MathF.Ceiling(c.yMax), y0, vp.Height);
            device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        }
        else batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    private void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.text) || !(item.fontSize >= 1f)) return;
        var fonts = FontsOf(item.font ?? FontAsset.Default);
        if (fonts == null) return;
        // Whole pixel sizes: glyphs are rasterised once per size and stay crisp under point sampling.
        var font = fonts.GetFont(MathF.Round(MathF.Min(item.fontSize, 512f)));
        var size = font.MeasureString(item.text);
        var (ax, ay) = AnchorFractions(item.alignment);
        var r = item.rect;
        float x = MathF.Round(r.x + (r.width - size.X) * ax);
        float y = TextTop(r, ay, item.text, font.LineHeight);
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        batch.DrawString(font, item.text, new XnaVec2(x, y), Premultiplied(item.color));
    }

    /// <summary>
    /// The top of a text in its rectangle, placed by whole lines of the font rather than by the ink drawn: the
    /// measured height ends at the lowest glyph, so "easy" (a descender) stood higher than "normal" beside it.
    /// </summary>
    internal static float TextTop(RectF rect, float anchorY, string text, int lineHeight)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return MathF.Round(rect.y + (rect.height - lines * lineHeight) * anchorY);
    }

    /// <summary>Horizontal and vertical position of the text in its rectangle as fractions (0 left/top, 1 right/bottom).</summary>
    internal static (float x, float y) AnchorFractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), TextAnchor.LowerRight => (1f, 1f),
        _ => (0f, 0f),
    };

    // Glyph systems by font, held as long as the font lives.
    private static readonly ConditionalWeakTable<FontAsset, object> fontSystems = new();

    /// <summary>The font's glyph system, made once per font; null for unusable data.</summary>
    internal static FontSystem? FontsOf(FontAsset? font)
    {
        if (font == null) return null;
        if (fontSystems.TryGetValue(font, out var known)) return known as FontSystem;
        try
        {
            // The interface uses a few sizes of one font: a small glyph atlas holds them (more are made when full).
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = GlyphAtlasSize, TextureHeight = GlyphAtlasSize });
            fs.AddFont(font.Data);
            fontSystems.AddOrUpdate(font, fs);
            return fs;
        }
        catch (Exception ex)
        {
            Log.Error($"font \"{font.Name}\" cannot be used, its texts are skipped: {ex.Message}");
            fontSystems.AddOrUpdate(font, BrokenFont.Instance);
            return null;
        }
    }

    private const int GlyphAtlasSize = 512;

    private sealed class BrokenFont { public static readonly BrokenFont Instance = new(); }

    internal static XnaColor Premultiplied(Color c)
    {
        float a = Clamp01(c.a);
        return new XnaColor(Clamp01(c.r) * a, Clamp01(c.g) * a, Clamp01(c.b) * a, a);
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    public void Dispose() => batch.Dispose();
}
