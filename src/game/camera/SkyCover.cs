namespace Roomfire.Game;

/// <summary>
/// Keeps a sky sprite over the whole view: on the main camera, scaled to the view and a margin (so a shake
/// never bares an edge). Laid on a plain pixel, so the scaling costs nothing in pixel-perfectness.
/// </summary>
public sealed class SkyCover : Component
{
    /// <summary>World units beyond each edge of the view.</summary>
    public float margin = 64f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (!cam.IsAlive()) return;
        var c = cam!.transform.Position;
        float h = cam.VisibleHalfHeight, w = h * cam.pixelWidth / Math.Max(1, cam.pixelHeight);
        transform.Position = new System.Numerics.Vector3(c.X, c.Y, transform.Position.Z);
        transform.LocalScale = new System.Numerics.Vector3(2 * (w + margin), 2 * (h + margin), 1f);
    }
}
