using Roomfire.Platform.UI;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// One frame to draw, as the engine hands it to its backend (<see cref="IRenderer"/>): the view size, the world
/// through the main camera, then the interface (canvases and the GUI pass) drawn over all of the world in its
/// own order. Reused from frame to frame; valid during the <see cref="IRenderer.Render"/> call.
/// </summary>
public sealed class DrawFrame
{
    private readonly List<UiDrawItem> ui = new();

    /// <summary>The view in pixels (the letterboxed area of the window; 1280x720 headless).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public WorldDrawList World { get; } = new();
    /// <summary>The interface, back to front, in view pixels from the top-left.</summary>
    public IReadOnlyList<UiDrawItem> Interface => ui;

    internal void Build(Engine engine)
    {
        var r = engine.Rendering;
        Width = Math.Max(1, r.ScreenWidth);
        Height = Math.Max(1, r.ScreenHeight);
        World.Build(r, r.MainCamera, Width, Height);
        engine.Ui.BuildDrawList(engine, ui);
    }
}
