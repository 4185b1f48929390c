using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Roomfire.Desktop;

/// <summary>
/// The desktop window. The game's view is a 16:9 render target the size of the largest 16:9 rectangle that
/// fits the window; it is copied 1:1 into the window with black bars around it. Each update feeds the window's
/// keyboard and mouse to the engine and runs one engine frame; each draw renders the engine into the view.
/// </summary>
internal sealed class RoomfireGame : Game
{
    private const float ScreenshotDelta = 1f / 60f;

    private readonly WindowOptions options;
    private readonly GraphicsDeviceManager graphics;
    private Engine? engine;
    private SpriteBatchRenderer? renderer;
    private GpuCapture? capture;
    private SpriteBatch? blit;
    private RenderTarget2D? view;
    private PixelRect viewRect;
    private KeyboardState previousKeys;
    private bool pointerHeld;
    private int lastWheel;
    private readonly PadReader pad = new();
    private Microsoft.Xna.Framework.Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool applyingSize;
    private (int w, int h) windowedSize;
    private int framesRun;
    // A frame, draw or window change that throws is logged and the window stays open.
    private readonly LoopGuard guard = new();

    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }

    public RoomfireGame(WindowOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(64, options.Width),
            PreferredBackBufferHeight = Math.Max(36, options.Height),
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null,
            HardwareModeSwitch = false, // F11 gives a borderless desktop-sized window
            PreferMultiSampling = false,
        };
        windowedSize = (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = string.IsNullOrWhiteSpace(options.Title) ? "Roomfire" : options.Title;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Raised from the window's event pump: an exception here would leave through Game.Run.
        Window.ClientSizeChanged += (_, _) => guard.Run("window resize", FollowWindowSize);
    }

    protected override void LoadContent()
    {
        capture = new GpuCapture(GraphicsDevice);
        Capture.Backend = capture;
        renderer = new SpriteBatchRenderer(GraphicsDevice);
        blit = new SpriteBatch(GraphicsDevice);
        engine = new Engine(options.Seed, audioDevice: true);
        engine.Audio.UseDevice(MonoGameAudioDevice.TryOpen());
        UpdateView();
        try
        {
            options.Setup(engine);
        }
        catch (Exception ex)
        {
            Fail($"the game could not start: {ex}");
        }
    }

    private void Fail(string message)
    {
        Failure = message;
        ExitCode = 1;
        Log.Error(message);
        Exit();
    }

    // ================= window size =================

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

    private void ToggleFullScreen()
    {
        applyingSize = true;
        try
        {
            if (!graphics.IsFullScreen)
            {
                var pp = GraphicsDevice.PresentationParameters;
                windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedSize.w;
                graphics.PreferredBackBufferHeight = windowedSize.h;
                graphics.IsFullScreen = false;
            }
            graphics.ApplyChanges();
        }
        catch (Exception ex) { Log.Error($"cannot switch full screen: {ex.Message}"); }
        finally { applyingSize = false; }
        guard.Run("full screen", UpdateView);
    }

    /// <summary>Fits the 16:9 view into the back buffer and tells the engine its size.</summary>
    private void UpdateView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        viewRect = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (view == null || view.Width != viewRect.width || view.Height != viewRect.height)
        {
            view?.Dispose();
            view = null; // a failed re-creation leaves no disposed target behind (drawing skips until the next size)
            view = new RenderTarget2D(GraphicsDevice, viewRect.width, viewRect.height, false, SurfaceFormat.Color, DepthFormat.None);
        }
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
        bool screenshot = options.ScreenshotPath != null;
        float dt = screenshot ? ScreenshotDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        var e = engine;
        guard.Run("frame", () =>
        {
            if (!screenshot) FeedInput(e.Input);
            e.Frame(dt);
        });
        framesRun++;
        if (engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void FeedInput(InputState input)
    {
        // The game pauses itself when the window is put aside.
        App.IsFocused = IsActive;
        input.PushPad(pad.Read());
        var keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.F11) && !previousKeys.IsKeyDown(Keys.F11)) ToggleFullScreen();
        foreach (var (xna, key) in KeyMap.Pairs)
        {
            bool now = keys.IsKeyDown(xna), before = previousKeys.IsKeyDown(xna);
            if (now && !before) input.PushKeyDown(key);
            else if (!now && before) input.PushKeyUp(key);
        }
        previousKeys = keys;

        var mouse = Mouse.GetState();
        var p = Letterbox.WindowToView(viewRect, viewRect.width, viewRect.height, mouse.X, mouse.Y);
        var point = new Microsoft.Xna.Framework.Vector2(p.X, p.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // A press only starts inside the focused window; a release always ends it.
        if (down && !pointerHeld && IsActive) { input.PushPointerDown(point.X, point.Y); pointerHeld = true; }
        else if (!down && pointerHeld) { input.PushPointerUp(point.X, point.Y); pointerHeld = false; }
        else if (point != lastPointer) input.PushPointerMove(point.X, point.Y);
        lastPointer = point;
        // One notch of a common wheel is 120.
        if (mouse.ScrollWheelValue != lastWheel && IsActive) input.PushScroll((mouse.ScrollWheelValue - lastWheel) / 120f);
        lastWheel = mouse.ScrollWheelValue;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (engine == null || renderer == null || view == null || blit == null || Failure != null) return;
        var (e, r, v, b) = (engine, renderer, view, blit);
        guard.Run("draw", () =>
        {
            GraphicsDevice.SetRenderTarget(v);
            try { e.Draw(r); }
            finally { GraphicsDevice.SetRenderTarget(null); }
        });
        guard.Run("present", () =>
        {
            GraphicsDevice.Clear(XnaColor.Black);
            b.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            try { b.Draw(v, new XnaRect(viewRect.x, viewRect.y, viewRect.width, viewRect.height), XnaColor.White); }
            finally { b.End(); }
        });

        if (options.ScreenshotPath != null && framesRun >= Math.Max(1, options.Frames)) TakeScreenshot(options.ScreenshotPath);
        base.Draw(gameTime);
    }

    private void TakeScreenshot(string path)
    {
        Picture? picture = null;
        guard.Run("screenshot", () => picture = GpuCapture.ReadBack(view!));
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
        if (Capture.Backend == capture) Capture.Backend = null;
        capture?.Dispose();
        view?.Dispose();
        blit?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
    }
}
