using System.Numerics;
using System.Reflection;
using Roomfire.Game.AI;
using Roomfire.Game.Cameras;
using Roomfire.Game.Characters;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Progression;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using SoundRecord = Roomfire.Game.Core.Sound;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

/// <summary>
/// The one place that builds and hands out the templates an authoring tool would hold: here the hubs the
/// bootstrap creates, the camera, the character and the aim marker; each area's own templates in its class
/// (<see cref="CombatTemplates"/>, <see cref="LevelObjectTemplates"/>, <see cref="SpawningTemplates"/>,
/// <see cref="ProgressionTemplates"/>, <see cref="InterfaceTemplates"/>). Only the game master (the level's
/// tuning) and the enemy spawner (its switches) are made per level; every other template is built once and
/// shared by the levels (templates are blueprints: each copy is deep).
/// </summary>
public sealed class GameTemplates
{
    /// <summary>Half the view height in world units: about 22 tiles across a 16:9 view.</summary>
    public const float CameraSize = 200f;

    // Sorting orders of the world. Walls stand above all that lies on the floor (blood, the dead, guns, barrels,
    // door leaves), so a body by a wall or a pool spreading towards it never shows on top of the wall.
    public const int OrderFloor = 0, OrderWall = 10, OrderShadow = 18, OrderLegs = 20, OrderBody = 22, OrderHead = 24, OrderAim = 100;

