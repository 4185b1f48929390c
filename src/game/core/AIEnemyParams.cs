/*
 * Plain tuning numbers for enemies, without initialisers, so each stays 0 until the owner of the
 * record sets it.
 */
namespace Roomfire.Game.Core;

/// <summary>Enemy patrol, search and stun tuning.</summary>
public sealed class AIEnemyParams
{
    public float patrolDistMin;
    public float patrolDistMax;
    public float patrolWaitMin;
    public float patrolWaitMax;
    public float patrolTouchDist;
    public float stopBeforeReactDist;
    public float loseTimer;
    public float shokeTimer;
}
