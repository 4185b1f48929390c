using System.Globalization;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The frame-time and frame-rate readout in the top-left corner, just below the status display when it is
/// shown, switched by <see cref="GameMaster.Fps"/>. It smooths the real time each frame took, from the first
/// frame it sees: on game time it decayed to "0.0 ms (99999 fps)" while paused, which no frame took.
/// </summary>
public sealed class DrawFPS : Component
{
    public float deltaTime;

    public static readonly Color TextColor = new(0f, 0.78f, 1f, 1f);

    /// <summary>Pixels between the status display and the readout.</summary>
    public const int Gap = 4;

    // The text is made again only when what it shows changes: the readout allocates nothing on steady frames.
    [NoCopy] private string shown = "";
    [NoCopy] private (double ms, double fps) shownFor = (double.NaN, double.NaN);

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        deltaTime = deltaTime > 0f ? deltaTime + (dt - deltaTime) * 0.1f : dt;
    }

    public override void OnGUI()
    {
        int w = Screen.width, h = Height(Screen.height);
        // The figures as shown: tenths of a millisecond and whole frames per second.
        var key = (Math.Round(deltaTime * 10000.0), Math.Round(Rate(deltaTime)));
        if (!key.Equals(shownFor))
        {
            shown = Text(deltaTime);
            shownFor = key;
        }
        var (x, y) = Corner();
        GUI.Label(new RectF(x, y, w - x, h), shown, h, TextColor, TextAnchor.UpperLeft);
    }

    /// <summary>The readout's top-left in view pixels: under the status display, in line with it, while it is shown; else the view's corner.</summary>
    public static (float x, float y) Corner()
    {
        var panel = StatusIndicator.status.IsAlive() ? StatusIndicator.status!.panel : null;
        if (panel == null || !panel.gameObject.ActiveInHierarchy) return (0, 0);
        var r = panel.GetScreenRect();
        return r.height > 0 ? (MathF.Max(0, MathF.Round(r.x)), MathF.Ceiling(r.yMax) + Gap) : (0, 0);
    }

    /// <summary>The readout's height and font size for a view of <paramref name="screenHeight"/> pixels.</summary>
    public static int Height(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>The highest frame rate shown: paused, the frame time decays to nothing and 1 / 0 is no figure.</summary>
    public const float MaxRate = 99999f;

    public static float Rate(float deltaTime) => deltaTime > 1f / MaxRate ? 1f / deltaTime : MaxRate;

    public static string Text(float deltaTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, Rate(deltaTime));
}
