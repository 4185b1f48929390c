using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Moves background layers against the camera's movement, each by its depth (z) and eased by
/// <see cref="smoothing"/>, the fraction of the way to its goal covered per second.
/// </summary>
public sealed class Parallaxing : Component
{
    public List<Transform> backgrounds = new();
    private List<float> parallaxScales = new();
    public float smoothing = 1f;
    [NoCopy] private Transform? cam;
    private Vector3 previousCamPos;

    public override void Awake() => cam = Camera.main?.transform;

    public override void Start()
    {
        if (!cam.IsAlive()) cam = Camera.main?.transform;
        if (cam != null) previousCamPos = cam.Position;
        parallaxScales = new List<float>(backgrounds.Count);
        foreach (var b in backgrounds) parallaxScales.Add(b.IsAlive() ? -b.Position.Z : 0f);
    }

    public override void Update()
    {
        if (!cam.IsAlive()) return;
        var c = cam!.Position;
        float t = Math.Clamp(smoothing * Time.deltaTime, 0f, 1f);
        for (int i = 0; i < backgrounds.Count; i++)
        {
            var layer = backgrounds[i];
            if (!layer.IsAlive()) continue;
            float px = (previousCamPos.X - c.X) * parallaxScales[i];
            float py = (previousCamPos.Y - c.Y) * parallaxScales[i];
            var p = layer.Position;
            var goal = new Vector3(p.X + px, p.Y + py, p.Z);
            layer.Position = Vector3.Lerp(p, goal, t);
        }
        previousCamPos = c;
    }
}
