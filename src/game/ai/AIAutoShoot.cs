using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.AI;

/// <summary>
/// The eyes and trigger finger of every character, both sides: one sight ray a frame towards the target,
/// hearing of a firing target beyond sight, the reaction delay and the fire-rate gate. On the player it is
/// auto-aim and auto-fire, and it carries the manual fire of the held pointer.
/// </summary>
public sealed class AIAutoShoot : Component
{
    /// <summary>Length of the sight ray: the whole level.</summary>
    public const float SightRayLength = 99999f;

    private float visibilityDist;
    private float reactDist;
    public float aiReactTimer;
    private float aiReactCounter;
    private float timeToFire;
    /// <summary>The target is seen this frame.</summary>
    public bool seeing;
    [NoCopy] private CharacterDamage? damage;
    [NoCopy] private CharacterData? data;
    [NoCopy] private Weapon? weapon;
    [NoCopy] private WeaponShoot? weaponShoot;
    [NoCopy] private Character? charr;
    /// <summary>This side's sight mask: the other side's torsos and whatever blocks sight.</summary>
    public LayerMask seePlayer;
    [NoCopy] private EnemyAI? ai;
    /// <summary>Torso to target, refreshed every frame that has a target, seen or not.</summary>
    public float targetDist;
    [NoCopy] private AIParams? aiParams;
    // The target's shooting component, looked up again only when the target changes.
    [NoCopy] private Transform? noiseOf;
    [NoCopy] private WeaponShoot? targetShoot;

    public override void Start()
    {
        damage = GetComponent<CharacterDamage>();
        ai = GetComponent<EnemyAI>();
        charr = GetComponent<Character>();
        data = GetComponent<CharacterData>();
        weapon = GetComponent<Weapon>();
        weaponShoot = GetComponent<WeaponShoot>();
        var gm = GameMaster.gm!;
        bool player = charr != null && charr.isPlayer;
        aiParams = player ? gm.aiPlayer : gm.aiEnemy;
        seePlayer = player ? gm.seeEnemy : gm.seePlayer;
        aiReactTimer = aiParams.shootReactTimer;
        visibilityDist = aiParams.visibilityDist;
        reactDist = aiParams.reactDist;
    }

    public override void Update()
    {
        ShootButton();
        Aim();
        Shooting();
    }

    /// <summary>Manual fire: the player holding the pointer in manual aiming mode.</summary>
    public void ShootButton()
    {
        if (charr != null && charr.isPlayer && weapon?.characterCtrl != null && weapon.characterCtrl.isShoot) Shoot();
    }

    /// <summary>The sight test: sets <see cref="seeing"/> and <see cref="targetDist"/>, and <see cref="EnemyAI.chasing"/> on hearing.</summary>
    public void Aim()
    {
        if (data == null || !data.allive || charr == null) { seeing = false; return; }
        var target = charr.target;
        var torso = charr.torsoTransform;
        if (!target.IsAlive() || torso == null) { seeing = false; return; }
        var from = torso.Position;
        var to = target!.Position;
        targetDist = Vector3.Distance(to, from);
        bool noise = TargetNoise(target);
        // Beyond both sight and hearing nothing the ray could meet changes the outcome: no ray.
        if (!(targetDist < MathF.Max(visibilityDist, reactDist)))
        {
            Physics2D.queriesStartInColliders = false;
            seeing = false;
            return;
        }
        var hit = Physics2D.Raycast(from.XY(), (to - from).XY(), SightRayLength, seePlayer);
        // From here on no AI ray is stopped by its caster's own body.
        Physics2D.queriesStartInColliders = false;
        // Any collider of the other side in the line counts: the target is seen through a team-mate.
        if (hit && hit.collider!.gameObject.Tag == charr.targetTag)
        {
            if (targetDist < visibilityDist) { seeing = true; return; }
            if (noise && targetDist < reactDist && ai != null) ai.chasing = true;
        }
        seeing = false;
    }

    private bool TargetNoise(Transform target)
    {
        if (!ReferenceEquals(target, noiseOf))
        {
            noiseOf = target;
            targetShoot = GameMaster.SearchCharacter(target)?.gameObject.GetComponent<WeaponShoot>();
        }
        return targetShoot != null && targetShoot.isNoise;
    }

    /// <summary>The reaction delay, then a fire request every frame while the target stays seen.</summary>
    public void Shooting()
    {
        if (!seeing || (damage != null && damage.shoke))
        {
            aiReactCounter = ReactDelay();
            return;
        }
        if (aiReactCounter > 0f)
        {
            aiReactCounter -= Time.deltaTime;
            return;
        }
        Shoot();
    }

    /// <summary>
    /// The reaction delay of this character: an enemy's is scaled by the difficulty, read as it stands, so a
    /// choice made in the pause menu holds for the enemies already in the level.
    /// </summary>
    public float ReactDelay() => charr != null && !charr.isPlayer ? aiReactTimer * Difficulty.ReactFactor(Difficulty.Current) : aiReactTimer;

    /// <summary>The fire-rate gate in front of <see cref="WeaponShoot.Shoot"/>; manual and automatic fire share it.</summary>
    public void Shoot()
    {
        var gun = weapon?.selectedGun;
        if (gun == null || weaponShoot == null) return;
        if (gun.fireRate == 0f)
        {
            weaponShoot.Shoot();
            return;
        }
        if (Time.time > timeToFire)
        {
            timeToFire = Time.time + 1f / gun.fireRate;
            weaponShoot.Shoot();
        }
    }
}
