using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.AI;

/// <summary>
/// Straight patrol legs along the four axes, a random wait at the start of each leg and at every wall, a right
/// angle turn at walls. All state lives in <see cref="EnemyAI"/>; <see cref="EnemyAILooking"/> calls
/// <see cref="Patrol"/> once per patrolling frame.
/// </summary>
public sealed class EnemyAIPatrol : Component
{
    [NoCopy] private EnemyAI? ai;

    private static readonly Vector3 Right = new(1, 0, 0), Left = new(-1, 0, 0), Up = new(0, 1, 0), Down = new(0, -1, 0);

    public override void Start() => ai = GetComponent<EnemyAI>();

    /// <summary>The unit direction of a patrol index (0 right, 1 left, 2 up, 3 down).</summary>
    public static Vector3 PathDirection(int path) => path switch { 0 => Right, 1 => Left, 2 => Up, _ => Down };

    /// <summary>One patrol step.</summary>
    public void Patrol()
    {
        var a = ai ??= GetComponent<EnemyAI>();
        if (a?.param == null || a.enemy == null || a.characterMove == null || a.character == null) return;
        var p = a.param;
        if (a.randomPath)
        {
            a.randomPath = false;
            a.lastPos = Vector3.Zero;
            a.waitCnt = Rng.Range(p.patrolWaitMin, p.patrolWaitMax);
            a.path = Rng.Range(0, 4);
            a.patrolDist = Rng.Range(p.patrolDistMin, p.patrolDistMax);
        }
        var pos = a.enemy.Position;
        // Looks along the previous step's direction: a blocked old way turns even a freshly drawn leg.
        var hit = Physics2D.Raycast(pos.XY(), a.dir.XY(), p.patrolTouchDist, a.walking);
        Physics2D.queriesStartInColliders = false;
        if (hit)
        {
            a.waitCnt = Rng.Range(p.patrolWaitMin, p.patrolWaitMax);
            if (Vec.Approximately(a.dir, Right) || Vec.Approximately(a.dir, Left)) a.path = Rng.Range(2, 4);
            else if (Vec.Approximately(a.dir, Up) || Vec.Approximately(a.dir, Down)) a.path = Rng.Range(0, 2);
        }
        a.dir = PathDirection(a.path);
        if (Vec.IsZero(a.lastPos)) a.lastPos = pos;
        if (Vector3.Distance(pos, a.lastPos) > a.patrolDist) a.randomPath = !a.randomPath;
        if (a.waitCnt > 0f)
        {
            a.characterMove.Move(0f, 0f, 0f);
            a.waitCnt -= Time.deltaTime;
        }
        else a.characterMove.Move(a.dir.X, a.dir.Y, a.character.walkSpeed);
    }
}
