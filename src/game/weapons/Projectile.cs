using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>One bullet in flight; destructible tiles read its damage.</summary>
public sealed class Projectile : Component
{
    public int damage;
}
