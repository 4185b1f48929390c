using Roomfire.Platform;

namespace Roomfire.Game;

// The enemy side's control components. They exist now so that a character can switch them by side;
// their behaviour arrives with the enemy AI.

public sealed class EnemyAI : Component { }

public sealed class EnemyAIPatrol : Component { }

public sealed class EnemyAILooking : Component { }

public sealed class EnemyAIChasing : Component { }

/// <summary>Sight ray and automatic fire, both sides. Built with aiming.</summary>
public sealed class AIAutoShoot : Component
{
    /// <summary>The target is in sight this frame.</summary>
    public bool seeing;
}
