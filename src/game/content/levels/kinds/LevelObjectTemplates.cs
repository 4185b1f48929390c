using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using SoundRecord = Roomfire.Game.Core.Sound;
using static Roomfire.Game.Content.CombatTemplates;
using static Roomfire.Game.Content.GameTemplates;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content.Levels.Kinds;

// Level objects: what the data hub holds for tiles (break packs, computer screens, palettes, break and hum
// sounds), the lamp explosion on the game master, and the placeable objects' templates.
public sealed class LevelObjectTemplates
{
    // Sorting orders of level objects: rubble lies under the walls, door halves too (just under, so they close
    // over the blood and the dead in a doorway and slide into the walls beside them), lights and switches on them.
    public const int OrderUnder = 1, OrderDoor = OrderWall - 1, OrderLight = OrderWall + 1, OrderShards = 12, OrderGlow = 17, OrderLamp = 26;
    /// <summary>Lamps sort by height far above everything else of the world, so overlapping lamps still read right.</summary>
    public const int LampOrderPlus = 100000;

    /// <summary>Thickness of a door leaf across the doorway (the leaf art spans rows 6..25 of its tile).</summary>
    public const float DoorLeafThickness = 20f;
    /// <summary>How far the doorway trigger reaches on each side of the door: a runner finds it open on arrival.</summary>
    public const float DoorwayReach = 48f;

    public const int DoorTileHealth = 40;

    private const float Tile = LevelMap.TileSize;

    private readonly Dictionary<(string color, WallKind kind), SceneObject> walls = new();
    private readonly Dictionary<(string color, WallKind kind), SceneObject> solidWalls = new();
    private readonly Dictionary<(string color, bool vertical), SceneObject> doors = new();
    private readonly Dictionary<string, SceneObject> keys = new();

    public SceneObject Switch { get; private set; } = null!;
    public SceneObject MegaHealthPack { get; private set; } = null!;
    /// <summary>The heart item: a mega-health pack in the heart's look, for item spots and the item spawner.</summary>
    public SceneObject Heart { get; private set; } = null!;
    public SceneObject Lamp { get; private set; } = null!;
    public SceneObject ActivatorZone { get; private set; } = null!;
    public SceneObject LampExplosion { get; private set; } = null!;
    public SceneObject LampParts { get; private set; } = null!;

    /// <summary>A breakable wall tile of a colour and kind (door kinds are door halves: use <see cref="Door"/>).</summary>
    public SceneObject BreakableWall(string color, WallKind kind) => walls[(Known(color), kind)];
    /// <summary>The same tile that bullets cannot break.</summary>
    public SceneObject SolidWall(string color, WallKind kind) => solidWalls[(Known(color), kind)];
    /// <summary>A sliding door of a colour: horizontal halves slide along x and close a passage along y.</summary>
    public SceneObject Door(string color, bool vertical) => doors[(Known(color), vertical)];
    /// <summary>A colour key: "yellow", "red" or "orange" (shown green).</summary>
    public SceneObject Key(string color) => keys.TryGetValue(color, out var k) ? k : keys["yellow"];

    private static string Known(string color) => LevelObjectArt.Colors.Contains(color) ? color : "blue";

