namespace Roomfire.Game.Characters;

/// <summary>Maximum and current health; each character holds its own copy. Health can go below 0.</summary>
public sealed class CharacterParams
{
    public int maxHealth = 100;
    public int curHealth = 100;

    public CharacterParams Clone() => new() { maxHealth = maxHealth, curHealth = curHealth };
}
