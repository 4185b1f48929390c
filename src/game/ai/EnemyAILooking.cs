using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.AI;

/// <summary>
/// What an enemy does while it does not see its target: turns a lost or heard target into a place to search,
/// runs there and waits, gives up, or patrols.
/// </summary>
public sealed class EnemyAILooking : Component
{
    [NoCopy] private EnemyAI? ai;
    [NoCopy] private EnemyAIPatrol? patrol;

    public override void Start()
    {
        ai = GetComponent<EnemyAI>();
        patrol = GetComponent<EnemyAIPatrol>();
    }

    public override void Update()
    {
        if (ai?.autoShoot != null && !ai.autoShoot.seeing) LookingForPlayer();
    }

    /// <summary>One not-seeing step.</summary>
    public void LookingForPlayer()
    {
        var a = ai!;
        var c = a.character;
        var move = a.characterMove;
        if (c == null || move == null || a.enemy == null) return;
        var target = c.target;
        if (target.IsAlive() && Vec.IsZero(a.loseTarget) && a.chasing)
        {
            var data = GameMaster.SearchCharacter(target!)?.gameObject.GetComponent<CharacterData>();
            if (data != null && data.isAllive)
            {
                // Where the target is now, not where it was last seen.
                a.loseTarget = target!.Position;
                move.Move(0f, 0f, c.runSpeed);
            }
        }
        a.chasing = false;
        var pos = a.enemy.Position;
        if (!Vec.IsZero(a.loseTarget) && a.loseCounter > 0f)
        {
            a.dir = Vec.Normalized(a.loseTarget - pos);
            move.Move(a.dir.X, a.dir.Y, c.runSpeed);
            if (Vector3.Distance(pos, a.loseTarget) < a.checkDistance)
            {
                move.Move(0f, 0f, c.runSpeed);
                a.loseCounter -= Time.deltaTime;
            }
        }
        else if (a.loseCounter <= 0f)
        {
            a.loseTarget = Vector3.Zero;
            a.loseCounter = a.loseTimer;
        }
        else patrol?.Patrol();
    }
}