    public LevelObjectTemplates(SceneObject dataHub)
    {
        var packs = new Dictionary<string, BreakPack>();
        foreach (var color in LevelObjectArt.Colors)
        {
            packs[color] = BuildBreakPack(color);
            foreach (var kind in new[] { WallKind.Plain, WallKind.DoubleHor, WallKind.DoubleVer })
            {
                walls[(color, kind)] = BuildWall(color, kind, breakable: true);
                solidWalls[(color, kind)] = BuildWall(color, kind, breakable: false);
            }
            doors[(color, false)] = BuildDoor(color, vertical: false);
            doors[(color, true)] = BuildDoor(color, vertical: true);
        }

        var hub = dataHub;
        var tiles = hub.GetComponent<TileHub>()!;
        tiles.blue = packs["blue"];
        tiles.purple = packs["purple"];
        tiles.green = packs["green"];
        tiles.pc1 = new List<Sprite>(LevelObjectArt.Screen(1));
        tiles.pc2 = new List<Sprite>(LevelObjectArt.Screen(2));
        tiles.pc3 = new List<Sprite>(LevelObjectArt.Screen(3));
        LightPalettes.Fill(hub.GetComponent<ColorHub>()!);

        var sounds = hub.GetComponent<SoundHub>()!;
        sounds.tileBreack = new[] { GameSounds.TileBreak1, GameSounds.TileBreak2, LevelObjectSounds.TileBreak3 }
            .Select(c => new SoundRecord { clip = c, volume = 1f, spatialBlend = 1f, maxDistance = 400f }).ToList();
        sounds.compsPack = LevelObjectSounds.Hums.Select(c => new SoundRecord { clip = c, loop = true, volume = 0.3f, spatialBlend = 1f, maxDistance = 100f }).ToList();

        // The five blink timers keep their periods but start out of step, so tiles on different timers do not
        // all change in the same frame.
        var timers = hub.GetComponent<TimerHub>()!;
        timers.timer1.counter = 0.13f;
        timers.timer2.counter = 0.37f;
        timers.timer3.counter = 0.71f;
        timers.timer5.counter = 1.9f;

        LampExplosion = BuildLampExplosion();
        LampParts = BuildLampParts();

        foreach (var c in new[] { "yellow", "red", "orange" }) keys[c] = BuildKey(c);
        Switch = BuildSwitch();
        MegaHealthPack = BuildPack("MegaHealth", LevelObjectArt.MegaHealth, 12f);
        Heart = BuildPack("heart", new[] { LevelObjectArt.Heart }, 9f);
        Lamp = BuildLamp();
        ActivatorZone = BuildActivator();
    }

    /// <summary>What the level objects hand a level's game master: the lamp explosion and its parts.</summary>
    public void Wire(Roomfire.Game.Core.GameMaster gm)
    {
        gm.explodeSource = LampExplosion;
        gm.explodeParts = LampParts;
    }

    private static BreakPack BuildBreakPack(string color)
    {
        var pack = new BreakPack();
        var chips = new ParticleBurstSettings
        {
            count = 8, sprites = new List<Sprite>(LevelObjectArt.Shards(color)),
            speedMin = 50, speedMax = 160, spinMin = -540, spinMax = 540, lifeMin = 0.35f, lifeMax = 0.8f,
            spawnRadius = 8, drag = 4f, fadeStart = 0.55f, sortingOrder = OrderShards,
        };
        var dust = new ParticleBurstSettings
        {
            count = 5, sprite = LevelObjectArt.Dust, speedMin = 8, speedMax = 36, spinMin = -60, spinMax = 60,
            lifeMin = 0.5f, lifeMax = 0.9f, spawnRadius = 10, drag = 2f, startScale = 1f, endScale = 2.6f,
            color = new Color(1, 1, 1, 0.8f), sortingOrder = OrderShards - 1,
        };
        var fewChips = chips.Clone();
        fewChips.count = 4;
        pack.effects.Add(Burst($"shards_{color}", chips));
        pack.effects.Add(Burst($"dust_{color}", dust, fewChips));

        foreach (var kind in LevelObjectArt.Kinds)
        {
            var cracked = LevelObjectArt.Cracked(color, kind);
            bool door = kind is WallKind.DoorHor or WallKind.DoorVer;
            var list = new List<Breakable>
            {
                new() { breakable = cracked[0], under = door ? null : Under($"rubble_{color}", LevelObjectArt.Rubble(color, kind)) },
                new() { breakable = cracked[1], under = door ? null : Under($"pipes_{color}", LevelObjectArt.Pipes(color, kind)) },
            };
            switch (kind)
            {
                case WallKind.Plain: pack.breakTile = list; break;
                case WallKind.DoubleHor: pack.break2xHor = list; break;
                case WallKind.DoubleVer: pack.break2xVer = list; break;
                case WallKind.DoorHor: pack.breakDoorHor = list; break;
                default: pack.breakDoorVer = list; break;
            }
        }
        return pack;
    }

    private static SceneObject Burst(string name, ParticleBurstSettings settings, ParticleBurstSettings? second = null)
    {
        var o = SceneObject.CreateTemplate(name);
        o.AddComponent<ParticleBurst>().settings = settings;
        if (second != null) o.AddChild("more").AddComponent<ParticleBurst>().settings = second;
        return o;
    }

    private static SceneObject Under(string name, Sprite sprite) => SpriteTemplate(name, sprite, OrderUnder);

    private static void SetFlags(TileDestroy t, string color, WallKind kind)
    {
        t.blue = color == "blue";
        t.purple = color == "purple";
        t.green = color == "green";
        t.def = kind == WallKind.Plain;
        t.x2hor = kind == WallKind.DoubleHor;
        t.x2ver = kind == WallKind.DoubleVer;
        t.doorHor = kind == WallKind.DoorHor;
        t.doorVer = kind == WallKind.DoorVer;
    }

