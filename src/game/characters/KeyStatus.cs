namespace Roomfire.Game.Characters;

/// <summary>The three access flags a colour key can grant.</summary>
public sealed class KeyStatus
{
    public bool yellowAccess, redAccess, blueAccess;

    public KeyStatus Clone() => new() { yellowAccess = yellowAccess, redAccess = redAccess, blueAccess = blueAccess };
}
