using System.Globalization;
using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// The frame-time and frame-rate readout in the top-left corner, switched by <see cref="GameMaster.Fps"/>.
/// The frame time is smoothed on game time, so while paused it decays and the rate shown grows.
/// </summary>
public sealed class DrawFPS : Component
{
    public float deltaTime;

    public static readonly Color TextColor = new(0f, 0.78f, 1f, 1f);

    public override void Update() => deltaTime += (Time.deltaTime - deltaTime) * 0.1f;

    public override void OnGUI()
    {
        int w = Screen.width, h = Height(Screen.height);
        GUI.Label(new RectF(0, 0, w, h), Text(deltaTime), h, TextColor, TextAnchor.UpperLeft);
    }

    /// <summary>The readout's height and font size for a view of <paramref name="screenHeight"/> pixels.</summary>
    public static int Height(int screenHeight) => screenHeight * 2 / 100;

    public static string Text(float deltaTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
