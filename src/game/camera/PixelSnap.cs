using Roomfire.Platform.Core;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Holds its object on whole world units under a parent that moves by fractions (a parallax layer), so the
/// art pixels of what hangs below stay on whole screen pixels.
/// </summary>
public sealed class PixelSnap : Component
{
    public override void LateUpdate()
    {
        var parent = transform.Parent;
        if (parent == null) return;
        var p = parent.Position;
        var snapped = new System.Numerics.Vector3(MathF.Round(p.X) - p.X, MathF.Round(p.Y) - p.Y, 0f);
        if (snapped != transform.LocalPosition) transform.LocalPosition = snapped;
    }
}
