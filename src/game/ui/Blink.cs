using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>Pulses the alpha of the texts and images on its object, on real time (it runs while paused too).</summary>
public sealed class Blink : Component
{
    public float period = 1.2f;
    public float minAlpha = 0.25f;
    [NoCopy] private List<Graphic> graphics = new();

    public override void Start() => graphics = gameObject.GetComponents<Graphic>();

    public override void Update()
    {
        if (!(period > 0f)) return;
        float t = Time.realtimeSinceStartup % period / period;
        float a = minAlpha + (1f - minAlpha) * (0.5f + 0.5f * MathF.Cos(t * MathF.Tau));
        foreach (var g in graphics)
            if (g.IsAlive()) g.color = new Color(g.color.r, g.color.g, g.color.b, a);
    }
}
