/*
 * Takes hits through a callback and turns them into a death one step later. Start hands DamageChar
 * to the Damage component; DamageChar changes health and may clear data.allive, and Update calls
 * Kill when it finds that flag cleared. CharacterData can clear the same flag from its key check,
 * so a death need not come from a hit. The shoke flag and its counter run beside this and concern
 * enemies only.
 */
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Characters;

/// <summary>
/// Where damage enters a character and where a dead one leaves: a hit lowers health (and briefly stuns an enemy);
/// at 0 or below the next frame step stops the character, plays a death cry, leaves a corpse and the gun as a
/// pick-up, respawns the player while lives last, and removes the character.
/// </summary>
public sealed class CharacterDamage : Component
{
    [NoCopy] public CharacterData? data;
    [NoCopy] public Character? character;
    [NoCopy] public Weapon? weapon;
    [NoCopy] public Respawner? respawner;
    /// <summary>
    /// True while an enemy is stunned; set by a hit it survives and cleared by ShokeTimer.
    /// </summary>
    public bool shoke;
    public float shokeTimer = 0.3f;
    public float shokeCounter;
    [NoCopy] public List<Sound> death = new();
    [NoCopy] public SceneObject?[] deathObj = Array.Empty<SceneObject?>();
    [NoCopy] private bool killed;
    [NoCopy] private HitFeedback? feedback;

    public override void Start()
    {
        var gm = GameMaster.gm;
        if (gm.IsAlive())
        {
            // The same list GameMaster holds, so the settings Kill puts on a cry stay on the
            // shared sound.
            death = gm!.death;
            // Timer and counter start equal, so the first stun lasts its full time.
            shokeTimer = shokeCounter = gm.aiEnemyParams.shokeTimer;
        }
        data = GetComponent<CharacterData>();
        character = GetComponent<Character>();
        var receiver = GetComponent<Damage>();
        if (receiver != null) receiver.DamageFunc = DamageChar;
        weapon = GetComponent<Weapon>();
        feedback = GetComponent<HitFeedback>();
        if (character != null && character.isPlayer) respawner = Respawner.respawner;
    }

    public void DamageChar(int damage)
    {
        // An undead character ignores the hit entirely, with no health loss, stun or feedback.
        if (data == null || character == null || data.undead) return;
        data.charData.curHealth -= damage;
        // A hit restarts the regeneration wait: with 1.8 s of 3 left it goes back to 3, and a
        // running regeneration stops. When the counter is still full there is nothing to reset.
        if (character.isPlayer && data.regenWaitCounter != data.regenWaitTimer) data.RegenDone();
        // Health is whole, so 1 survives and 0 dies; it is not clamped, and 10 minus 30 leaves
        // -20.
        if (data.charData.curHealth < 1) data.allive = false;
        else if (!character.isPlayer) shoke = true;
        data.stats?.SetHealth(data.charData.curHealth);
        feedback?.Hurt(character.isPlayer);
    }

    public override void Update()
    {
        if (data != null && !data.allive) Kill();
        ShokeTimer();
    }

    public void ShokeTimer()
    {
        if (character == null || character.isPlayer || !shoke) return;
        if (shokeCounter > 0f) shokeCounter -= Time.deltaTime;
        else
        {
            shoke = false;
            // Refilled here for the next stun, since DamageChar only raises the flag.
            shokeCounter = shokeTimer;
        }
    }

    public void Kill()
    {
        // The removal takes effect at the end of the frame: the character dies once however often it is asked.
        if (killed || character == null) return;
        killed = true;
        // Zeroes the velocity and shows the standing pose.
        GetComponent<CharacterMove>()?.Move(0, 0, 0);

        if (death.Count > 0)
        {
            deathObj = new SceneObject?[death.Count];
            Sound.InitFree(death, transform, deathObj);
            var cry = death[Rng.Range(0, death.Count)];
            cry.loop = false;
            cry.volume = 1f;
            cry.spatialBlend = 1f;
            cry.maxDistance = 400f;
            Sound.PlaySound(cry, death, deathObj);
            Sound.Destroy(deathObj);
        }
        // Releases the step and pick-up sound objects that Character set up for itself.
        Sound.Destroy(character.stepsObj);
        Sound.Destroy(character.sobj);

        Death? corpse = null;
        if (data?.deathAnim != null)
        {
            // The torso is what CharacterRotate turns, so the corpse takes its angle from there.
            var rotation = character.torsoTransform?.Rotation ?? 0f;
            var body = SceneObject.Instantiate(data.deathAnim, transform.Position, rotation);
            corpse = body.GetComponent<Death>();
            if (corpse != null)
            {
                // Hands over the worn sets so the corpse matches; Death.Start draws random ones
                // only where a set is missing or empty.
                corpse.headSelected = character.head;
                corpse.bodySelected = character.body;
                corpse.legsSelected = character.legs;
            }
        }
        var drop = weapon?.selectedGun?.pickUpObj;
        if (drop != null)
        {
            // The gun lies at the corpse's blood point, or at the character's own position when
            // there is no corpse or no such point.
            var at = corpse?.bloodPoint != null ? corpse.bloodPoint.Position : transform.Position;
            SceneObject.Instantiate(drop, at, Rng.Range(0f, 360f));
        }
        FightTally.Died(character.isPlayer);
        feedback?.Died(character.isPlayer);
        if (character.isPlayer)
        {
            // Start stores a respawner only for a character that was the player then, so one that
            // changed side later, or whose respawner is gone, looks it up again.
            var r = respawner.IsAlive() ? respawner : Respawner.respawner;
            if (r.IsAlive()) r!.Run();
        }
        SceneObject.Destroy(gameObject);
    }
}
