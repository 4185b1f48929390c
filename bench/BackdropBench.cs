/*
 * Measures how much longer a finished frame takes with a level's backdrop object active than with
 * it inactive, and prints the difference in per cent. Run reads the arguments and starts Host, a
 * small window whose only job is to supply a graphics device: its first Draw call runs Measure to
 * the end and then exits. Measure builds a fresh engine for each level file, moves the camera
 * through six places and alternates timed blocks at each. A failure inside Measure comes back
 * through Host.Error, while one from creating the window is caught in Run; both give exit code 1.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Roomfire.Desktop.Rendering;
using Roomfire.Game.Cameras;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;

namespace Roomfire.Bench;

/// <summary>
/// What the backdrop costs a drawn frame: each shipped level is loaded through the game's own builder, its camera
/// held in turn at the player's spawn, the map's centre and its four corners, and whole frames (engine frame,
/// world and interface drawn into a 1280x720 target, one pixel read back so the GPU has finished) are timed in
/// blocks with the backdrop on and off. With `level CODE`, that level alone. With `shots DIR`, a PNG of every level at every camera position is
/// written there. Needs a window: run under `xvfb-run -a` without a display.
/// </summary>
public static class BackdropBench
{
    private const int Width = 1280, Height = 720, Block = 10;

    public static int Run(string[] args)
    {
        // The frame count is taken only from args[1]. With `backdrop level X` that argument is
        // "level", which does not parse, so 120 stands; zero and negative counts also fall back to
        // 120.
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 120;
        string? shots = After(args, "shots");
        string? only = After(args, "level");
        try
        {
            using var game = new Host(device => Measure(device, frames, shots, only));
            game.Run();
            if (game.Error != null) { Console.Error.WriteLine($"backdrop bench failed: {game.Error}"); return 1; }
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"backdrop bench needs a window (try xvfb-run -a): {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Returns the argument that follows the first occurrence of the word: `backdrop 60 shots out`
    /// gives "out" for "shots". The result is null when the word is absent or comes last.
    /// </summary>
    private static string? After(string[] args, string word)
    {
        int at = Array.IndexOf(args, word);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private sealed class Host : Microsoft.Xna.Framework.Game
    {
        private readonly Action<GraphicsDevice> work;
        private bool done;
        public string? Error;

        public Host(Action<GraphicsDevice> work)
        {
            this.work = work;
            // The manager registers itself with the game in its constructor, so the reference is
            // not kept. The small back buffer plays no part in the timings, which are taken on a
            // render target.
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            // The whole measurement happens inside one Draw call; the flag keeps a further call
            // before the exit from starting it again.
            if (done) return;
            done = true;
            // The exception is kept as text so that Run can tell a failed measurement from a
            // missing window. The render target is unbound even on failure, because the game
            // presents after Draw and MonoGame refuses to present while a target is set.
            try { work(GraphicsDevice); }
            catch (Exception ex) { Error = ex.ToString(); }
            finally { GraphicsDevice.SetRenderTarget(null); }
            Exit();
        }
    }

    private static void Measure(GraphicsDevice device, int frames, string? shots, string? only)
    {
        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var renderer = new SpriteBatchRenderer(device);
        device.SetRenderTarget(target);
        if (shots != null) Directory.CreateDirectory(shots);
        // Sums over the levels. The closing percentages are ratios of these sums, so a level with
        // slow frames weighs more than one with fast frames.
        double allOn = 0, allOff = 0, roomsOn = 0, roomsOff = 0;
        var pixel = new uint[1];
        var one = new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1);
        Console.WriteLine($"backdrop bench: {Width}x{Height}, {frames} frames with and {frames} without the backdrop per camera position");
        foreach (var file in Directory.GetFiles(LoadBench.LevelsDirectory(), "*.level").Order())
        {
            var level = LevelCatalogue.LoadFile(file);
            if (only != null && level.Code != only) continue;
            var e = new Engine(1);
            // The engine's screen size has to match the render target, or the camera would show a
            // different area from the one being drawn.
            e.Rendering.ScreenWidth = Width;
            e.Rendering.ScreenHeight = Height;
            GameTags.ConfigureLayerMatrix(e);
            var templates = new GameTemplates(level.Tuning);
            e.Scenes.Register(level.Code, _ => LevelScene.Build(level, templates));
            e.Scenes.LoadNow(level.Code);
            for (int i = 0; i < 3; i++) e.Frame(1 / 60f);
            var cam = e.Rendering.MainCamera!;
            // The follow behaviour is switched off so that the camera stays at the positions
            // written to it below.
            cam.gameObject.GetComponent<CameraTopDown>()!.enabled = false;
            var backdrop = SceneObject.Find("Backdrop " + level.File.Backdrop)!;
            var map = level.File.Map;
            var spawn = level.File.OfType("player").First().World;
            // Tile indices run from 0 to Width - 1 and Height - 1, so the corners are the
            // outermost cells. The names matter: "spawn" and "centre" are picked out below for the
            // rooms figure, and all of them end up in the PNG file names.
            var points = new (string name, Vector2 at)[]
            {
                ("spawn", spawn),
                ("centre", map.TileToWorld(map.Width / 2, map.Height / 2)),
                ("top-left", map.TileToWorld(0, 0)),
                ("top-right", map.TileToWorld(map.Width - 1, 0)),
                ("bottom-left", map.TileToWorld(0, map.Height - 1)),
                ("bottom-right", map.TileToWorld(map.Width - 1, map.Height - 1)),
            };
            double levelOn = 0, levelOff = 0, insideOn = 0, insideOff = 0;
            foreach (var (name, at) in points)
            {
                // Travel there in steps, as the camera would, so the tiles grow on the way.
                var from = cam.transform.Position;
                // Only X and Y change; the camera keeps its own depth.
                var to = new Vector3(at.X, at.Y, from.Z);
                for (int s = 1; s <= 60; s++) { cam.transform.Position = Vector3.Lerp(from, to, s / 60f); e.Frame(1 / 60f); }
                for (int s = 0; s < 10; s++) e.Frame(1 / 60f);
                // An untimed draw that fills the target for the picture, before any switching of
                // the backdrop.
                e.Draw(renderer);
                if (shots != null)
                {
                    using var png = File.Create(Path.Combine(shots, $"{Path.GetFileNameWithoutExtension(file)}_{name}.png"));
                    target.SaveAsPng(png, Width, Height);
                }
                double on = 0, off = 0;
                // Blocks with and without the backdrop take turns, so a slow drift of the machine
                // falls on both. With 120 frames there are 24 blocks of 10, 12 of each kind.
                for (int b = 0; b < 2 * frames / Block; b++)
                {
                    bool with = b % 2 == 0;
                    backdrop.SetActive(with);
                    // Three untimed frames absorb whatever switching the backdrop causes, so the
                    // block holds only steady frames.
                    for (int k = 0; k < 3; k++) { e.Frame(1 / 60f); e.Draw(renderer); }
                    long t0 = Stopwatch.GetTimestamp();
                    for (int k = 0; k < Block; k++)
                    {
                        e.Frame(1 / 60f);
                        e.Draw(renderer);
                        // Reading a pixel back makes the CPU wait for the GPU, so each frame is
                        // finished before the next begins. One pixel is enough for that and adds
                        // little copying.
                        target.GetData(0, one, pixel, 0, 1);
                    }
                    double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / Block;
                    if (with) on += ms; else off += ms;
                }
                backdrop.SetActive(true);
                // Each block already gave milliseconds per frame, so dividing by the number of
                // blocks of one kind gives the mean for this place.
                on /= frames / Block; off /= frames / Block;
                levelOn += on; levelOff += off;
                if (name is "spawn" or "centre") { insideOn += on; insideOff += off; }
            }
            levelOn /= points.Length; levelOff /= points.Length;
            allOn += levelOn; allOff += levelOff;
            // The room sums cover two places, hence the halves. The percentage is the extra time
            // relative to no backdrop: 1.050 ms against 1.000 ms prints +5.0%.
            Console.WriteLine($"{level.Code,-16} {level.File.Backdrop,-7} in the rooms {insideOff / 2:0.000} ms without, {insideOn / 2:0.000} ms with: {(insideOn / insideOff - 1) * 100:+0.0;-0.0}%; all six places {(levelOn / levelOff - 1) * 100:+0.0;-0.0}%");
            roomsOn += insideOn; roomsOff += insideOff;
            // An empty scene takes the level's place before the next file gets its own engine.
            e.Scenes.Register("empty", _ => { });
            e.Scenes.LoadNow("empty");
        }
        Console.WriteLine($"all levels, camera in the rooms (spawn, centre): {(roomsOn / roomsOff - 1) * 100:+0.0;-0.0}% per drawn frame with the backdrop");
        Console.WriteLine($"all levels, all six places (corners too): {(allOn / allOff - 1) * 100:+0.0;-0.0}% per drawn frame with the backdrop");
    }
}
