using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Shows a <see cref="Sky"/>'s two layered sprites as the view's clear colour: the colour they make laid one over
/// the other. Clearing costs nothing, while two sprites over the whole view cost two full fills of the screen
/// on a software renderer; so the sprites carry the colours and are not drawn themselves.
/// </summary>
public sealed class SkyToView : Component
{
    public Sky? sky;

    public override void Start()
    {
        if (sky?.clr1 != null) sky.clr1.enabled = false;
        if (sky?.clr2 != null) sky.clr2.enabled = false;
    }

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (sky?.clr1 == null || sky.clr2 == null || !cam.IsAlive()) return;
        Color a = sky.clr1.color, b = sky.clr2.color;
        // clr1 over black, then clr2 over that: straight alpha, as the sprites would draw.
        float r = a.r * a.a * (1 - b.a) + b.r * b.a;
        float g = a.g * a.a * (1 - b.a) + b.g * b.a;
        float bl = a.b * a.a * (1 - b.a) + b.b * b.a;
        cam!.backgroundColor = new Color(r, g, bl, 1f);
    }
}
