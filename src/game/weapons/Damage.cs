using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>The damage receiver of everything that can be hurt; its owner registers the operation that takes the damage.</summary>
public sealed class Damage : Component
{
    public Action<int>? DamageFunc;
}
