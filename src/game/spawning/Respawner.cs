using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Spawning;

/// <summary>
/// Places the player at the object tagged "PlayerSpawner" and brings the player back after a death while lives
/// last: one life per ten enemies of the level, rounded up. The death with no life left opens the restart window.
/// </summary>
public sealed class Respawner : Component
{
    public static Respawner? respawner;
    /// <summary>Respawns left; also the number on the status display.</summary>
    public int playerLives = 3;
    [NoCopy] public Transform? playerSpawner;
    /// <summary>The player character template.</summary>
    public SceneObject? player;
    [NoCopy] public Transform? characterSpawner;

    public override void Awake()
    {
        characterSpawner = SceneObject.FindWithTag(GameTags.CharacterSpawner)?.transform;
        respawner = characterSpawner?.gameObject.GetComponent<Respawner>();
        playerSpawner = SceneObject.FindWithTag(GameTags.PlayerSpawner)?.transform;
    }

    public override void Start()
    {
        var cm = CharacterMaster.cm;
        if (cm.IsAlive() && cm!.players.Count == 0) CreatePlayer();
    }

    /// <summary>Lives from the enemy count: 0 enemies give 0, 1 to 10 give 1, 11 to 20 give 2.</summary>
    public static int LivesFor(int enemies) => (int)Math.Ceiling(enemies / 10.0);

    /// <summary>Sets and shows the lives from the spawner's enemy count.</summary>
    public void Lives()
    {
        var spawner = characterSpawner.IsAlive() ? characterSpawner!.gameObject.GetComponent<EnemySpawner>() : null;
        if (spawner == null)
        {
            Log.Error("respawner: no enemy spawner on the object tagged \"CharacterSpawner\"");
            return;
        }
        int lives = LivesFor(spawner.numberOfEnemies);
        playerLives = lives;
        if (StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetLives(lives);
    }

    /// <summary>After a player death: a new player while lives last, otherwise the restart window.</summary>
    public void Run()
    {
        if (playerLives <= 0)
        {
            var window = TouchButtons.btns.IsAlive() ? TouchButtons.btns!.restartWindow : null;
            if (window.IsAlive()) window!.SetActive(true);
            else Log.Error("respawner: no restart window to open");
            return;
        }
        playerLives -= 1;
        if (StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetLives(playerLives);
        CreatePlayer();
    }

    /// <summary>A new player character at the spawn point, on the player side before its own start steps.</summary>
    public SceneObject? CreatePlayer()
    {
        if (player == null || !playerSpawner.IsAlive())
        {
            Log.Error("respawner: no player template or no object tagged \"PlayerSpawner\"");
            return null;
        }
        var p = SceneObject.Instantiate(player, playerSpawner!.Position);
        var ch = p.GetComponent<Character>();
        if (ch != null) ch.isPlayer = true;
        return p;
    }
}
