namespace Roomfire.Game;

/// <summary>Player deaths and enemy kills of this run, for the headless summary.</summary>
public static class FightTally
{
    public static int kills;
    public static int deaths;

    public static void Died(bool isPlayer)
    {
        if (isPlayer) deaths++;
        else kills++;
    }

    public static void Reset() => kills = deaths = 0;
}