    private static SceneObject BuildWall(string color, WallKind kind, bool breakable)
    {
        var o = SceneObject.CreateTemplate($"wall_{color}");
        o.Tag = GameTags.World;
        o.Layer = GameTags.LayerWorld;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = LevelObjectArt.Wall(color, kind);
        r.sortingOrder = OrderWall;
        var (w, h) = TileArt.KindSize(kind);
        o.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
        if (breakable) SetFlags(o.AddComponent<TileDestroy>(), color, kind);
        return o;
    }

    /// <summary>
    /// Door root (the doorway trigger, <see cref="OpenDoor"/>, the lock light sequence) over two halves: child 0
    /// the right (upper) half with the lock light, child 1 the left (lower) half drawn mirrored. Each half is a
    /// breakable door tile on a kinematic body, so its collider follows it as it slides.
    /// </summary>
    private SceneObject BuildDoor(string color, bool vertical)
    {
        var root = SceneObject.CreateTemplate(vertical ? "doorVer" : "doorHor");
        var kind = vertical ? WallKind.DoorVer : WallKind.DoorHor;
        foreach (var (name, sign) in new[] { ("right", 1f), ("left", -1f) })
        {
            var half = root.AddChild(name);
            half.Tag = GameTags.World;
            half.Layer = GameTags.LayerWorld;
            half.transform.LocalPosition = vertical ? new Vector3(0, Tile / 2 * sign, 0) : new Vector3(Tile / 2 * sign, 0, 0);
            var r = half.AddComponent<SpriteRenderer>();
            r.sprite = sign > 0 ? LevelObjectArt.DoorLights(color, vertical)[0] : LevelObjectArt.Wall(color, kind);
            r.sortingOrder = OrderDoor;
            if (sign < 0) { r.flipX = !vertical; r.flipY = vertical; }
            half.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
            half.AddComponent<BoxCollider2D>().size = vertical ? new Vector2(DoorLeafThickness, Tile) : new Vector2(Tile, DoorLeafThickness);
            var t = half.AddComponent<TileDestroy>();
            t.maxHealth = DoorTileHealth;
            SetFlags(t, color, kind);
        }
        // The doorway meets only the characters' door sensors.
        root.Layer = GameTags.LayerDoorTrigger;
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = vertical ? new Vector2(2 * DoorwayReach + Tile, 2 * Tile) : new Vector2(2 * Tile, 2 * DoorwayReach + Tile);
        var door = root.AddComponent<OpenDoor>();
        door.horizontal = !vertical;
        door.openSound = new SoundRecord { clip = GameSounds.DoorSlide, volume = 0.8f, spatialBlend = 1f, maxDistance = 450f };
        root.AddComponent<Animate>().sprites = new List<Sprite>(LevelObjectArt.DoorLights(color, vertical));
        return root;
    }

    private static SceneObject BuildSwitch()
    {
        var o = SceneObject.CreateTemplate("switch");
        // Its reach zone meets only characters' torsos: bullets and sight rays go through.
        o.Layer = GameTags.LayerZone;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = LevelObjectArt.SwitchOff;
        r.sortingOrder = OrderLight;
        // The reach zone spills over a tile and a half around the switch, so walking up to the door beside it is enough.
        var zone = o.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(3.5f * Tile, 3.5f * Tile);
        var s = o.AddComponent<SwitchOn>();
        s.onSprite = LevelObjectArt.SwitchOn;
        s.offSprite = LevelObjectArt.SwitchOff;
        s.onSound = new SoundRecord { clip = GameSounds.Switch, volume = 0.9f, spatialBlend = 1f, maxDistance = 300f };
        o.AddComponent<Animate>().sprites = new List<Sprite>(LevelObjectArt.Indicator);

        var indicator = o.AddChild("indicator");
        indicator.transform.LocalPosition = new Vector3(0, 9, 0);
        var ir = indicator.AddComponent<SpriteRenderer>();
        ir.sprite = LevelObjectArt.Indicator[0];
        ir.color = SwitchOn.IndicatorOff;
        ir.sortingOrder = OrderLight + 1;
        return o;
    }

