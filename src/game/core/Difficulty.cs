using Roomfire.Game.Progression;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>
/// What the stored difficulty does in play: it scales the enemies' damage and their reaction time before a
/// shot. Normal is the levels as tuned; the player's side is never scaled. A stored value outside 0 to 2 (a
/// foreign settings file) plays as normal.
/// </summary>
public static class Difficulty
{
    public const int Easy = 0, Normal = 1, Hard = 2;

    /// <summary>Enemy damage factor: easy 0.6, normal 1, hard 1.4.</summary>
    public static double DamageFactor(int difficulty) => difficulty switch { Easy => 0.6, Hard => 1.4, _ => 1.0 };

    /// <summary>Enemy reaction-time factor: easy 1.5 (slower to fire), normal 1, hard 0.6.</summary>
    public static float ReactFactor(int difficulty) => difficulty switch { Easy => 1.5f, Hard => 0.6f, _ => 1f };

    /// <summary>The stored choice; normal without a data manager. Reads the settings file if no one has yet.</summary>
    public static int Current
    {
        get
        {
            var dm = DataManager.dm;
            if (!dm.IsAlive()) return Normal;
            if (!dm!.optionsRead) dm.LoadOptions();
            return dm.difficulty is Easy or Normal or Hard ? dm.difficulty : Normal;
        }
    }

    /// <summary>The damage of one enemy bullet of a gun doing <paramref name="damage"/>, truncated as the level's damage factor is.</summary>
    public static int EnemyDamage(int damage) => GameMaster.ScaleDamage(damage, DamageFactor(Current));
}
