using System.Numerics;
using System.Reflection;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.AI;
using Roomfire.Game.Cameras;
using Roomfire.Game.Characters;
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

namespace Roomfire.Game.Content;

/// <summary>
/// The templates an authoring tool would hold: the hubs the bootstrap creates, the character, the aim marker.
/// Only the game master (the level's tuning) and the enemy spawner (its switches) are made per level; every
/// other template is built once and shared by the levels (templates are blueprints: each copy is deep).
/// </summary>
public sealed partial class GameTemplates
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

    // The shared templates, by the one number of the level they hold: the health bar's full mark.
    private static readonly Dictionary<int, GameTemplates> shared = new();

    /// <summary>A level's templates: its own game master and enemy spawner, the shared rest.</summary>
    public GameTemplates(LevelTuning tuning)
    {
        // The game master's masks are made from the layer names.
        GameTags.DefineLayers();
        var s = Shared(FullBar(tuning));
        // Every template field, so one added in an area's file is shared without a line here.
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
        Ui = BuildUi();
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
        // Each area of the game adds its templates in its own file (GameTemplates.<Area>.cs).
        BuildCombatTemplates(fullBar);
        BuildLevelObjectTemplates();
        // After the level objects: the item spawner hands out their heart.
        BuildSpawningTemplates();
        BuildProgressionTemplates();
        BuildMenuTemplates();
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

    partial void BuildCombatTemplates(int fullBar);
    partial void BuildSpawningTemplates();
    partial void BuildLevelObjectTemplates();
    partial void BuildMenuTemplates();
    // What each area hands the level's game master (its guns, blood, effects).
    partial void WireCombat(Roomfire.Game.Core.GameMaster gm);
    partial void WireLevelObjects(Roomfire.Game.Core.GameMaster gm);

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

    private static SceneObject Simple(string name, string tag, Action<SceneObject> fill)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = tag;
        fill(o);
        return o;
    }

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

    private static SceneObject BuildUi()
    {
        var root = SceneObject.CreateTemplate("UI");
        root.Tag = GameTags.Ui;
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        root.AddComponent<RectTransform>();
        root.AddComponent<UICtrl>();

        var onScreen = root.AddChild("onScreen");
        onScreen.Tag = GameTags.OnScreen;
        var osr = onScreen.AddComponent<RectTransform>();
        osr.anchorMin = Vector2.Zero;
        osr.anchorMax = Vector2.One;
        osr.sizeDelta = Vector2.Zero;
        onScreen.AddComponent<StatusIndicator>();
        onScreen.AddComponent<TouchButtons>();

        // The joystick's touch area: the lower-left part of the view, nearly invisible.
        var joy = onScreen.AddChild("joystickWalk");
        joy.Tag = GameTags.JoystickWalk;
        var jr = joy.AddComponent<RectTransform>();
        jr.anchorMin = jr.anchorMax = Vector2.Zero;
        jr.pivot = new Vector2(0.5f, 0.5f);
        jr.sizeDelta = new Vector2(520, 520);
        jr.anchoredPosition = new Vector2(290, 290);
        var area = joy.AddComponent<UIImage>();
        area.color = Color.Clear; // invisible, but still takes the pointer
        joy.AddComponent<JoystickPad>();

        var ring = joy.AddChild("ring");
        var rr = ring.AddComponent<RectTransform>();
        rr.sizeDelta = new Vector2(200, 200);
        var ringImage = ring.AddComponent<UIImage>();
        ringImage.sprite = GameArt.JoystickRing;
        ringImage.color = new Color(1, 1, 1, 0.55f);
        ringImage.raycastTarget = false;
        ring.SetActive(false);

        var knob = ring.AddChild("knob");
        var kr = knob.AddComponent<RectTransform>();
        kr.sizeDelta = new Vector2(90, 90);
        var knobImage = knob.AddComponent<UIImage>();
        knobImage.sprite = GameArt.JoystickKnob;
        knobImage.color = new Color(1, 1, 1, 0.8f);
        knobImage.raycastTarget = false;
        knob.SetActive(false);

        var hint = onScreen.AddChild("controlsHint");
        var hr = hint.AddComponent<RectTransform>();
        hr.anchorMin = hr.anchorMax = new Vector2(0.5f, 0f);
        hr.pivot = new Vector2(0.5f, 0f);
        hr.anchoredPosition = new Vector2(0, 12);
        hr.sizeDelta = new Vector2(1240, 28);
        var text = hint.AddComponent<UIText>();
        text.text = "WASD / arrows or drag: move    Q: manual aim    F11: fullscreen";
        text.fontSize = 18;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1, 1, 1, 0.6f);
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
        WireCombat(gm);
        WireLevelObjects(gm);
        return o;
    }

    private SceneObject BuildEnemySpawner(LevelTuning tuning) => Simple("CharacterSpawner", GameTags.CharacterSpawner, o =>
    {
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.enemy = Character;
        spawner.isActive = tuning.spawnEnemies;
        o.AddComponent<Respawner>().player = Character;
        AddSpawnerParts(o, tuning);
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
