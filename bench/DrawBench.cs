using System.Diagnostics;
using System.Numerics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roomfire.Platform;
using Color = Roomfire.Platform.Core.Color;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;

namespace Roomfire.Bench;

/// <summary>
/// 3000 tile sprites (20 distinct 32x32 sprites, four sorting orders, some depth, a few rotated, mirrored or
/// tinted) drawn into a 1280x720 render target through the engine's renderer, and the same draws made straight
/// with SpriteBatch from precomputed arrays (same atlas texture, same order). Frames alternate between the two.
/// Each frame is timed twice: the CPU time of the draw calls, and the time until a pixel of the result can be
/// read back (the GPU finished). Needs a window: run under `xvfb-run -a` without a display.
/// </summary>
public static class DrawBench
{
    private const int Count = 3000, Distinct = 20, Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
        try
        {
            using var game = new BenchGame(frames);
            game.Run();
            if (game.Error != null) { Console.Error.WriteLine($"draw bench failed: {game.Error}"); return 1; }
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"draw bench needs a window (try xvfb-run -a): {ex.Message}");
            return 1;
        }
    }

    private sealed class BenchGame : Game
    {
        private readonly int frames;
        private readonly GraphicsDeviceManager graphics;
        private bool done;
        public string? Error;

        public BenchGame(int frames)
        {
            this.frames = frames;
            graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 320,
                PreferredBackBufferHeight = 180,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        protected override void Draw(GameTime gameTime)
        {
            if (done) return;
            done = true;
            try { Measure(GraphicsDevice, frames); }
            catch (Exception ex) { Error = ex.ToString(); }
            finally { GraphicsDevice.SetRenderTarget(null); }
            Exit();
        }
    }

    private struct RawDraw
    {
        public Texture2D texture;
        public XnaRect source;
        public XnaVec2 position, origin, scale;
        public XnaColor color;
        public float rotation;
        public SpriteEffects effects;
    }

    private static void Measure(GraphicsDevice device, int frames)
    {
        var engine = new Engine(5);
        engine.Rendering.ScreenWidth = Width;
        engine.Rendering.ScreenHeight = Height;
        var cam = BuildScene();
        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var renderer = new SpriteBatchRenderer(device);
        using var batch = new SpriteBatch(device);
        device.SetRenderTarget(target);

        // One engine frame makes the textures; the raw side then copies exactly what the engine draws.
        renderer.RenderWorld(engine, cam, Width, Height);
        var raw = RawDraws(engine, renderer, cam);
        if (renderer.LastDrawn != Count || raw.Length != Count)
            throw new InvalidOperationException($"expected {Count} sprites on screen, engine drew {renderer.LastDrawn}, raw has {raw.Length}");
        var bg = cam.backgroundColor;
        var clear = new XnaColor(bg.r, bg.g, bg.b, 1f);

        var pixel = new uint[1];
        var one = new XnaRect(0, 0, 1, 1);
        int warmup = Math.Max(60, frames / 5);
        var engineCpu = new double[frames]; var rawCpu = new double[frames];
        var engineAll = new double[frames]; var rawAll = new double[frames];
        double ms = 1000.0 / Stopwatch.Frequency;
        long engineBytes = 0;

        for (int f = -warmup; f < frames; f++)
        {
            // Alternate which side goes first, so neither always follows the other's read-back.
            for (int side = 0; side < 2; side++)
            {
                bool engineSide = (side == 0) == (f % 2 == 0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (engineSide) renderer.RenderWorld(engine, cam, Width, Height);
                else
                {
                    device.Clear(clear);
                    batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                    for (int i = 0; i < raw.Length; i++)
                    {
                        ref var d = ref raw[i];
                        batch.Draw(d.texture, d.position, d.source, d.color, d.rotation, d.origin, d.scale, d.effects, 0f);
                    }
                    batch.End();
                }
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                target.GetData(0, one, pixel, 0, 1);
                long t2 = Stopwatch.GetTimestamp();
                if (f < 0) continue;
                if (engineSide) { engineCpu[f] = (t1 - t0) * ms; engineAll[f] = (t2 - t0) * ms; engineBytes += a1 - a0; }
                else { rawCpu[f] = (t1 - t0) * ms; rawAll[f] = (t2 - t0) * ms; }
            }
        }

        double ec = Median(engineCpu), rc = Median(rawCpu), ea = Median(engineAll), ra = Median(rawAll);
        Console.WriteLine($"draw bench: {Count} sprites from {Distinct} sprites in {renderer.Textures.PageCount} atlas page(s), {Width}x{Height}, {frames} frames each");
        Console.WriteLine($"engine renderer: median {ea:0.000} ms per finished frame, {ec:0.000} ms of draw calls, {engineBytes / (double)frames:0} bytes allocated per frame");
        Console.WriteLine($"raw SpriteBatch: median {ra:0.000} ms per finished frame, {rc:0.000} ms of draw calls");
        Console.WriteLine($"draw-call ratio engine/raw: {ec / rc:0.00}");
        Console.WriteLine($"ratio engine/raw: {ea / ra:0.00}");
    }

    private static double Median(double[] xs)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }

    /// <summary>A 60x50 grid of overlapping tiles with mixed orders and depths, all inside the view.</summary>
    private static Camera BuildScene()
    {
        var rng = new Random(9);
        var sprites = new Sprite[Distinct];
        for (int s = 0; s < Distinct; s++)
        {
            var px = new uint[32 * 32];
            uint baseCol = (uint)rng.Next(0x404040, 0xFFFFFF);
            for (int i = 0; i < px.Length; i++) px[i] = (baseCol ^ (uint)rng.Next(0, 0x1F1F1F)) | 0xFF000000u;
            sprites[s] = new Sprite($"tile{s}", 32, 32, px);
        }
        var camObj = new SceneObject("cam");
        camObj.transform.Position = new Vector3(600, 500, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 540f; // 1080 world units tall: the whole grid is on screen
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("tile");
            o.transform.Position = new Vector3(i % 60 * 20f, i / 60 * 20f, rng.Next(0, 3));
            if (i % 17 == 0) o.transform.LocalRotation = rng.Next(0, 360);
            if (i % 23 == 0) o.transform.LocalScale = new Vector3(-1, 1, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprites[rng.Next(Distinct)];
            r.sortingOrder = rng.Next(0, 4);
            r.color = i % 11 == 0 ? new Color(1f, 0.8f, 0.8f, 0.9f) : Color.White;
        }
        return cam;
    }

    /// <summary>The engine's draws in its order, as plain SpriteBatch arguments (same maths, done once).</summary>
    private static RawDraw[] RawDraws(Engine e, SpriteBatchRenderer renderer, Camera cam)
    {
        var view = ViewTransform.For(cam, Width, Height);
        var all = new List<SpriteRenderer>(e.Rendering.Sprites);
        all.Sort((a, b) =>
        {
            int c = SpriteOrder.SortKey(a.sortingOrder, a.transform.Position.Z).CompareTo(SpriteOrder.SortKey(b.sortingOrder, b.transform.Position.Z));
            return c != 0 ? c : a.drawId.CompareTo(b.drawId);
        });
        var list = new List<RawDraw>();
        foreach (var r in all)
        {
            var sp = r.sprite!;
            var t = r.transform;
            var tex = renderer.Textures.Get(sp);
            var s = t.LossyScale;
            float k = view.PixelsPerUnit / sp.PixelsPerUnit;
            bool fx = s.X < 0, fy = s.Y < 0;
            float ox = sp.Pivot.X * sp.Width, oy = (1 - sp.Pivot.Y) * sp.Height;
            if (fx) ox = sp.Width - ox;
            if (fy) oy = sp.Height - oy;
            var p = view.WorldToView(t.Position.XY());
            var effects = (fx ? SpriteEffects.FlipHorizontally : 0) | (fy ? SpriteEffects.FlipVertically : 0);
            list.Add(new RawDraw
            {
                texture = tex.texture, source = tex.source, position = new XnaVec2(p.X, p.Y), origin = new XnaVec2(ox, oy),
                scale = new XnaVec2(MathF.Abs(s.X) * k, MathF.Abs(s.Y) * k), color = SpriteBatchRenderer.Premultiplied(r.color),
                rotation = -Angle.ToRadians(t.Rotation), effects = effects,
            });
        }
        return list.ToArray();
    }
}
