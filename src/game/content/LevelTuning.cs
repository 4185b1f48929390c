namespace Roomfire.Game.Content;

/// <summary>The per-level tuning a level file holds: both sides, the enemy record, the damage factor.</summary>
public sealed class LevelTuning
{
    public AIParams player = new();
    public AIParams enemy = new();
    public AIEnemyParams enemyAI = new();
    public double damageFactor = 1.0;
    /// <summary>Whether the level puts an enemy on every spawn point at its start.</summary>
    public bool spawnEnemies = true;
}
