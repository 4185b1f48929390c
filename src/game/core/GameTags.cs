using Roomfire.Platform;

namespace Roomfire.Game;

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
    public const string World = "world";
    public const string WeaponObject = "weaponObject";
    public const string DamageZone = "damageZone";
    public const string Bullet = "bullet";
    public const string LevelCtrl = "LevelCtrl";
    /// <summary>The container of the level-selection buttons in the interface.</summary>
    public const string LevelButtons = "levelButtons";

    // Layer names and numbers of the project settings.
    public const string LayerPlayerName = "Player", LayerEnemyName = "Enemy", LayerWorldName = "world", LayerBulletName = "bullet",
        LayerWeaponObjectName = "weaponObject", LayerDamageZoneName = "damageZone", LayerCharacterTriggerName = "CharacterTrigger";
    public const int LayerPlayer = 8, LayerEnemy = 9, LayerWorld = 10, LayerBullet = 11, LayerWeaponObject = 12, LayerDamageZone = 13, LayerCharacterTrigger = 14;

    private static bool defined;
    private static readonly object gate = new();

    /// <summary>
    /// Which layers never meet: bullets pass each other, and the characters' door sensors only look for doors
    /// (not walls, bullets or other characters), so neither makes contacts that nothing reads.
    /// </summary>
    public static void ConfigureLayerMatrix(Engine e)
    {
        DefineLayers();
        var p = e.Physics;
        p.IgnoreLayerCollision(LayerBullet, LayerBullet, true);
        foreach (int other in new[] { LayerWorld, LayerBullet, LayerPlayer, LayerEnemy, LayerCharacterTrigger })
            p.IgnoreLayerCollision(LayerCharacterTrigger, other, true);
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
            defined = true;
        }
    }
}
