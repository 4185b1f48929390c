using Microsoft.Xna.Framework.Graphics;

namespace Roomfire.Platform;

/// <summary>
/// Renders one camera's view of the world into an off-screen picture. Needs the open window's graphics device;
/// headless (no window) every call logs an error and returns false/null.
/// </summary>
public static class Capture
{
    public const int MaxSize = 8192;
    private static SpriteBatchRenderer? captureRenderer;

    /// <summary>A window's graphics device is there to render with (false headless).</summary>
    public static bool CanRender => WindowHost.Device is { IsDisposed: false };

    /// <summary>The world through <paramref name="cam"/> at width x height pixels (the interface is not included).</summary>
    public static Picture? RenderCamera(Camera cam, int width, int height)
    {
        if (!cam.IsAlive()) { Log.Error("capture: the camera is not alive"); return null; }
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            Log.Error($"capture: size {width}x{height} is outside 1..{MaxSize}");
            return null;
        }
        var device = WindowHost.Device;
        if (device == null || device.IsDisposed)
        {
            Log.Error("capture: no graphics device (running without a window)");
            return null;
        }
        var engine = cam.gameObject.engine ?? Engine.Current;
        if (captureRenderer == null || captureRenderer.Device != device)
        {
            captureRenderer?.Dispose();
            captureRenderer = new SpriteBatchRenderer(device);
        }
        var previous = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        try
        {
            device.SetRenderTarget(target);
            captureRenderer.RenderWorld(engine, cam, width, height);
        }
        finally
        {
            device.SetRenderTargets(previous.Length == 0 ? null : previous);
        }
        return ReadBack(target);
    }

    /// <summary>Renders and writes a PNG; false (with a logged reason) when there is no device or the file cannot be written.</summary>
    public static bool RenderCameraToPng(Camera cam, int width, int height, string path)
    {
        var picture = RenderCamera(cam, width, height);
        return picture != null && picture.SaveAsPng(path);
    }

    /// <summary>The render target's pixels as a picture (RGBA bytes are the packed layout on little-endian machines).</summary>
    internal static Picture ReadBack(RenderTarget2D target)
    {
        var px = new uint[target.Width * target.Height];
        target.GetData(px);
        return new Picture(target.Width, target.Height, px);
    }
}
