using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Roomfire.Desktop.Audio;
using Roomfire.Desktop.Rendering;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// The desktop window. The game's view is the largest 16:9 rectangle that fits the window, drawn straight into
/// the back buffer through a viewport, with black bars around it. The loop runs a fixed 60 Hz step: one engine
/// frame per update, and the loop sleeps between frames (vsync alone is not enough: software GL ignores it).
/// </summary>
internal sealed class RoomfireGame : Game
{
    public const int FramesPerSecond = 60;
    private const float FrameDelta = 1f / FramesPerSecond;

    private readonly WindowOptions options;
    private readonly GraphicsDeviceManager graphics;
    private Engine? engine;
    private SpriteBatchRenderer? renderer;
    private GpuCapture? capture;
    private PixelRect viewRect;
    private readonly KeyFeed keyFeed = new();
    private readonly PointerFeed pointerFeed = new();
    private int lastWheel;
    private readonly PadReader pad = new();
    private bool applyingSize;
    private bool fullScreen;
    private XnaRect windowed;
    private int framesRun;
    // A frame, draw or window change that throws is logged and the window stays open.
    private readonly LoopGuard guard = new();
    // Made once: the loop allocates nothing per frame of its own.
    private readonly Action frameStep, drawStep, followSize;
    private readonly LoopStats? stats = LoopStats.FromEnvironment();

    public int ExitCode { get; private set; }
    /// <summary>The graphics device exists (the window opened).</summary>
    public bool Started { get; private set; }
    public string? Failure { get; private set; }

    public RoomfireGame(WindowOptions options)
    {
        this.options = options;
        bool screenshot = options.ScreenshotPath != null;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(64, options.Width),
            PreferredBackBufferHeight = Math.Max(36, options.Height),
            SynchronizeWithVerticalRetrace = !screenshot,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        windowed = new XnaRect(0, 0, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        // A screenshot run goes as fast as it can (its frames are 1/60 s of game time each anyway).
        IsFixedTimeStep = !screenshot;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / FramesPerSecond);
        IsMouseVisible = true;
        Window.AllowUserResizing = !options.Recording;
        Window.Title = string.IsNullOrWhiteSpace(options.Title) ? "Roomfire" : options.Title;
        frameStep = FrameStep;
        drawStep = DrawStep;
        followSize = FollowWindowSize;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Raised from the window's event pump: an exception here would leave through Game.Run.
        Window.ClientSizeChanged += (_, _) => guard.Run("window resize", followSize);
        // Taps between two frames: keys through the window's key events, the mouse through SDL's own queue.
        Window.KeyDown += (_, e) => keyFeed.Pressed(e.Key);
        if (!SdlButtonWatch.TryStart()) Log.Info("mouse button events cannot be watched; a very quick click may be missed");
    }

    protected override void LoadContent()
    {
        Started = true;
        capture = new GpuCapture(GraphicsDevice);
        Capture.Backend = capture;
        renderer = new SpriteBatchRenderer(GraphicsDevice);
        if (stats != null) stats.Extra = () =>
        {
            var (w, h) = renderer.Textures.CurrentPageSize;
            return $"atlas {renderer.Textures.PageCount} x {w}x{h} px";
        };
        engine = new Engine(options.Seed, audioDevice: true);
        engine.Audio.UseDevice(MonoGameAudioDevice.TryOpen());
        engine.Ui.TextMeasurer = FontStashTextMeasurer.Instance;
        UpdateView();
        try
        {
            options.Setup(engine);
        }
        catch (Exception ex)
        {
            Fail($"the game could not start: {ex.Message}", ex);
        }
    }

    private void Fail(string message, Exception? ex = null)
    {
        Failure = message;
        ExitCode = 1;
        if (ex != null && Environment.GetEnvironmentVariable("ROOMFIRE_TRACE") == "1") Log.Error(ex.ToString());
        Exit();
    }

    // ================= window size =================

