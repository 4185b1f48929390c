/*
 * Holds the state that the other character components share, and rebuilds it for one side at a
 * time. Start and Update both lead to ChangeOver, which draws the looks, picks that side's
 * parameters, switches control components and refreshes the opponent lists. From then on
 * CharacterMove advances the walk and step counters and writes the velocity, CharacterTargets sets
 * the target, and CharacterRotate reads both to turn the torso and legs. CharacterMaster.cm and
 * GameMaster.gm must be set before the first Start, since ChangeOver uses them without a check.
 */
using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Characters;

/// <summary>
/// Dresses and wires a character for its side: body parts, random sprites, tag and layer, which control
/// components run, speeds and sound sources. Assembles in its start step and again whenever
/// <see cref="isPlayer"/> changes.
/// </summary>
public sealed class Character : Component
{
    public float rotateSpeed;
    public float runSpeed;
    public float walkSpeed;
    public Rigidbody2D? rb;
    public SpriteRenderer? legsRender;
    public SpriteRenderer? bodyRender;
    public SpriteRenderer? headRender;
    public int walkCnt;
    /// <summary>
    /// Seconds each leg frame stays up; walkCounter counts down from it in CharacterMove.
    /// </summary>
    public float walkTimer = 0.04f;
    public float walkCounter;
    public bool walkAnimateReverse;
    public int walkAnimateNumber;
    public bool isPlayer = true;
    /// <summary>
    /// The side last assembled, not a request: Update compares it with isPlayer, and CharacterData
    /// compares its own copy with it to notice the same change.
    /// </summary>
    public bool changeCtrl;
    public static bool freezeRotation;
    private Sound? step1, step2, step3, step4;
    public List<Sound> steps = new();
    public SceneObject?[] stepsObj = Array.Empty<SceneObject?>();
    public float stepTimer = 0.24f;
    public float stepCounter;
    public Sound? pickUpGun;
    public Sound? megaHealth;
    public List<Sound> sounds = new();
    public SceneObject?[] sobj = Array.Empty<SceneObject?>();
    public CharSpritesHead? head;
    public CharSpritesBody? body;
    public CharSpritesLegs? legs;
    public List<SceneObject> targets = new();
    public Transform? target;
    public Transform? torsoTransform;
    public Transform? torsoGraphicsTransform;
    public Transform? legsTransform;
    public Transform? headTransform;
    public string targetTag = GameTags.Enemy;
    public string torsoTag = GameTags.Player;
    public string torsoLayer = GameTags.LayerPlayerName;
    /// <summary>
    /// Direction times speed, in world units per second, written by CharacterMove; currentSpeed is
    /// the length read back from the body, and CharacterRotate turns to the walking direction only
    /// above 1.
    /// </summary>
    public Vector2 charMovement;
    public float currentSpeed;

    public override void Start() => ChangeOver();

    public override void Update()
    {
        if (isPlayer != changeCtrl) ChangeOver();
    }

    private void ChangeOver()
    {
        changeCtrl = isPlayer;

        // The other three hang under the torso, so without a torso all four are null and the steps
        // that use them are skipped.
        torsoTransform = transform.Find("torso");
        torsoGraphicsTransform = torsoTransform?.Find("graphics");
        legsTransform = torsoTransform?.Find("legs");
        headTransform = torsoTransform?.Find("head");

        var cm = CharacterMaster.cm!;
        // Each list needs at least one set, as indexing an empty one throws.
        head = cm.head[Rng.Range(0, cm.head.Count)];
        body = cm.body[Rng.Range(0, cm.body.Count)];
        legs = cm.legs[Rng.Range(0, cm.legs.Count)];
        // The player wears his side's own set; the draw above is still made, so the random sequence is the same.
        if (isPlayer && cm.sweatsPlayer.body.Count > 0) body = cm.sweatsPlayer;

        var gm = GameMaster.gm!;
        AIParams side;
        if (isPlayer)
        {
            torsoTag = GameTags.Player;
            targetTag = GameTags.Enemy;
            torsoLayer = GameTags.LayerPlayerName;
            side = gm.aiPlayer;
        }
        else
        {
            torsoTag = GameTags.Enemy;
            targetTag = GameTags.Player;
            torsoLayer = GameTags.LayerEnemyName;
            side = gm.aiEnemy;
        }
        SetEnabled<CharacterCtrl>(isPlayer);
        SetEnabled<EnemyAI>(!isPlayer);
        SetEnabled<EnemyAIPatrol>(!isPlayer);
        SetEnabled<EnemyAIChasing>(!isPlayer);
        SetEnabled<EnemyAILooking>(!isPlayer);
        if (torsoGraphicsTransform != null)
        {
            torsoGraphicsTransform.gameObject.Tag = torsoTag;
            int layer = Layers.NameToLayer(torsoLayer);
            // A negative result means the name gave no layer, and the object keeps the one it has.
            if (layer >= 0) torsoGraphicsTransform.gameObject.Layer = layer;
        }
        // The other side's list as it stands before this character is re-listed.
        targets = isPlayer ? cm.enemies : cm.players;
        rotateSpeed = side.characterRotateSpeed;
        runSpeed = side.runSpeed;
        walkSpeed = side.walkSpeed;

        // Comes after the side and tag are set, because a side change affects both lists.
        cm.FindPlayers();
        cm.FindEnemies();

        legsRender = legsTransform?.Find("graphics")?.gameObject.GetComponent<SpriteRenderer>();
        if (legsRender != null) legsRender.sprite = legs.legs[0];
        // Index of the last frame, where the walk turns back: 5 frames give 4, so walkCnt runs 0
        // to 4 and down again. walkCnt is not reset here; CharacterMove skips an index beyond a
        // shorter set.
        walkAnimateNumber = legs.legs.Count - 1;

        headRender = headTransform?.gameObject.GetComponent<SpriteRenderer>();
        // Drawn even when there is no renderer, so the number of random draws does not depend on
        // it.
        var headSprite = head.head[Rng.Range(0, head.head.Count)];
        if (headRender != null) headRender.sprite = headSprite;

        bodyRender = torsoGraphicsTransform?.gameObject.GetComponent<SpriteRenderer>();
        var bodySprite = body.body[Rng.Range(0, body.body.Count)];
        if (bodyRender != null) bodyRender.sprite = bodySprite;

        step1 = gm.step1; step2 = gm.step2; step3 = gm.step3; step4 = gm.step4;
        // CharacterMove picks an index from 0 to 3, so this list must keep four entries.
        steps = new List<Sound> { step1, step2, step3, step4 };
        stepsObj = new SceneObject?[steps.Count];
        Sound.Init(steps, transform, stepsObj);
        // A full counter delays the first step sound until stepTimer seconds of walking have
        // passed.
        stepCounter = stepTimer;

        pickUpGun = gm.pickUpGun;
        megaHealth = gm.megaHealth;
        sounds = new List<Sound> { pickUpGun, megaHealth };
        sobj = new SceneObject?[2];
        Sound.Init(sounds, transform, sobj);

        walkCounter = walkTimer;
        rb = GetComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Skips a component the object lacks, so characters with different sets of control components
    /// can share ChangeOver.
    /// </summary>
    private void SetEnabled<T>(bool on) where T : Component
    {
        var c = gameObject.GetComponent<T>();
        if (c != null) c.enabled = on;
    }
}
