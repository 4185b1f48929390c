using Roomfire.Platform;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>The game's tags and layer names; layers are defined once per process by <see cref="DefineLayers"/>.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "enemy";
    public const string Character = "Character";
    public const string BaseSpawner = "BaseSpawner";
    public const string Ui = "ui";
    public const string Gm = "gm";
    public const string DataHub = "DataHub";
    public const string Cm = "cm";
    public const string LoadNextLevel = "LoadNextLevel";
    public const string CharacterSpawner = "CharacterSpawner";
    public const string Camera = "camera";
    public const string OnScreen = "onScreen";
    public const string JoystickWalk = "joystickWalk";
    public const string PlayerSpawner = "PlayerSpawner";
    public const string SpawnPoint = "SpawnPoint";
    public const string EnemySpawner = "EnemySpawner";
    public const string World = "world";
    public const string WeaponObject = "weaponObject";
    public const string DamageZone = "damageZone";
    public const string Bullet = "bullet";
    public const string LevelCtrl = "LevelCtrl";
    /// <summary>The container of the level-selection buttons in the interface.</summary>
    public const string LevelButtons = "levelButtons";
    /// <summary>The hazard receiver of an explosive barrel (its own tag, so bullets fly on through it).</summary>
    public const string Explosive = "explosive";

    // Layer names and numbers of the project settings.
    public const string LayerPlayerName = "Player", LayerEnemyName = "Enemy", LayerWorldName = "world", LayerBulletName = "bullet",
        LayerWeaponObjectName = "weaponObject", LayerDamageZoneName = "damageZone", LayerCharacterTriggerName = "CharacterTrigger";
    public const int LayerPlayer = 8, LayerEnemy = 9, LayerWorld = 10, LayerBullet = 11, LayerWeaponObject = 12, LayerDamageZone = 13, LayerCharacterTrigger = 14;
    /// <summary>Receivers of explosives and lamps: they meet damage zones and bullets only.</summary>
    public const int LayerHazard = 15;
    public const string LayerHazardName = "hazard";
    /// <summary>Spawn points' triggers: they meet only the items that can lie on them.</summary>
    public const int LayerSpawnPoint = 17;
    /// <summary>Doorway triggers: they meet only the characters' door sensors.</summary>
    public const int LayerDoorTrigger = 18;
    /// <summary>Activator zones: they meet only characters and lie outside the sight masks.</summary>
    public const int LayerZone = 19;
    /// <summary>Room ambush zones: they feel only the player.</summary>
    public const int LayerAmbushZone = 20;
    public const string LayerSpawnPointName = "spawnPoint", LayerAmbushZoneName = "ambushZone",
        LayerDoorTriggerName = "doorTrigger", LayerZoneName = "zone";

    private static bool defined;
    private static readonly object gate = new();

    /// <summary>Defines the layers and sets the engine's layer matrix from <see cref="LayerTable"/>.</summary>
    public static void ConfigureLayerMatrix(Engine e)
    {
        DefineLayers();
        var p = e.Physics;
        // Sight rays and patrol feelers look past zones, doorways and spawn points, whatever their layers.
        p.QueriesHitTriggers = false;
        LayerTable.Configure(p);
    }

    public static void DefineLayers()
    {
        lock (gate)
        {
            if (defined) return;
            Layers.Define(LayerPlayer, LayerPlayerName);
            Layers.Define(LayerEnemy, LayerEnemyName);
            Layers.Define(LayerWorld, LayerWorldName);
            Layers.Define(LayerBullet, LayerBulletName);
            Layers.Define(LayerWeaponObject, LayerWeaponObjectName);
            Layers.Define(LayerDamageZone, LayerDamageZoneName);
            Layers.Define(LayerCharacterTrigger, LayerCharacterTriggerName);
            Layers.Define(LayerHazard, LayerHazardName);
            Layers.Define(LayerSpawnPoint, LayerSpawnPointName);
            Layers.Define(LayerDoorTrigger, LayerDoorTriggerName);
            Layers.Define(LayerZone, LayerZoneName);
            Layers.Define(LayerAmbushZone, LayerAmbushZoneName);
            defined = true;
        }
    }
}
