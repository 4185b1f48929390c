using System.Numerics;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Core;

/// <summary>
/// Marks that stay on the floor (blood splats and pools, scorches, rubble) go to the engine's capped decal layer
/// instead of being scene objects that pile up for as long as a fight lasts; a template that is more than a
/// plain picture is still copied as an object.
/// </summary>
public static class Marks
{
    public static (DecalId mark, SceneObject? copy) Leave(SceneObject template, Vector3 at, float rotation)
    {
        if (Decals.CanStamp(template)) return (Engine.Current.Rendering.Decals.Stamp(template, at, rotation), null);
        return (default, SceneObject.Instantiate(template, at, rotation));
    }
}
