/*
 * Compares the engine's sprite drawing with hand-written SpriteBatch loops that produce the same
 * picture, and times the upkeep of the draw order by itself. Run first calls MeasureOrder, which
 * needs no window, then starts BenchGame, whose single Draw call runs Measure once and MeasureMap
 * twice, without and with churn. Both of those build a scene in a fresh engine, draw it once so
 * that the textures exist, derive the raw side's arrays from the same sprites, and then time both
 * sides on one render target. Sprite counts are checked between the sides, and a mismatch throws,
 * since the ratios would then compare unequal work. An exception on the device side reaches Run
 * through BenchGame.Error.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roomfire.Desktop.Rendering;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Color = Roomfire.Platform.Core.Color;
using Vector2 = System.Numerics.Vector2;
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
///
/// Then a map: 40000 still tiles over 200x200 cells, 300 sprites that move every frame and a camera that pans,
/// so most sprites are off screen. The raw side keeps every sprite in arrays, culls each one against the view
/// and draws the rest; the engine visits its moving sprites and the still ones of the chunks in view.
///
/// Then the same map with churn: every frame 40 short-lived sprites (splats, sparks, shells) are made at random
/// places over the map, most of them off screen, and as many of the oldest are removed (2400 alive), as in a
/// fight. The raw side keeps them in a ring in creation order and culls each one.
/// </summary>
public static class DrawBench
{
    private const int Count = 3000, Distinct = 20, Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive count becomes 600. The count is therefore at least
        // 1, which Median and the per-frame divisions rely on.
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
        // Runs outside the try because it needs no window: its figures are printed even where
        // opening one fails.
        MeasureOrder();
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

    private sealed class BenchGame : Microsoft.Xna.Framework.Game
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
            // All measurements run inside the first Draw call; the flag stops a second call from
            // repeating them.
            if (done) return;
            done = true;
            // The three run in sequence on one device, so an exception in one skips those after
            // it. Unbinding the target in the finally is needed because MonoGame will not present
            // while a render target is set.
            try { Measure(GraphicsDevice, frames); MeasureMap(GraphicsDevice, frames, churn: false); MeasureMap(GraphicsDevice, frames, churn: true); }
            catch (Exception ex) { Error = ex.ToString(); }
            finally { GraphicsDevice.SetRenderTarget(null); }
            Exit();
        }
    }

    /// <summary>
    /// The arguments of one SpriteBatch.Draw call, worked out beforehand so that the raw loop does
    /// nothing but submit. The loop reads entries by ref to avoid copying this rather large struct
    /// for each sprite.
    /// </summary>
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
        // The engine has to exist before BuildScene, which makes its objects without naming an
        // engine and expects them to appear in this one's rendering lists.
        var engine = new Engine(5);
        engine.Rendering.ScreenWidth = Width;
        engine.Rendering.ScreenHeight = Height;
        var cam = BuildScene();
        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var renderer = new SpriteBatchRenderer(device);
        using var batch = new SpriteBatch(device);
        device.SetRenderTarget(target);

        // One engine frame makes the textures; the raw side then copies exactly what the engine draws.
        // The engine's side builds its world list (the order, the items) and draws it, both timed.
        var world = new WorldDrawList();
        void EngineDraw() { world.Build(engine.Rendering, cam, Width, Height); renderer.RenderWorld(world); }
        EngineDraw();
        // The arrays are filled once and stay valid because nothing moves afterwards: the timed
        // loop draws but never steps the engine.
        var raw = RawDraws(engine, renderer, cam);
        if (renderer.LastDrawn != Count || raw.Length != Count)
            throw new InvalidOperationException($"expected {Count} sprites on screen, engine drew {renderer.LastDrawn}, raw has {raw.Length}");
        // The raw side clears to the camera's background colour, so both sides fill the target
        // with the same thing.
        var bg = cam.backgroundColor;
        var clear = new XnaColor(bg.r, bg.g, bg.b, 1f);

        var pixel = new uint[1];
        var one = new XnaRect(0, 0, 1, 1);
        // Warm-up frames have negative numbers and are run but not recorded. 600 frames give 120
        // of them, and short runs still get 60.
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
                // On even frames the engine goes first, on odd ones the raw side. This holds in
                // the warm-up too: -1 % 2 is -1 in C#, which is not 0, so frame -1 counts as odd.
                bool engineSide = (side == 0) == (f % 2 == 0);
                // Allocation is read just outside the clock and again before the read-back, so the
                // bytes are those of the draw calls on this thread and not of GetData.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (engineSide) EngineDraw();
                else
                {
                    device.Clear(clear);
                    // Deferred mode submits sprites in call order and ignores the depth argument,
                    // so the order of the array alone decides what covers what.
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
                // Blocks until the GPU has drawn everything. That gives the finished-frame time
                // (t2 - t0), and it also leaves no pending work to slow the side that follows.
                target.GetData(0, one, pixel, 0, 1);
                long t2 = Stopwatch.GetTimestamp();
                if (f < 0) continue;
                if (engineSide) { engineCpu[f] = (t1 - t0) * ms; engineAll[f] = (t2 - t0) * ms; engineBytes += a1 - a0; }
                else { rawCpu[f] = (t1 - t0) * ms; rawAll[f] = (t2 - t0) * ms; }
            }
        }

        // Medians keep a few frames disturbed by the system from shifting the result. The
        // allocated bytes, in contrast, are printed as a mean over the measured frames.
        double ec = Median(engineCpu), rc = Median(rawCpu), ea = Median(engineAll), ra = Median(rawAll);
        Console.WriteLine($"draw bench: {Count} sprites from {Distinct} sprites in {renderer.Textures.PageCount} atlas page(s), {Width}x{Height}, {frames} frames each");
        Console.WriteLine($"engine renderer: median {ea:0.000} ms per finished frame, {ec:0.000} ms of draw calls, {engineBytes / (double)frames:0} bytes allocated per frame");
        Console.WriteLine($"raw SpriteBatch: median {ra:0.000} ms per finished frame, {rc:0.000} ms of draw calls");
        Console.WriteLine($"draw-call ratio engine/raw: {ec / rc:0.00}");
        Console.WriteLine($"ratio engine/raw: {ea / ra:0.00}");
    }

    /// <summary>
    /// A spark's life follows from the ring size: 40 new ones a frame into 40 * 60 = 2400 slots
    /// means that each slot is reused after 60 frames.
    /// </summary>
    private const int MapCells = 200, Movers = 300, ChurnPerFrame = 40, ChurnLife = 60;

    /// <summary>
    /// The position depends only on the index and the frame number, so the engine's objects and the
    /// raw loop can each ask for it and agree without sharing state.
    /// </summary>
    private static Vector2 MoverAt(int i, int frame)
    {
        // Circles of a few tiles around spots near the camera's path, each at its own speed.
        float a = frame * (0.02f + (i % 7) * 0.004f) + i;
        // A grid of 20 columns, with integer division choosing the row: mover 25 is in column 5,
        // row 1, so its centre is (2240, 2040).
        var centre = new Vector2(2000 + (i % 20) * 48, 2000 + (i / 20) * 40);
        // Radii run from 40 to 120 in steps of 20. Adding the camera's travel since frame 0
        // carries the circles along with the pan, so the movers do not drop out of view as it
        // proceeds.
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (40 + i % 5 * 20) + CameraAt(frame) - CameraAt(0);
    }

    /// <summary>
    /// A straight pan from (2400, 2300). By default the last frame number is 720, which puts the
    /// camera at (3480, 2840), well inside the map's 6400 units.
    /// </summary>
    private static Vector2 CameraAt(int frame) => new(2400 + frame * 1.5f, 2300 + frame * 0.75f);

    /// <summary>
    /// Times both sides on the large map. Unlike Measure, the scene changes every frame, so the raw
    /// side recomputes its view, culls and places its sprites inside the timed part, as the engine
    /// must.
    /// </summary>
    private static void MeasureMap(GraphicsDevice device, int frames, bool churn)
    {
        var engine = new Engine(6);
        engine.Rendering.ScreenWidth = Width;
        engine.Rendering.ScreenHeight = Height;
        // The fixed seed gives the runs with and without churn the same tiles. The sparks draw
        // from a generator of their own.
        var rng = new Random(3);
        var sprites = new Sprite[Distinct];
        for (int k = 0; k < Distinct; k++)
        {
            var px = new uint[32 * 32];
            uint c = (uint)rng.Next(0x404040, 0xFFFFFF);
            // The noise makes the pixels vary, and the OR sets the top byte, alpha, so that each
            // pixel is opaque.
            for (int i = 0; i < px.Length; i++) px[i] = (c ^ (uint)rng.Next(0, 0x1F1F1F)) | 0xFF000000u;
            sprites[k] = new Sprite($"map{k}", 32, 32, px);
        }
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 200f;
        var level = new SceneObject("level");
        var tiles = new List<SpriteRenderer>();
        for (int y = 0; y < MapCells; y++)
            for (int x = 0; x < MapCells; x++)
            {
                var o = new SceneObject("tile");
                o.transform.Position = new Vector3(x * 32f, y * 32f, 0);
                o.transform.SetParent(level.transform);
                var r = o.AddComponent<SpriteRenderer>();
                r.sprite = sprites[rng.Next(Distinct)];
                // One tile in five is in the upper order: (1, 1) gives 10 % 5 = 0 and so order 1,
                // while (1, 0) gives 7 % 5 = 2 and so order 0.
                r.sortingOrder = (x * 7 + y * 3) % 5 == 0 ? 1 : 0;
                tiles.Add(r);
            }
        var movers = new List<SpriteRenderer>();
        for (int i = 0; i < Movers; i++)
        {
            var r = new SceneObject("mover").AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % Distinct];
            // Above the tiles (0 and 1) and the sparks (3). The raw loop draws its passes in this
            // same sequence, so changing an order here means changing the passes too.
            r.sortingOrder = 5;
            movers.Add(r);
        }
        // Short-lived sprites: a ring of the live ones, oldest first, with where each lies.
        int churnAlive = churn ? ChurnPerFrame * ChurnLife : 0;
        // Three parallel arrays share one slot index: the object for the engine's side, its
        // position and sprite for the raw side. churnHead is the next slot to be reused, which in
        // a full ring holds the oldest spark.
        var churnObjs = new SceneObject?[churnAlive];
        var churnPos = new Vector2[churnAlive];
        var churnSprite = new int[churnAlive];
        int churnHead = 0;
        var churnRng = new Random(11);
        // Replaces the 40 oldest sparks with new ones. Call it only with churn on, since the
        // modulo below would divide by zero on an empty ring.
        void Churn(int frame)
        {
            for (int i = 0; i < ChurnPerFrame; i++)
            {
                int at = churnHead;
                churnHead = (churnHead + 1) % churnAlive;
                // A slot is null until the ring has gone round once, so the first 60 calls only
                // add.
                if (churnObjs[at] is { } old) SceneObject.Destroy(old);
                var o = new SceneObject("spark");
                var p = new Vector2(churnRng.Next(0, MapCells * 32), churnRng.Next(0, MapCells * 32));
                // One in eight near the camera, so some are always on screen.
                if (i % 8 == 0) p = CameraAt(frame) + new Vector2(churnRng.Next(-600, 600), churnRng.Next(-350, 350));
                o.transform.Position = new Vector3(p, 0);
                var r = o.AddComponent<SpriteRenderer>();
                // The sprite depends on the slot alone. As 7 and 20 share no factor, successive
                // slots run through all 20 sprites: slot 3 gets 21 % 20 = 1.
                churnSprite[at] = (at * 7) % Distinct;
                r.sprite = sprites[churnSprite[at]];
                r.sortingOrder = 3;
                churnObjs[at] = o;
                churnPos[at] = p;
            }
        }
        // Puts the camera and movers where the given frame wants them. The raw side computes the
        // same places from the frame number, so both must be given the same number.
        void Place(int frame)
        {
            var c = CameraAt(frame);
            camObj.transform.Position = new Vector3(c, -10);
            for (int i = 0; i < Movers; i++) movers[i].transform.Position = new Vector3(MoverAt(i, frame), 0);
        }
        // The tiles settle into their chunks.
        for (int f = 0; f <= RenderRegistry.SettleFrames; f++) { Place(0); engine.Frame(1 / 60f); }
        // The ring fills before measuring (the camera stays put meanwhile).
        if (churn) for (int f = 0; f < ChurnLife; f++) { Churn(0); engine.Frame(1 / 60f); }

        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var renderer = new SpriteBatchRenderer(device);
        using var batch = new SpriteBatch(device);
        device.SetRenderTarget(target);
        var world = new WorldDrawList();
        void EngineDraw() { world.Build(engine.Rendering, cam, Width, Height); renderer.RenderWorld(world); }
        // This untimed draw comes first so that the textures are in place before their entries are
        // copied for the raw side.
        EngineDraw();

        // The raw side: every tile as a world-placed draw in the engine's order, movers after them.
        tiles.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.drawId.CompareTo(b.drawId));
        // Taken after the sort, so index i means the same tile here and in the position array, and
        // walking up the index follows the draw order. Tiles stay put, so their positions can be
        // copied once.
        var tileTex = tiles.Select(t => renderer.Textures.Get(t.sprite!)).ToArray();
        var tilePos = tiles.Select(t => t.transform.Position.XY()).ToArray();
        var moverTex = movers.Select(m => renderer.Textures.Get(m.sprite!)).ToArray();
        var spriteTex = sprites.Select(sp => renderer.Textures.Get(sp)).ToArray();
        var bg = cam.backgroundColor;
        var clear = new XnaColor(bg.r, bg.g, bg.b, 1f);
        // Draws one frame the plain way and returns how many sprites survived culling, for
        // comparison with the engine's own count.
        int RawFrame(int frame)
        {
            var view = new ViewTransform(CameraAt(frame).X, CameraAt(frame).Y, cam.orthographicSize, Width, Height, cam.pixelPerfect);
            float k = view.PixelsPerUnit;
            device.Clear(clear);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            int drawn = 0;
            // Tiles (orders 0 and 1), the short-lived ones (3) oldest first, the movers (5).
            for (int pass = 0; pass < 3; pass++)
            {
                int n = pass == 0 ? tilePos.Length : pass == 1 ? churnAlive : Movers;
                for (int i = 0; i < n; i++)
                {
                    // Walks the ring from its oldest slot: with churnHead at 2380, step 25 reads
                    // slot 2405 % 2400 = 5. Without churn the divisor becomes 1 to avoid dividing
                    // by zero, and the result goes unused because that pass is empty.
                    int c = (churnHead + i) % Math.Max(1, churnAlive);
                    var tex = pass == 0 ? tileTex[i] : pass == 1 ? spriteTex[churnSprite[c]] : moverTex[i];
                    var p = view.WorldToView(pass == 0 ? tilePos[i] : pass == 1 ? churnPos[c] : MoverAt(i, frame));
                    // sc is screen pixels per texture pixel, so w and h are the sprite's size on
                    // screen. The cull needs the origin scaled as well, whereas SpriteBatch below
                    // takes it in texture pixels and scales it itself.
                    float sc = tex.unit * k, w = tex.source.Width * sc, h = tex.source.Height * sc;
                    float ox = tex.originX * sc, oy = tex.originY * sc;
                    // Skips a sprite whose box lies wholly outside the target. The comparisons are
                    // strict, so a box that just touches an edge is drawn; a different rule here
                    // could make the count differ from the engine's and fail the check below.
                    if (p.X - ox + w < 0 || p.X - ox > Width || p.Y - oy + h < 0 || p.Y - oy > Height) continue;
                    batch.Draw(tex.texture, new XnaVec2(p.X, p.Y), tex.source, XnaColor.White, 0f, new XnaVec2(tex.originX, tex.originY), new XnaVec2(sc, sc), SpriteEffects.None, 0f);
                    drawn++;
                }
            }
            batch.End();
            return drawn;
        }

        var pixel = new uint[1];
        var one = new XnaRect(0, 0, 1, 1);
        int warmup = Math.Max(60, frames / 5);
        var engineAll = new double[frames]; var rawAll = new double[frames];
        var engineCpu = new double[frames]; var rawCpu = new double[frames];
        double ms = 1000.0 / Stopwatch.Frequency;
        long engineBytes = 0;
        // frameNo starts at 1, since the setup used position 0, and keeps rising through the
        // warm-up, so the pan is continuous. f only indexes the results.
        int frameNo = 1, checkedDrawn = -1, rawDrawn = -1;
        string name = churn ? "churn" : "map";
        for (int f = -warmup; f < frames; f++, frameNo++)
        {
            // Moving, replacing sparks and stepping the engine all happen before the clock starts
            // and before either side draws. Both sides therefore show the same state, and the cost
            // of making and destroying objects stays out of the times.
            Place(frameNo);
            if (churn) Churn(frameNo);
            engine.Frame(1 / 60f);
            for (int side = 0; side < 2; side++)
            {
                bool engineSide = (side == 0) == (f % 2 == 0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (engineSide) EngineDraw();
                else rawDrawn = RawFrame(frameNo);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                target.GetData(0, one, pixel, 0, 1);
                long t2 = Stopwatch.GetTimestamp();
                if (engineSide) checkedDrawn = renderer.LastDrawn;
                if (f < 0) continue;
                if (engineSide) { engineCpu[f] = (t1 - t0) * ms; engineAll[f] = (t2 - t0) * ms; engineBytes += a1 - a0; }
                else { rawCpu[f] = (t1 - t0) * ms; rawAll[f] = (t2 - t0) * ms; }
            }
            // Checked once, at the first recorded frame, when both sides have drawn and both
            // counts belong to the same frame.
            if (checkedDrawn != rawDrawn && f == 0)
                throw new InvalidOperationException($"{name}: engine drew {checkedDrawn} sprites, raw {rawDrawn}");
        }
        double ec = Median(engineCpu), rc = Median(rawCpu), ea = Median(engineAll), ra = Median(rawAll);
        if (churn)
        {
            // The on-screen count is that of the last frame; it shifts as the camera pans, hence
            // "about".
            Console.WriteLine($"churn: the map with {ChurnPerFrame} sprites made and {ChurnPerFrame} removed every frame ({churnAlive} alive, most off screen); about {checkedDrawn} on screen");
            Console.WriteLine($"churn engine renderer: median {ea:0.000} ms per finished frame, {ec:0.000} ms of draw calls, {engineBytes / (double)frames:0} bytes allocated per frame");
            Console.WriteLine($"churn raw SpriteBatch: median {ra:0.000} ms per finished frame, {rc:0.000} ms of draw calls (culling every sprite)");
            Console.WriteLine($"draw-call ratio engine/raw (churn): {ec / rc:0.00}");
            Console.WriteLine($"ratio engine/raw (churn): {ea / ra:0.00}");
            return;
        }
        Console.WriteLine($"map: {tiles.Count} still tiles ({engine.Rendering.StaticCount} kept by chunk), {Movers} moving sprites, a panning camera; about {checkedDrawn} on screen");
        Console.WriteLine($"map engine renderer: median {ea:0.000} ms per finished frame, {ec:0.000} ms of draw calls, {engineBytes / (double)frames:0} bytes allocated per frame");
        Console.WriteLine($"map raw SpriteBatch: median {ra:0.000} ms per finished frame, {rc:0.000} ms of draw calls (culling every sprite)");
        Console.WriteLine($"map draw-call ratio engine/raw: {ec / rc:0.00}");
        Console.WriteLine($"map ratio engine/raw: {ea / ra:0.00}");
    }

    /// <summary>
    /// The draw order alone, headless: N sprites in view, then 50 made and 50 removed before each update. What an
    /// add plus a remove costs is the difference to a quiet update over the same sprites, per pair; a full sort
    /// of the same sprites (a new order each time) for comparison.
    /// </summary>
    private static void MeasureOrder()
    {
        const int PerFrame = 50, Frames = 300;
        var px = new Sprite("px", 2, 2, [0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu]);
        foreach (int count in new[] { 1000, 10000, 30000 })
        {
            var engine = new Engine(8);
            var rng = new Random(2);
            // Random orders and depths spread new sprites through the whole draw order, so an
            // insertion is not just an append at the end.
            SpriteRenderer Make()
            {
                var r = new SceneObject("s").AddComponent<SpriteRenderer>();
                r.transform.Position = new Vector3(rng.Next(0, 4000), rng.Next(0, 4000), rng.Next(0, 3));
                r.sortingOrder = rng.Next(0, 8);
                r.sprite = px;
                return r;
            }
            for (int i = 0; i < count; i++) Make();
            var ring = new Queue<SceneObject>();
            for (int f = 0; f <= RenderRegistry.SettleFrames; f++) engine.Frame(1 / 60f);
            // This instance lives through the quiet and busy runs, so each update starts from the
            // previous order. The first update, which has nothing to start from, is left out of
            // the timing.
            var order = new SpriteOrder();
            order.Update(engine.Rendering);
            double ms = 1000.0 / Stopwatch.Frequency;
            long bytes = 0;
            // Returns the median update time in milliseconds and leaves the bytes allocated in the
            // shared variable, which the next call resets.
            double Run(bool churn, bool fresh)
            {
                bytes = 0;
                var times = new double[Frames];
                for (int f = 0; f < Frames; f++)
                {
                    if (churn)
                    {
                        // The queue holds up to 50 * 30 = 1500 sprites: from empty, 30 frames only
                        // add, and after that each frame also removes the 50 oldest.
                        for (int i = 0; i < PerFrame; i++) ring.Enqueue(Make().gameObject);
                        while (ring.Count > PerFrame * 30) SceneObject.Destroy(ring.Dequeue());
                    }
                    // The step stays outside the clock, so only the order's own update is timed.
                    engine.Frame(1 / 60f);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    // A new SpriteOrder has no earlier order to reuse, so this times sorting
                    // everything from scratch. It leaves the long-lived order out of date, which
                    // does no harm because the fresh run comes last.
                    if (fresh) new SpriteOrder().Update(engine.Rendering); else order.Update(engine.Rendering);
                    times[f] = (Stopwatch.GetTimestamp() - t0) * ms;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                return Median(times);
            }
            // Its result is dropped. With the queue already full, the quiet and busy runs work on
            // the same number of sprites, so their difference comes from the changes and not from
            // growth.
            Run(churn: true, fresh: false); // the ring fills
            double quiet = Run(churn: false, fresh: false), busy = Run(churn: true, fresh: false);
            // Copied at once, because bytes now holds the busy run's total and the next run would
            // overwrite it.
            long busyBytes = bytes;
            double full = Run(churn: false, fresh: true);
            // The difference in milliseconds, times 1000, over 50 pairs gives microseconds per
            // pair: 0.060 busy and 0.010 quiet give 1.00 us. Noise can push a tiny difference
            // below zero.
            Console.WriteLine($"order of {count} sprites: update {quiet:0.000} ms quiet, {busy:0.000} ms with {PerFrame} added and {PerFrame} removed; " +
                $"one add and remove {(busy - quiet) * 1000.0 / PerFrame:0.00} us ({busyBytes / Frames} bytes per update); a full sort {full:0.000} ms");
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their frame order. An odd count gives the middle
    /// value, an even one the mean of the two middle values: 4, 1, 3, 2 gives 2.5. The array must
    /// not be empty.
    /// </summary>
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
        // About the middle of the grid, whose positions run from 0 to 1180 across and from 0 to
        // 980 up.
        camObj.transform.Position = new Vector3(600, 500, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 540f; // 1080 world units tall: the whole grid is on screen
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("tile");
            // The integer division picks the row before the scaling: tile 125 is in column 5, row
            // 2, at (100, 40). Steps of 20 make the tiles overlap, so a wrong draw order would be
            // visible.
            o.transform.Position = new Vector3(i % 60 * 20f, i / 60 * 20f, rng.Next(0, 3));
            if (i % 17 == 0) o.transform.LocalRotation = rng.Next(0, 360);
            // A negative X scale mirrors the sprite, which the raw side has to turn into a flip
            // flag. Tiles divisible by both 17 and 23, such as 391, are rotated and mirrored.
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
        // A copy, so that sorting does not disturb the engine's own list.
        var all = new List<SpriteRenderer>(e.Rendering.Sprites);
        // Sorts by the engine's key of order and depth, then by drawId. The second step is needed
        // because List.Sort is not stable and many tiles share a key.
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
            // Screen pixels per texture pixel, before the object's own scale is applied.
            float k = view.PixelsPerUnit / sp.PixelsPerUnit;
            bool fx = s.X < 0, fy = s.Y < 0;
            // The pivot's height is measured from the bottom but the texture's origin from the
            // top, hence 1 - Y: a pivot of (0.25, 0.25) on a 32x32 sprite gives the origin (8,
            // 24).
            float ox = sp.Pivot.X * sp.Width, oy = (1 - sp.Pivot.Y) * sp.Height;
            // A flip mirrors the image inside its rectangle but leaves the origin alone, so the
            // origin is mirrored by hand: 8 becomes 24. Without this, an off-centre pivot would
            // shift the mirrored sprite.
            if (fx) ox = sp.Width - ox;
            if (fy) oy = sp.Height - oy;
            var p = view.WorldToView(t.Position.XY());
            var effects = (fx ? SpriteEffects.FlipHorizontally : 0) | (fy ? SpriteEffects.FlipVertically : 0);
            // Scales are made positive because the flip flags already carry the sign. The angle is
            // negated since SpriteBatch turns clockwise for positive radians, and the colour is
            // premultiplied because BlendState.AlphaBlend expects that.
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
