using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Weapons;

/// <summary>
/// The damage receiver of everything that can be hurt. Its owner registers <see cref="DamageFunc"/>; projectiles
/// call it directly, damage zones through this receiver's trigger hooks (once on entering an explosion zone,
/// every 0.1 s inside a continuous one).
/// </summary>
public sealed class Damage : Component
{
    public const int OutsideDamage = 5;

    public bool damageZonePain;
    public int damage = OutsideDamage;
    public float damageZonePainTimer = 0.1f;
    public float damageZonePainCounter;
    /// <summary>The owner's damage operation, registered at its start step (a later registration replaces it).</summary>
    [NoCopy] public Action<int>? DamageFunc;
    /// <summary>
    /// Where the hit about to be taken comes from, as a direction from this receiver (zero: from no one place);
    /// set just before <see cref="DamageFunc"/> by bullets and blasts, read and cleared by the hurt character.
    /// </summary>
    [NoCopy] public System.Numerics.Vector2 hitFrom;

    /// <summary>A bullet travelling along <paramref name="travel"/> is about to hit: it came from the other way.</summary>
    public void FromBullet(System.Numerics.Vector3 travel, bool playerHitsEnemy)
    {
        hitFrom = Vec.Normalized(-travel).XY();
        if (playerHitsEnemy) FightTally.hits++;
    }

    public override void Update()
    {
        if (!damageZonePain) return;
        damageZonePainCounter -= Time.deltaTime;
        if (damageZonePainCounter > 0f) return;
        damageZonePainCounter = damageZonePainTimer;
        DamageFunc?.Invoke(damage);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.DamageZone)) return;
        var zone = other.gameObject.GetComponent<DamageZone>();
        if (zone == null) return;
        if (zone.explode)
        {
            hitFrom = (other.transform.Position - transform.Position).XY();
            if (hitFrom.LengthSquared() > 1e-6f) hitFrom = System.Numerics.Vector2.Normalize(hitFrom);
            DamageFunc?.Invoke(zone.damage);
        }
        else
        {
            damageZonePain = true;
            damage = zone.damage;
        }
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.DamageZone)) return;
        damageZonePain = false;
        damage = OutsideDamage;
    }
}
