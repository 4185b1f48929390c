using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Game.AI;

/// <summary>
/// What an enemy does while it sees its target: keeps the engaged flag up, ends a search, and stands to fight
/// once the target is within the stop distance. Farther away it gives no order, so it keeps moving as it was.
/// </summary>
public sealed class EnemyAIChasing : Component
{
    [NoCopy] private EnemyAI? ai;
    [NoCopy] private AIAutoShoot? aiAutoShoot;

    public override void Start()
    {
        ai = GetComponent<EnemyAI>();
        aiAutoShoot = GetComponent<AIAutoShoot>();
    }

    public override void Update()
    {
        if (ai?.autoShoot != null && ai.autoShoot.seeing) Chasing();
    }

    /// <summary>One seeing step.</summary>
    public void Chasing()
    {
        var a = ai!;
        a.chasing = true;
        if (!Vec.IsZero(a.loseTarget))
        {
            a.loseTarget = Vector3.Zero;
            a.loseCounter = a.loseTimer;
        }
        if (aiAutoShoot != null && aiAutoShoot.targetDist <= a.enemyStopDistance && a.character != null)
            a.characterMove?.Move(0f, 0f, a.character.runSpeed);
    }
}
