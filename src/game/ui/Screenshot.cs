using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.UI;

/// <summary>
/// On K (or <see cref="TakeHiResShot"/>) renders this object's camera into a large picture and writes it as a
/// PNG into the "screenshots" folder of the application's data directory. A request that cannot be met (no
/// window, a failed write) is dropped and said once, never retried every frame.
/// </summary>
public sealed class Screenshot : Component
{
    public int resWidth = 2550;
    public int resHeight = 3300;
    public bool takeHiResShot;

    [NoCopy] private bool reportedNoWindow, reportedFailure;

    public const string Folder = "screenshots";

    public void TakeHiResShot() => takeHiResShot = true;

    /// <summary>"{data}/screenshots/screen_{w}x{h}_{yyyy-MM-dd_HH-mm-ss}.png".</summary>
    public static string ScreenShotName(int width, int height) => ScreenShotName(width, height, App.LocalNowFormatted("yyyy-MM-dd_HH-mm-ss"));

    public static string ScreenShotName(int width, int height, string stamp)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/screen_{2}x{3}_{4}.png",
            App.DataPath.TrimEnd('/', '\\'), Folder, width, height, stamp);

    public override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.K)) takeHiResShot = true;
        if (!takeHiResShot) return;
        takeHiResShot = false;
        if (!Capture.CanRender)
        {
            if (!reportedNoWindow) Log.Info("screenshot: not possible without a window");
            reportedNoWindow = true;
            return;
        }
        var cam = GetComponent<Camera>();
        var picture = cam == null ? null : Capture.RenderCamera(cam, resWidth, resHeight);
        if (picture == null)
        {
            Failed("the camera could not be rendered");
            return;
        }
        // The picture is opaque RGB: the sky's alpha is not part of it.
        var px = picture.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] |= 0xFF000000u;
        var path = ScreenShotName(resWidth, resHeight);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, picture.EncodePng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed($"cannot write {path}: {ex.Message}");
            return;
        }
        Log.Line($"Took screenshot to: {path}");
    }

    private void Failed(string why)
    {
        if (!reportedFailure) Log.Error($"screenshot: {why}");
        reportedFailure = true;
    }
}
