using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// What the world pass draws through one camera: its view, the background to clear with, and the sprites in
/// back-to-front order (<see cref="WorldDrawItem"/>: world placement, the backend maps it through
/// <see cref="View"/>). One list per consumer (the window, an off-screen capture): it keeps its order from frame
/// to frame and repairs it, so building it again each frame costs little (see <see cref="SpriteOrder"/>).
/// </summary>
public sealed class WorldDrawList
{
    internal readonly SpriteOrder order = new();

    /// <summary>The camera drawn through; null when there is none (the backend clears to black).</summary>
    public Camera? Camera { get; private set; }
    public ViewTransform View { get; private set; }
    /// <summary>The camera's background colour (opaque black without a camera).</summary>
    public Color Background { get; private set; } = new(0, 0, 0, 1);

    /// <summary>The sprites to draw, back to front; empty without a camera.</summary>
    public ReadOnlySpan<WorldDrawItem> Items => Camera == null ? default : order.Items;

    /// <summary>Brings the list up to date with the registry's sprites and decals as seen through the camera at that size.</summary>
    public void Build(RenderRegistry registry, Camera? camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (camera == null || camera.destroyed)
        {
            Camera = null;
            Background = new Color(0, 0, 0, 1);
            View = new ViewTransform(0, 0, 1, width, height);
            return;
        }
        Camera = camera;
        var bg = camera.backgroundColor;
        Background = new Color(bg.r, bg.g, bg.b, 1f);
        View = ViewTransform.For(camera, width, height);
        order.Update(registry, View); // static sprites of the chunks in view only
    }
}
