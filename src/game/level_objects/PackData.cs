namespace Roomfire.Game.LevelObjects;

/// <summary>A pack's kind. Only mega-health does anything; the other kinds are never taken.</summary>
public sealed class PackData
{
    public bool megaHealth;
    public bool health;
    public bool megaArmor;
    public bool armor;

    public PackData Clone() => new() { megaHealth = megaHealth, health = health, megaArmor = megaArmor, armor = armor };
}