    public SceneObject Ui { get; private set; } = null!;
    public SceneObject GameMaster { get; private set; } = null!;
    public SceneObject DataHub { get; private set; } = null!;
    public SceneObject DataManager { get; private set; } = null!;
    public SceneObject CharacterMaster { get; private set; } = null!;
    public SceneObject LoadNextLevel { get; private set; } = null!;
    public SceneObject EnemySpawner { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public SceneObject Character { get; private set; } = null!;
    public SceneObject AimMarker { get; private set; } = null!;

    public CombatTemplates Combat { get; private set; } = null!;
    public LevelObjectTemplates LevelObjects { get; private set; } = null!;
    public SpawningTemplates Spawning { get; private set; } = null!;
    public ProgressionTemplates Progression { get; private set; } = null!;

    // The areas' templates, handed out here as well.
    public Dictionary<string, SceneObject> Bullets => Combat.Bullets;
    public Dictionary<string, SceneObject> PickUps => Combat.PickUps;
    public SceneObject Corpse => Combat.Corpse;
    public SceneObject Barrel => Combat.Barrel;
    public SceneObject ExplosionFire => Combat.ExplosionFire;
    public SceneObject Switch => LevelObjects.Switch;
    public SceneObject MegaHealthPack => LevelObjects.MegaHealthPack;
    public SceneObject Heart => LevelObjects.Heart;
    public SceneObject Lamp => LevelObjects.Lamp;
    public SceneObject ActivatorZone => LevelObjects.ActivatorZone;
    public SceneObject LampExplosion => LevelObjects.LampExplosion;
    public SceneObject LampParts => LevelObjects.LampParts;
    public SceneObject BreakableWall(string color, WallKind kind) => LevelObjects.BreakableWall(color, kind);
    public SceneObject SolidWall(string color, WallKind kind) => LevelObjects.SolidWall(color, kind);
    public SceneObject Door(string color, bool vertical) => LevelObjects.Door(color, vertical);
    public SceneObject Key(string color) => LevelObjects.Key(color);
    public SceneObject SpawnPoint => Spawning.SpawnPoint;
    public SceneObject PlayerSpawner => Spawning.PlayerSpawner;
    public SceneObject AmbushZone => Spawning.AmbushZone;
    public SceneObject ItemSpot => Spawning.ItemSpot;
    public SceneObject ItemSpawner => Spawning.ItemSpawner;
    public SceneObject LevelCatalogue => Progression.LevelCatalogue;
    public SceneObject LevelButton => Progression.LevelButton;

    // The shared templates, by the one number of the level they hold: the health bar's full mark.
    private static readonly Dictionary<int, GameTemplates> shared = new();

    /// <summary>A level's templates: its own game master and enemy spawner, the shared rest.</summary>
    public GameTemplates(LevelTuning tuning)
    {
        // The game master's masks are made from the layer names.
        GameTags.DefineLayers();
        var s = Shared(FullBar(tuning));
        // Every template field (the areas' classes included), so one added here is shared without a line more.
        foreach (var f in typeof(GameTemplates).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            f.SetValue(this, f.GetValue(s));
        GameMaster = BuildGameMaster(tuning);
        EnemySpawner = BuildEnemySpawner(tuning);
    }

    // The level-free build: everything but the game master and the enemy spawner.
    private GameTemplates(int fullBar)
    {
        GameTags.DefineLayers();
        AimMarker = BuildAimMarker();
        Character = BuildCharacter(AimMarker);
        Ui = InterfaceTemplates.BuildRoot();
        DataHub = BuildDataHub();
        DataManager = Simple("DataManager", "DataManager", o => o.AddComponent<DataManager>());
        CharacterMaster = BuildCharacterMaster();
        LoadNextLevel = Simple("LoadNextLevel", GameTags.LoadNextLevel, o => o.AddComponent<LoadNextLevel>());
        Camera = Simple("Camera", GameTags.Camera, o =>
        {
            var cam = o.AddComponent<Platform.Rendering.Camera>();
            cam.orthographicSize = CameraSize;
            cam.pixelPerfect = true;
            cam.backgroundColor = Color.FromHex(0x14161c);
            o.AddComponent<CameraTopDown>();
            o.AddComponent<CameraShake>();
        });
        // Each area of the game builds its templates in its own class; the fight dresses the character, the
        // camera and the interface.
        Combat = new CombatTemplates(Character, Camera, Ui, fullBar);
        LevelObjects = new LevelObjectTemplates(DataHub);
        // After the level objects: the item spawner hands out their heart.
        Spawning = new SpawningTemplates(Character, LevelObjects.Heart);
        Progression = new ProgressionTemplates();
        InterfaceTemplates.AddMenus(Ui, Camera, Progression);
    }

    private static GameTemplates Shared(int fullBar)
    {
        lock (shared)
        {
            if (!shared.TryGetValue(fullBar, out var s)) shared[fullBar] = s = new GameTemplates(fullBar);
            return s;
        }
    }

    /// <summary>A full health bar is the level's full health (the first level gives more); 100 when it gives none.</summary>
    private static int FullBar(LevelTuning tuning) => tuning.player.characterParams.maxHealth > 0 ? tuning.player.characterParams.maxHealth : 100;

    /// <summary>The bootstrap template of a level scene, wired to these templates.</summary>
    public SceneObject Bootstrap(bool enemySpawnerIsOn = true) => Simple("BaseSpawner", GameTags.BaseSpawner, o =>
    {
        var b = o.AddComponent<BaseSpawner>();
        b.ui = Ui;
        b.gameMaster = GameMaster;
        b.dataHub = DataHub;
        b.dataManager = DataManager;
        b.characterMaster = CharacterMaster;
        b.enemySpawnerIsOn = enemySpawnerIsOn;
        b.enemySpawner = EnemySpawner;
        b.loadNextLevel = LoadNextLevel;
        b.cam = Camera;
    });

    private static SceneObject BuildAimMarker() => SpriteTemplate("AimMarker", GameArt.AimMarker, OrderAim);

    /// <summary>
    /// Root (body, all character components) → "torso" (turned to aim) → "graphics" (body sprite, the solid
    /// collider, the side's tag and layer), "legs" → "graphics", "head"; plus a trigger tagged "Character" for doors.
    /// </summary>
    private static SceneObject BuildCharacter(SceneObject aimMarker)
    {
        var root = SceneObject.CreateTemplate("Character");
        var rb = root.AddComponent<Rigidbody2D>();
        rb.bodyType = BodyType.Dynamic;
        rb.freezeRotation = true;
        root.AddComponent<Character>();
        root.AddComponent<CharacterCtrl>().shootObject = aimMarker;
        root.AddComponent<CharacterMove>();
        root.AddComponent<CharacterRotate>();
        root.AddComponent<CharacterTargets>();
        root.AddComponent<CharacterData>();
        root.AddComponent<CharacterDamage>();
        root.AddComponent<Weapon>();
        root.AddComponent<WeaponShoot>();
        root.AddComponent<AIAutoShoot>();
        root.AddComponent<EnemyAI>();
        root.AddComponent<EnemyAIPatrol>();
        root.AddComponent<EnemyAILooking>();
        root.AddComponent<EnemyAIChasing>();

        var torso = root.AddChild("torso");
        var graphics = torso.AddChild("graphics");
        graphics.Tag = GameTags.Player;
        graphics.Layer = GameTags.LayerPlayer;
        graphics.AddComponent<SpriteRenderer>().sortingOrder = OrderBody;
        // A circle slides along tile walls without snagging on seams.
        graphics.AddComponent<CircleCollider2D>().radius = 10f;

        var legs = torso.AddChild("legs");
        var legsGraphics = legs.AddChild("graphics");
        // The legs art faces +x; the legs object is turned as if its art faced +y.
        legsGraphics.transform.LocalRotation = 90f;
        legsGraphics.AddComponent<SpriteRenderer>().sortingOrder = OrderLegs;

        var head = torso.AddChild("head");
        head.AddComponent<SpriteRenderer>().sortingOrder = OrderHead;

        // Stays under the character whichever way the torso turns.
        var shadow = root.AddChild("shadow");
        shadow.transform.LocalPosition = new Vector3(1, -2, 0);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Shadow;
        sr.sortingOrder = OrderShadow;
        var mark = root.AddChild("playerMark");
        var mr = mark.AddComponent<SpriteRenderer>();
        mr.sprite = GameArt.PlayerMark;
        mr.sortingOrder = OrderShadow + 1;
        mr.enabled = false;
        mark.AddComponent<PlayerMark>();

        var doorSensor = root.AddChild("doorSensor");
        doorSensor.Tag = GameTags.Character;
        doorSensor.Layer = GameTags.LayerCharacterTrigger;
        var trigger = doorSensor.AddComponent<CircleCollider2D>();
        trigger.radius = 12f;
        trigger.isTrigger = true;
        return root;
    }

    private SceneObject BuildGameMaster(LevelTuning tuning)
    {
        var o = SceneObject.CreateTemplate("GameMaster");
        o.Tag = GameTags.Gm;
        var gm = o.AddComponent<Roomfire.Game.Core.GameMaster>();
        gm.aiPlayer = tuning.player;
        gm.aiEnemy = tuning.enemy;
        gm.aiEnemyParams = tuning.enemyAI;
        gm.damageFactor = tuning.damageFactor;
        gm.step1 = Footstep(GameSounds.Step1);
        gm.step2 = Footstep(GameSounds.Step2);
        gm.step3 = Footstep(GameSounds.Step3);
        gm.step4 = Footstep(GameSounds.Step4);
        gm.changegun = new SoundRecord { clip = GameSounds.ChangeGun, volume = 0.8f, spatialBlend = 0f };
        gm.pickUpGun = new SoundRecord { clip = GameSounds.PickUpGun, volume = 0.8f, spatialBlend = 0f };
        // The player's health and a character's death write these values into the shared records when they
        // play (volume 0.3 and 1, positional, 400 units): the templates hold the same, so what is set is what sounds.
        gm.megaHealth = new SoundRecord { clip = GameSounds.MegaHealth, volume = 0.3f, spatialBlend = 1f, maxDistance = 400f };
        gm.death = GameSounds.Deaths.Select(c => new SoundRecord { clip = c, volume = 1f, spatialBlend = 1f, maxDistance = 400f }).ToList();
        gm.seePlayer = Layers.GetMask(GameTags.LayerPlayerName, GameTags.LayerWorldName);
        gm.seeEnemy = Layers.GetMask(GameTags.LayerEnemyName, GameTags.LayerWorldName);
        gm.walking = Layers.GetMask(GameTags.LayerWorldName, GameTags.LayerPlayerName, GameTags.LayerEnemyName);
        gm.rifle = Guns.Rifle();
        gm.shotgun = Guns.Shotgun();
        gm.plasmagun = Guns.Plasmagun();
        var fps = o.AddComponent<DrawFPS>();
        fps.enabled = false;
        Combat.Wire(gm);
        LevelObjects.Wire(gm);
        return o;
    }

    private SceneObject BuildEnemySpawner(LevelTuning tuning) => Simple("CharacterSpawner", GameTags.CharacterSpawner, o =>
    {
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.enemy = Character;
        spawner.isActive = tuning.spawnEnemies;
        o.AddComponent<Respawner>().player = Character;
        Spawning.AddSpawnerParts(o, tuning);
    });

    /// <summary>Footsteps fade out over about 14 tiles.</summary>
    private static SoundRecord Footstep(AudioClip clip) => new() { clip = clip, volume = 0.6f, spatialBlend = 1f, maxDistance = 450f };

    private static SceneObject BuildDataHub()
    {
        var o = SceneObject.CreateTemplate("DataHub");
        o.Tag = GameTags.DataHub;
        o.AddComponent<Roomfire.Game.Core.DataHub>();
        o.AddComponent<SoundHub>();
        o.AddComponent<TimerHub>();
        o.AddComponent<TileHub>();
        o.AddComponent<ColorHub>();
        return o;
    }

    private static SceneObject BuildCharacterMaster()
    {
        var o = SceneObject.CreateTemplate("CharacterMaster");
        o.Tag = GameTags.Cm;
        var cm = o.AddComponent<Roomfire.Game.Core.CharacterMaster>();
        cm.headBrunet = Head(GameArt.HeadSet("brunet"));
        cm.headBlond = Head(GameArt.HeadSet("blond"));
        cm.sweatsBlue = Body(GameArt.BodySet("blue"));
        cm.sweatsPurple = Body(GameArt.BodySet("purple"));
        cm.sweatsYellow = Body(GameArt.BodySet("yellow"));
        cm.sweatsPlayer = Body(GameArt.BodySet(GameArt.PlayerBodyName));
        cm.legsBlue = Legs(GameArt.LegsSet("blue"));
        cm.legsBlack = Legs(GameArt.LegsSet("black"));
        return o;
    }

    private static CharSpritesHead Head(PartSprites p) => new() { head = new(p.living), death = new(p.death), deathAnim = new(p.deathAnim) };
    private static CharSpritesBody Body(PartSprites p) => new() { body = new(p.living), death = new(p.death), deathAnim = new(p.deathAnim) };
    private static CharSpritesLegs Legs(PartSprites p) => new() { legs = new(p.living), death = new(p.death), deathAnim = new(p.deathAnim) };
}
