using Roomfire.Platform.Core;

namespace Roomfire.Game.Weapons;

/// <summary>A trigger area tagged "damageZone": an explosion zone hurts 30 once on entry, a continuous one 5 every tick.</summary>
public sealed class DamageZone : Component
{
    public const int ExplosionDamage = 30, ContinuousDamage = 5;

    public int damage = 1;
    public bool explode = true;

    // The zone's kind decides its damage; a value set on the template does not survive.
    public override void Start() => damage = explode ? ExplosionDamage : ContinuousDamage;
}
