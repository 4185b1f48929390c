using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.AI;

/// <summary>
/// The enemy's shared AI state, read and written by sight, patrol, looking and chasing. It copies the enemy
/// tuning once at start and runs the search countdown down while the character is pressed against something.
/// The state (seeing, searching, giving up, patrolling) is not stored: it follows from
/// <see cref="AIAutoShoot.seeing"/>, <see cref="loseTarget"/> and <see cref="loseCounter"/>.
/// </summary>
public sealed class EnemyAI : Component
{
    [NoCopy] private Rigidbody2D? rb;
    /// <summary>The game master's enemy record, shared, never copied.</summary>
    [NoCopy] public AIEnemyParams? param;
    /// <summary>A seen target at most this far away makes the enemy stand and fight.</summary>
    public float enemyStopDistance;
    public float enemyKeepDistance;
    /// <summary>Where to search for a target no longer seen; zero stands for none.</summary>
    public Vector3 loseTarget;
    public float loseTimer;
    public float loseCounter;
    public float waitCnt;
    /// <summary>Patrol direction: 0 right, 1 left, 2 up, 3 down.</summary>
    public int path;
    public bool randomPath = true;
    /// <summary>Set while the target is seen or heard; the next not-seeing frame turns it into a lost target.</summary>
    public bool chasing;
    /// <summary>Arrival radius around the lost target, world units.</summary>
    public float checkDistance = 3f;
    /// <summary>"torso/graphics": every AI position and patrol ray is measured from it.</summary>
    [NoCopy] public Transform? enemy;
    public Vector3 lastPos;
    public Vector3 dir;
    public float patrolDist;
    public LayerMask walking;
    [NoCopy] public Character? character;
    [NoCopy] public AIAutoShoot? autoShoot;
    [NoCopy] public CharacterMove? characterMove;

    public override void Start()
    {
        var gm = GameMaster.gm!;
        param = gm.aiEnemyParams;
        enemyKeepDistance = gm.aiEnemy.visibilityDist;
        enemyStopDistance = enemyKeepDistance - param.stopBeforeReactDist;
        loseTimer = param.loseTimer;
        characterMove = GetComponent<CharacterMove>();
        autoShoot = GetComponent<AIAutoShoot>();
        character = GetComponent<Character>();
        loseCounter = loseTimer;
        walking = gm.walking;
        rb = GetComponent<Rigidbody2D>();
        enemy = transform.Find("torso")?.Find("graphics");
    }

    // One decrease per touching collider and physics step: two contacts count twice.
    public override void OnCollisionStay2D(Collision2D collision) => loseCounter -= Time.deltaTime;

    public override void OnCollisionExit2D(Collision2D collision) => loseCounter = loseTimer;
}
