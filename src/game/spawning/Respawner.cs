using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Puts one enemy on every spawn point at level start. Built with spawning; counts nothing yet.</summary>
public sealed class EnemySpawner : Component
{
    public int numberOfEnemies;
}

/// <summary>Places the player at the object tagged "PlayerSpawner" when the level has none yet.</summary>
public sealed class Respawner : Component
{
    public static Respawner? respawner;
    public int playerLives = 3;
    public Transform? playerSpawner;
    public SceneObject? player;
    public Transform? characterSpawner;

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

    /// <summary>After a player death: a new player while lives last, else the restart window.</summary>
    public void Run()
    {
        if (playerLives <= 0)
        {
            var btns = TouchButtons.btns;
            if (btns.IsAlive() && btns!.restartWindow != null) btns.restartWindow.SetActive(true);
            return;
        }
        playerLives -= 1;
        if (StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetLives(playerLives);
        CreatePlayer();
    }

    /// <summary>A new player character at the spawn point, on the player side before its own start steps.</summary>
    public SceneObject? CreatePlayer()
    {
        if (player == null || playerSpawner == null)
        {
            Log.Error("respawner: no player template or no object tagged \"PlayerSpawner\"");
            return null;
        }
        var p = SceneObject.Instantiate(player, playerSpawner.Position);
        var ch = p.GetComponent<Character>();
        if (ch != null) ch.isPlayer = true;
        return p;
    }
}
