using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Weapons;

/// <summary>
/// Makes a damage receiver explosive: once it has taken more than 100 damage it bursts into fire (once) and the
/// whole explosive object, its parent, is removed.
/// </summary>
public sealed class Explosive : Component
{
    public const float FireRise = 0.4f, FireSeconds = 1f;

    [NoCopy] public SceneObject? explosionFire;
    public int health = 100;
    public bool killed;

    public override void Start()
    {
        explosionFire = GameMaster.gm.IsAlive() ? GameMaster.gm!.explosionFire : null;
        var receiver = GetComponent<Damage>();
        if (receiver != null) receiver.DamageFunc = Damage;
    }

    public void Damage(int damage)
    {
        health -= damage;
        if (health >= 0 || killed) return;
        killed = true;
        // Burst before its own start step (set off in the frame it appeared): the fire is looked up now.
        if (explosionFire == null && GameMaster.gm.IsAlive()) explosionFire = GameMaster.gm!.explosionFire;
        if (explosionFire != null)
        {
            var fire = SceneObject.Instantiate(explosionFire, transform.Position + new Vector3(0, FireRise, 0), transform.Rotation);
            SceneObject.Destroy(fire, FireSeconds);
        }
        SceneObject.Destroy((transform.Parent ?? transform).gameObject);
    }
}
