using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Weapons;

/// <summary>
/// Lets bullets set off a hazard (an explosive, a lamp): a collider tagged "bullet" entering this object's
/// trigger hurts its damage receiver like a small explosion zone. Reading the bullet by its tag, as breakable
/// tiles do, keeps bullets to one collider each.
/// </summary>
public sealed class BulletHit : Component
{
    public int damage = DamageZone.ExplosionDamage;
    [NoCopy] private Damage? receiver;

    public override void Start() => receiver = GetComponent<Damage>();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Bullet)) return;
        (receiver ??= GetComponent<Damage>())?.DamageFunc?.Invoke(damage);
    }
}
