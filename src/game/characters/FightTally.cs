namespace Roomfire.Game.Characters;

/// <summary>
/// The fight's figures over a run: player deaths, enemy kills, the player's bullets fired (each shotgun pellet
/// is one) and those that hit an enemy. A level's result is the difference over its time.
/// </summary>
public static class FightTally
{
    public static int kills;
    public static int deaths;
    public static int shots;
    public static int hits;

    public static void Died(bool isPlayer)
    {
        if (isPlayer) deaths++;
        else kills++;
    }

    public static void Reset() => kills = deaths = shots = hits = 0;
}
