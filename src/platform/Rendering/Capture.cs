using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// Renders one camera's view of the world into an off-screen picture. Needs the open window's capture
/// (<see cref="Backend"/>); headless (no window) every call logs an error and returns false/null.
/// </summary>
public static class Capture
{
    public const int MaxSize = 8192;

    [ThreadStatic] private static WorldDrawList? captureList;

    /// <summary>Set by the window host while its graphics device is open; null otherwise.</summary>
    public static ICameraCapture? Backend { get; set; }

    /// <summary>A window's graphics device is there to render with (false headless).</summary>
    public static bool CanRender => Backend != null;

    /// <summary>The world through <paramref name="cam"/> at width x height pixels (the interface is not included).</summary>
    public static Picture? RenderCamera(Camera cam, int width, int height)
    {
        if (!cam.IsAlive()) { Log.Error("capture: the camera is not alive"); return null; }
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            Log.Error($"capture: size {width}x{height} is outside 1..{MaxSize}");
            return null;
        }
        var backend = Backend;
        if (backend == null)
        {
            Log.Error("capture: no graphics device (running without a window)");
            return null;
        }
        try
        {
            var engine = cam.gameObject.engine ?? Engine.Current;
            // Its own list: the window's keeps its order for the main camera.
            var list = captureList ??= new WorldDrawList();
            list.Build(engine.Rendering, cam, width, height);
            return backend.RenderCamera(list, width, height);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"capture: {ex.Message}");
            return null;
        }
    }

    /// <summary>Renders and writes a PNG; false (with a logged reason) when there is no device or the file cannot be written.</summary>
    public static bool RenderCameraToPng(Camera cam, int width, int height, string path)
    {
        var picture = RenderCamera(cam, width, height);
        return picture != null && picture.SaveAsPng(path);
    }
}
