/*
 * Sets up an engine with one DataHub object whose sound, timer, tile and colour hubs are added in
 * the constructor, and gives the sound lists and break packs one entry each. The shard and under
 * templates carry their own tags, and Count finds objects by those tags. The static helpers use no
 * kit state: Tile and Bullet make objects for a test to bring together, and All searches
 * Engine.Current, so level tests call it without making a kit.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Tests;

/// <summary>A data hub with small break packs, sounds and palettes, and helpers to make tiles and bullets.</summary>
internal sealed class LevelObjectKit
{
    public const string ShardTag = "test_shard", UnderTag = "test_under";
    public readonly Engine E;
    public readonly TileHub Tiles;
    public readonly ColorHub Colors;
    public readonly TimerHub Timers;
    public readonly SoundHub Sounds;
    /// <summary>
    /// Two separate sprites, so a test can tell whether a tile took its cracked look from a wall
    /// list or a door list.
    /// </summary>
    public readonly Sprite Cracked = GameFixture.Pixel("cracked"), CrackedDoor = GameFixture.Pixel("cracked_door");

    public LevelObjectKit(int seed = 1)
    {
        E = GameFixture.NewEngine(seed);
        var hub = new SceneObject("DataHub") { Tag = GameTags.DataHub };
        Sounds = hub.AddComponent<SoundHub>();
        Timers = hub.AddComponent<TimerHub>();
        Tiles = hub.AddComponent<TileHub>();
        Colors = hub.AddComponent<ColorHub>();
        Sounds.tileBreack.Add(new Sound { clip = new AudioClip("break", new short[100], 22050) });
        Sounds.compsPack.Add(new Sound { clip = new AudioClip("hum", new short[100], 22050) });
        var shard = SceneObject.CreateTemplate("shard");
        shard.Tag = ShardTag;
        var under = SceneObject.CreateTemplate("under");
        under.Tag = UnderTag;
        // The three colours share the same templates and sprites, so what is spawned or shown does
        // not reveal which colour's pack was read.
        foreach (var pack in new[] { Tiles.blue, Tiles.purple, Tiles.green })
        {
            pack.effects.Add(shard);
            var plain = new Breakable { breakable = Cracked, under = under };
            var door = new Breakable { breakable = CrackedDoor, under = under };
            pack.breakTile.Add(plain); pack.break2xHor.Add(plain); pack.break2xVer.Add(plain);
            pack.breakDoorHor.Add(door); pack.breakDoorVer.Add(door);
        }
    }

    /// <summary>Every component of the type on objects active in the scene.</summary>
    public static List<T> All<T>() where T : Component
        => Engine.Current.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    public int Count(string tag) => SceneObject.FindGameObjectsWithTag(tag).Count;

    /// <summary>
    /// Only the named kind and colour flags are set to true here. The box stays 32 by 32 and the
    /// sprite a single pixel picture even for the double kinds, so a test that depends on size must
    /// set it itself.
    /// </summary>
    public static TileDestroy Tile(Vector3 at, int maxHealth = 20, string kind = "def", string color = "blue")
    {
        var o = new SceneObject("tile") { Tag = GameTags.World, Layer = GameTags.LayerWorld };
        o.transform.Position = at;
        o.AddComponent<SpriteRenderer>().sprite = GameFixture.Pixel("whole");
        o.AddComponent<BoxCollider2D>().size = new Vector2(32, 32);
        var t = o.AddComponent<TileDestroy>();
        t.maxHealth = maxHealth;
        // The strings must be the exact names of public fields of TileDestroy; for a misspelled
        // one GetField returns null and the call throws.
        typeof(TileDestroy).GetField(kind)!.SetValue(t, true);
        typeof(TileDestroy).GetField(color)!.SetValue(t, true);
        return t;
    }

    /// <summary>A bullet collider that is not moving (hits are handed to the tile by the test).</summary>
    public static Collider2D Bullet(int damage, string tag = GameTags.Bullet)
    {
        var o = new SceneObject("bullet") { Tag = tag, Layer = GameTags.LayerBullet };
        // Parked far from where tests put their tiles, so physics does not add a hit to the one
        // the test hands over.
        o.transform.Position = new Vector3(-1000, -1000, 0);
        o.AddComponent<Projectile>().damage = damage;
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = 2;
        c.isTrigger = true;
        return c;
    }
}