    /// <summary>
    /// Makes the back buffer the window's real size (a window manager, or none, may not give what was asked)
    /// and fits the view into it.
    /// </summary>
    private void FollowWindowSize()
    {
        if (applyingSize) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width != pp.BackBufferWidth || b.Height != pp.BackBufferHeight)
        {
            applyingSize = true;
            try
            {
                graphics.PreferredBackBufferWidth = b.Width;
                graphics.PreferredBackBufferHeight = b.Height;
                graphics.ApplyChanges();
            }
            finally { applyingSize = false; }
        }
        UpdateView();
    }

    /// <summary>
    /// Full screen is a borderless window over the whole display, not the system's full-screen mode: that one
    /// reports the display's size even where nothing resized the window (no window manager), while a plain
    /// window's size always comes back from the display server as it really is.
    /// </summary>
    private void ToggleFullScreen()
    {
        applyingSize = true;
        try
        {
            if (!fullScreen)
            {
                var b = Window.ClientBounds;
                windowed = new XnaRect(Window.Position.X, Window.Position.Y, b.Width, b.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Window.IsBorderless = true;
                Window.Position = Point.Zero;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.ApplyChanges();
                fullScreen = true;
            }
            else
            {
                Window.IsBorderless = false;
                graphics.PreferredBackBufferWidth = windowed.Width;
                graphics.PreferredBackBufferHeight = windowed.Height;
                graphics.ApplyChanges();
                Window.Position = windowed.Location;
                fullScreen = false;
            }
        }
        catch (Exception ex) { Log.Error($"cannot switch full screen: {ex.Message}"); }
        finally { applyingSize = false; }
        guard.Run("full screen", followSize);
    }

    /// <summary>Fits the 16:9 view into the back buffer and tells the engine its size.</summary>
    private void UpdateView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        viewRect = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (engine != null)
        {
            engine.Rendering.ScreenWidth = viewRect.width;
            engine.Rendering.ScreenHeight = viewRect.height;
        }
    }

    // ================= the frame =================

    protected override void Update(GameTime gameTime)
    {
        if (engine == null || Failure != null) return;
        // The size event is not raised for every change (full screen without a window manager, say).
        var b = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width > 0 && b.Height > 0 && (b.Width != pp.BackBufferWidth || b.Height != pp.BackBufferHeight))
            guard.Run("window resize", followSize);
        long t0 = stats != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        guard.Run("frame", frameStep);
        stats?.Updated(t0);
        framesRun++;
        if (engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void FrameStep()
    {
        if (options.ScreenshotPath == null) FeedInput(engine!.Input);
        engine!.Frame(FrameDelta);
    }

    private void FeedInput(InputState input)
    {
        // The game pauses itself when the window is put aside.
        App.IsFocused = IsActive || options.Recording;
        input.PushPad(pad.Read());
        var keys = Keyboard.GetState();
        if (keyFeed.WentDown(Keys.F11, keys) && !options.Recording) ToggleFullScreen();
        keyFeed.Feed(input, keys);

        var mouse = Mouse.GetState();
        var taps = SdlButtonWatch.Take();
        var p = Letterbox.WindowToView(viewRect, viewRect.width, viewRect.height, mouse.X, mouse.Y);
        var t = Letterbox.WindowToView(viewRect, viewRect.width, viewRect.height, taps.x, taps.y);
        // A press only starts inside the focused window; a release always ends it.
        pointerFeed.Feed(input, mouse.LeftButton == ButtonState.Pressed, new System.Numerics.Vector2(p.X, p.Y), new System.Numerics.Vector2(t.X, t.Y), IsActive, taps);
        // One notch of a common wheel is 120.
        if (mouse.ScrollWheelValue != lastWheel && IsActive) input.PushScroll((mouse.ScrollWheelValue - lastWheel) / 120f);
        lastWheel = mouse.ScrollWheelValue;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (engine == null || renderer == null || Failure != null) return;
        long t0 = stats != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        guard.Run("draw", drawStep);
        stats?.Drawn(t0);
        KeepMemory();
        if (options.ScreenshotPath != null && framesRun >= Math.Max(1, options.Frames)) TakeScreenshot(options.ScreenshotPath, viewRect);
        base.Draw(gameTime);
    }

    private readonly MemoryKeeper memory = new();

    private void KeepMemory()
    {
        var e = engine!;
        switch (memory.AfterDraw(e.Scenes.LoadCount, e.Time.TimeScale == 0f, GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0)))
        {
            case MemoryStep.CollectAll:
                // Hands emptied regions back too (the collector keeps some for later otherwise).
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.Trim();
                break;
            case MemoryStep.CollectYoung:
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                break;
            case MemoryStep.TrimNative:
                NativeHeap.Trim();
                break;
        }
    }

    // Straight into the back buffer through a viewport: no full-view render target to blend and copy (fill is
    // dear on software GL).
    private void DrawStep()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var full = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var v = viewRect;
        if (v.width != full.Width || v.height != full.Height)
        {
            GraphicsDevice.Viewport = full;
            GraphicsDevice.Clear(XnaColor.Black);
        }
        GraphicsDevice.Viewport = new Viewport(v.x, v.y, v.width, v.height);
        try { engine!.Draw(renderer!); }
        finally { GraphicsDevice.Viewport = full; }
    }

    private void TakeScreenshot(string path, PixelRect v)
    {
        Picture? picture = null;
        guard.Run("screenshot", () =>
        {
            var px = new uint[v.width * v.height];
            GraphicsDevice.GetBackBufferData(new XnaRect(v.x, v.y, v.width, v.height), px, 0, px.Length);
            picture = new Picture(v.width, v.height, px);
        });
        if (picture == null) { ExitCode = 1; Failure = $"cannot read the picture back for {path}"; }
        else
        {
            for (int i = 0; i < picture.Pixels.Length; i++) picture.Pixels[i] |= 0xFF000000u;
            if (picture.SaveAsPng(path)) Log.Info($"screenshot {picture.Width}x{picture.Height} written to {path}");
            else { ExitCode = 1; Failure = $"cannot write the screenshot {path}"; }
        }
        Exit();
    }

    protected override void UnloadContent()
    {
        SdlButtonWatch.Stop();
        if (Capture.Backend == capture) Capture.Backend = null;
        capture?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
    }
}
