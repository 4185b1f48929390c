using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;

namespace Roomfire.Game.Weapons;

/// <summary>
/// Throws the particle burst on its object along the object's own facing (plus an offset): hit sparks fly back
/// the way the bullet came, blood on the way it went.
/// </summary>
public sealed class ImpactBurst : Component
{
    public float angleOffset = 180f;

    public override void Start()
    {
        var burst = GetComponent<ParticleBurst>();
        if (burst == null) return;
        burst.settings.directionAngle = transform.Rotation + angleOffset;
        burst.Burst();
    }
}
