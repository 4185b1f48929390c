/*
 * Checks the maths that ties world units, view pixels and window pixels together. The tests read
 * one chain from different ends: Camera converts pointer positions with y counted from the bottom,
 * ViewTransform places drawings with y counted from the top, and Letterbox places the view inside
 * the window. Camera tests start with TestEngine.Create and build their camera through MakeCamera,
 * while the ViewTransform and Letterbox maths is also called directly with plain numbers. Camera
 * and ViewTransform must agree, or a click would land beside the thing that is drawn.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RenderViewTests
{
    /// <summary>
    /// The size is half the visible height in world units, so 180 on a 720 pixel high view gives
    /// 720 / (2 * 180) = 2 pixels per unit.
    /// </summary>
    private static Camera MakeCamera(Engine e, Vector3 at, float size)
    {
        var o = new SceneObject("cam");
        o.transform.Position = at;
        var c = o.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    [Theory]
    // screen (bottom-left origin) -> world, camera at (100, 50) with half height 180 on a 1280x720 view (2 px per unit)
    [InlineData(640f, 360f, 100f, 50f)]
    [InlineData(0f, 0f, -220f, -130f)]
    [InlineData(1280f, 720f, 420f, 230f)]
    [InlineData(650f, 340f, 105f, 40f)]
    public void Camera_converts_screen_points_to_world_and_back(float sx, float sy, float wx, float wy)
    {
        var e = TestEngine.Create();
        var cam = MakeCamera(e, new Vector3(100, 50, -10), 180f);
        // The offset from the view's centre is divided by the zoom and added to the camera
        // position: x 650 gives 100 + (650 - 640) / 2 = 105, y 340 gives 50 + (340 - 360) / 2 =
        // 40. The z of 10 is a distance from the camera at -10, hence world z 0.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0f, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Camera_follows_the_view_size()
    {
        var e = TestEngine.Create();
        var cam = MakeCamera(e, Vector3.Zero, 90f);
        // The view size changes after the camera exists, so a camera that stored the size at
        // creation would fail here. The zoom becomes 1080 / 180 = 6, and the right edge lies 960 /
        // 6 = 160 units from the centre.
        e.Rendering.ScreenWidth = 1920;
        e.Rendering.ScreenHeight = 1080;
        Assert.Equal(180f / 1080f, cam.UnitsPerPixel, 6);
        var top = cam.ScreenToWorldPoint(new Vector3(1920, 1080, 0));
        Assert.Equal(160f, top.X, 3);
        Assert.Equal(90f, top.Y, 3);
    }

    [Fact]
    public void Drawing_transform_agrees_with_the_camera_with_y_flipped()
    {
        var e = TestEngine.Create();
        var cam = MakeCamera(e, new Vector3(-30, 12, 0), 120f);
        var view = ViewTransform.For(cam, e.Rendering.ScreenWidth, e.Rendering.ScreenHeight);
        foreach (var p in new[] { new Vector2(-30, 12), new Vector2(0, 0), new Vector2(200, -90), new Vector2(-250.5f, 131.25f) })
        {
            var screen = cam.WorldToScreenPoint(p.ToV3());
            var drawn = view.WorldToView(p);
            Assert.Equal(screen.X, drawn.X, 3);
            // The two y values count from opposite edges, so together they make the screen height.
            Assert.Equal(e.Rendering.ScreenHeight - screen.Y, drawn.Y, 3);
            var back = view.ViewToWorld(drawn);
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // The top edge of the view is orthographicSize above the camera.
        Assert.Equal(0f, view.WorldToView(new Vector2(-30, 132)).Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Drawing_transform_survives_a_bad_camera_size(float size)
    {
        // Dividing the view height by a size of zero would give an infinite zoom, and NaN would
        // spread into each mapped point.
        var v = new ViewTransform(0, 0, size, 1280, 720);
        Assert.True(float.IsFinite(v.PixelsPerUnit) && v.PixelsPerUnit > 0);
    }

    [Theory]
    // half height asked, view height -> whole pixels per unit
    [InlineData(200f, 720, 2f)]    // 1.8 asked
    [InlineData(200f, 1080, 3f)]   // 2.7
    [InlineData(200f, 900, 2f)]    // 2.25
    [InlineData(200f, 1440, 4f)]   // 3.6
    [InlineData(200f, 2160, 5f)]   // 5.4
    [InlineData(200f, 300, 1f)]    // 0.75: never below one pixel per unit
    [InlineData(200f, 100, 0.25f)] // far too small for any whole zoom: the asked one
    [InlineData(176f, 720, 2f)]
    public void Pixel_perfect_zoom_is_the_nearest_whole_number(float size, int height, float zoom)
    {
        // The asked zoom is height / (2 * size): 900 / 400 = 2.25 rounds to 2, and 300 / 400 =
        // 0.75 rounds up to 1.
        Assert.Equal(zoom, ViewTransform.Zoom(size, height, pixelPerfect: true), 5);
        Assert.Equal(height / (2f * size), ViewTransform.Zoom(size, height, pixelPerfect: false), 5);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)] // odd sizes: the centre still falls on a pixel corner
    [InlineData(1920, 1080)]
    public void Pixel_perfect_views_put_every_world_unit_on_a_pixel_edge(int w, int h)
    {
        var e = TestEngine.Create();
        e.Rendering.ScreenWidth = w;
        e.Rendering.ScreenHeight = h;
        // The camera sits at a fraction of a unit on purpose: a whole zoom alone would still leave
        // world units between pixels, so the view's origin has to snap as well.
        var cam = MakeCamera(e, new Vector3(100.37f, -50.81f, -10), 200f);
        cam.pixelPerfect = true;
        var view = ViewTransform.For(cam, w, h);
        for (int x = -3; x <= 3; x++)
        {
            var p = view.WorldToView(new Vector2(100 + x * 7, -50 - x * 3));
            Assert.Equal(MathF.Round(p.X), p.X, 3);
            Assert.Equal(MathF.Round(p.Y), p.Y, 3);
            // Pointer mapping agrees with what is drawn.
            var world = cam.ScreenToWorldPoint(new Vector3(p.X, h - p.Y, 0));
            Assert.Equal(100 + x * 7, world.X, 3);
            Assert.Equal(-50 - x * 3, world.Y, 3);
        }
        // The visible height follows the rounded zoom, not the asked size: at 720 pixels the zoom
        // 1.8 becomes 2, so 180 units show above the centre instead of 200.
        Assert.Equal(h * 0.5f / view.PixelsPerUnit, cam.VisibleHalfHeight, 3);
    }

    [Theory]
    // window -> view rectangle (x, y, w, h)
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1600, 720, 160, 0, 1280, 720)]     // wide: bars left and right
    [InlineData(1280, 1024, 0, 152, 1280, 720)]    // tall: bars above and below
    [InlineData(801, 600, 0, 75, 801, 450)]
    [InlineData(1000, 451, 99, 0, 801, 451)]
    [InlineData(0, 0, 0, 0, 1, 1)]                 // minimised: never empty
    [InlineData(3, 1, 1, 0, 1, 1)]
    public void Letterbox_fits_the_largest_centred_16_by_9_view(int ww, int wh, int x, int y, int w, int h)
    {
        // The tighter side sets the scale and fractions are dropped: 801x600 gives 801 * 9 / 16 =
        // 450.56, so 450 high with (600 - 450) / 2 = 75 above. For 1000x451 the width is 801 and
        // the left bar 199 / 2 = 99.
        Assert.Equal(new PixelRect(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Fact]
    public void Window_points_map_into_the_letterboxed_view()
    {
        var rect = Letterbox.Fit(1600, 720);
        Assert.Equal(Vector2.Zero, Letterbox.WindowToView(rect, rect.width, rect.height, 160, 0));
        Assert.Equal(new Vector2(1280, 720), Letterbox.WindowToView(rect, rect.width, rect.height, 1440, 720));
        // Points on a bar are not clamped, so a caller can tell from the negative x that the
        // pointer is outside the view.
        Assert.Equal(new Vector2(-160, 10), Letterbox.WindowToView(rect, rect.width, rect.height, 0, 10)); // on a bar
        // A view rendered at a different resolution than its window rectangle scales the point.
        Assert.Equal(new Vector2(640, 360), Letterbox.WindowToView(rect, 1280 * 2, 720 * 2, 160 + 320, 180));
    }
}
