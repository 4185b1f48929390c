using System.Numerics;

namespace Roomfire.Platform.Rendering;

/// <summary>Where the game's view lies in a window of any size.</summary>
public static class Letterbox
{
    public const int AspectWidth = 16, AspectHeight = 9;

    /// <summary>
    /// The largest 16:9 rectangle centred in the window (bars left/right or top/bottom); at least 1x1 so a
    /// minimised window never yields an empty view.
    /// </summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, int aspectW = AspectWidth, int aspectH = AspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (aspectW <= 0 || aspectH <= 0) return new PixelRect(0, 0, windowWidth, windowHeight);
        int w, h;
        // Compare in integers so exact 16:9 windows fill exactly.
        if ((long)windowWidth * aspectH > (long)windowHeight * aspectW)
        {
            h = windowHeight;
            w = (int)((long)h * aspectW / aspectH);
        }
        else
        {
            w = windowWidth;
            h = (int)((long)w * aspectH / aspectW);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (client pixels) in view pixels (top-left origin of the view); may lie outside the view.</summary>
    public static Vector2 WindowToView(PixelRect view, int viewPixelWidth, int viewPixelHeight, float wx, float wy)
    {
        float sx = view.width > 0 ? (float)viewPixelWidth / view.width : 1f;
        float sy = view.height > 0 ? (float)viewPixelHeight / view.height : 1f;
        return new Vector2((wx - view.x) * sx, (wy - view.y) * sy);
    }
}