    private static SceneObject BuildKey(string color)
    {
        var o = SceneObject.CreateTemplate("key_" + color);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = LevelObjectArt.Key;
        r.sortingOrder = OrderPickUp;
        var c = o.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 10f;
        o.AddComponent<ColorKey>().colorKeyData = new ColorKeyData { yellow = color == "yellow", red = color == "red", orange = color == "orange" };
        // Keys glint: plain, sparkling, plain, one flip a second.
        o.AddComponent<TileAnim>().sprites = new List<Sprite> { LevelObjectArt.Key, LevelObjectArt.KeyGlint, LevelObjectArt.Key, LevelObjectArt.Key };
        return o;
    }

    private static SceneObject BuildPack(string name, IReadOnlyList<Sprite> frames, float radius)
    {
        var o = SceneObject.CreateTemplate(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = frames[0];
        r.sortingOrder = OrderPickUp;
        var c = o.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        var p = o.AddComponent<Pack>();
        p.packData = new PackData { megaHealth = true };
        p.sprites = frames.Count > 1 ? new List<Sprite>(frames) : new List<Sprite>();
        return o;
    }

    /// <summary>Lamp body (lit or dark sprite, sorted by height) → "glow" (floor light, its flare above it), "lamp" (the damage receiver and its trigger).</summary>
    private static SceneObject BuildLamp()
    {
        var body = SceneObject.CreateTemplate("lamp");
        var r = body.AddComponent<SpriteRenderer>();
        r.sprite = LevelObjectArt.LampOn;
        r.sortingOrder = OrderLamp;
        body.AddComponent<OrderCtrl>().OrderPlus = LampOrderPlus;

        var glow = body.AddChild("glow");
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.sprite = LevelObjectArt.LampGlow;
        gr.sortingOrder = OrderGlow;
        var flare = glow.AddChild("flare");
        var fr = flare.AddComponent<SpriteRenderer>();
        fr.sprite = LevelObjectArt.Flare;
        fr.color = new Color(1f, 0.95f, 0.75f, 0.8f);
        flare.AddComponent<FlareCtrl>();

        var logic = body.AddChild("lamp");
        // A hazard: damage zones and bullets reach it (a bullet counts as a small blast).
        logic.Layer = GameTags.LayerHazard;
        var hit = logic.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.radius = 7f;
        logic.AddComponent<Damage>();
        var lamp = logic.AddComponent<Roomfire.Game.LevelObjects.Lamp>();
        logic.AddComponent<BulletHit>();
        lamp.onn = LevelObjectArt.LampOn;
        lamp.off = LevelObjectArt.LampOff;
        return body;
    }

    private static SceneObject BuildLampExplosion()
    {
        var o = Burst("LampExplosion", new ParticleBurstSettings
        {
            count = 16, sprite = LevelObjectArt.Spark, color = new Color(1f, 0.85f, 0.45f, 1f),
            speedMin = 40, speedMax = 180, lifeMin = 0.15f, lifeMax = 0.45f, drag = 3f, sortingOrder = OrderLamp + 2,
            destroyWhenDone = false,
        });
        var smoke = o.AddChild("smoke");
        var sr = smoke.AddComponent<SpriteRenderer>();
        sr.sprite = LevelObjectArt.SmokeRing;
        sr.sortingOrder = OrderGlow;
        smoke.AddComponent<ScaleMe>();
        var audio = o.AddComponent<AudioSource>();
        audio.clip = LevelObjectSounds.LampBurst;
        audio.playOnAwake = true;
        audio.spatialBlend = 1f;
        audio.rolloffMode = AudioRolloffMode.Linear;
        audio.maxDistance = 400f; // as far as a wall breaking
        audio.dopplerLevel = 0f;
        return o;
    }

    private static SceneObject BuildLampParts() => Burst("LampParts", new ParticleBurstSettings
    {
        count = 10, sprites = new List<Sprite>(LevelObjectArt.LampParts), speedMin = 60, speedMax = 200,
        spinMin = -720, spinMax = 720, lifeMin = 0.5f, lifeMax = 1.1f, drag = 3f, fadeStart = 0.6f,
        sortingOrder = OrderLamp + 1, destroyWhenDone = false,
    });

    /// <summary>An activator zone; its size is set where it is placed.</summary>
    private static SceneObject BuildActivator()
    {
        var o = SceneObject.CreateTemplate("activator");
        // A zone meets only characters and lies outside the sight masks.
        o.Layer = GameTags.LayerZone;
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        o.AddComponent<Roomfire.Game.LevelObjects.Activator>();
        return o;
    }
}
