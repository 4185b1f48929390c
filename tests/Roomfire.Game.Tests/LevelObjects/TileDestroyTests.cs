/*
 * Follows a destructible tile from whole to cracked to broken and finally removed. Most tests
 * build a tile and a bullet with the kit, run a frame for start-up and pass the bullet's collider
 * straight to the tile's trigger method; the last one lets physics deliver the hit. The tile's
 * initialized flag marks the crack, while the disabled renderer and box mark the break.
 * Under-objects and shard bursts are counted by tag.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class TileDestroyTests
{
    /// <summary>
    /// The crack comes once health is at or below half, the break at or below zero. With 21 health
    /// and hits of 5 the tile goes 16, 11, 6, 1, -4: 11 is still above half, so the third hit
    /// cracks it and the fifth breaks it. When one hit crosses both limits, as with 20 of 20, both
    /// happen on that hit.
    /// </summary>
    [Theory]
    // max health, damage per hit, hit that cracks, hit that breaks
    [InlineData(20, 10, 1, 2)]
    [InlineData(21, 5, 3, 5)]
    [InlineData(20, 20, 1, 1)]
    [InlineData(20, 7, 2, 3)]
    [InlineData(1, 1, 1, 1)]
    public void Cracks_at_half_health_and_breaks_at_zero(int maxHealth, int damage, int crackHit, int breakHit)
    {
        var kit = new LevelObjectKit();
        var tile = LevelObjectKit.Tile(Vector3.Zero, maxHealth);
        var bullet = LevelObjectKit.Bullet(damage);
        kit.E.Frame(0.02f);
        var render = tile.GetComponent<SpriteRenderer>()!;
        var box = tile.GetComponent<BoxCollider2D>()!;
        for (int hit = 1; hit <= breakHit; hit++)
        {
            tile.OnTriggerEnter2D(bullet);
            Assert.Equal(hit >= crackHit, tile.initialized);
            // The break hides the renderer but does not change its sprite, so the name stays
            // "cracked" on the last hit too.
            Assert.Equal(hit >= crackHit ? "cracked" : "whole", render.sprite!.Name);
            Assert.Equal(hit < breakHit, render.enabled);
            Assert.Equal(hit < breakHit, box.enabled);
            // The break sound starts at the crack and again at the break; hits between are silent.
            bool sounding = tile.sndObj.IsAlive() && tile.sndObj!.GetComponent<AudioSource>()!.isPlaying;
            Assert.Equal(hit == crackHit || hit == breakHit, sounding);
            kit.E.Frame(0.02f); // longer than the kit's break sound
        }
        // Health is not clamped at zero: 21 less five hits of 5 leaves -4.
        Assert.Equal(maxHealth - breakHit * damage, tile.currHealth);
    }

    /// <summary>
    /// Door tiles leave nothing underneath and throw five bursts; the other kinds leave one
    /// under-object and throw two. The counts are read without a frame in between, so everything
    /// has to be made inside the trigger call.
    /// </summary>
    [Theory]
    // kind, under-objects, shard bursts after one hit of 20 on a fresh tile of 20
    [InlineData("def", 1, 2)]
    [InlineData("x2hor", 1, 2)]
    [InlineData("x2ver", 1, 2)]
    [InlineData("doorHor", 0, 5)]
    [InlineData("doorVer", 0, 5)]
    public void One_full_hit_cracks_and_breaks_at_once(string kind, int unders, int shards)
    {
        var kit = new LevelObjectKit();
        var tile = LevelObjectKit.Tile(Vector3.Zero, 20, kind);
        kit.E.Frame(0.02f);
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(20));
        Assert.Equal(unders, kit.Count(LevelObjectKit.UnderTag));
        Assert.Equal(shards, kit.Count(LevelObjectKit.ShardTag));
        // The cracked sprite shows that the crack step ran even though the same hit went on to
        // break the tile.
        Assert.Equal(kind.StartsWith("door") ? "cracked_door" : "cracked", tile.GetComponent<SpriteRenderer>()!.sprite!.Name);
        // The break sound's source is a child made after the lights went out, so it still plays.
        Assert.True(tile.sndObj.IsAlive() && tile.sndObj!.ActiveSelf);
        Assert.Same(tile.transform, tile.sndObj.transform.Parent);
    }

    [Fact]
    public void A_door_tile_flagged_plain_too_takes_the_plain_variant_but_no_under_object_and_five_bursts()
    {
        var kit = new LevelObjectKit();
        var tile = LevelObjectKit.Tile(Vector3.Zero, 20, "def");
        // With both flags set, the plain kind decides the cracked sprite, while the door flag
        // decides the under-object and the number of bursts.
        tile.doorHor = true;
        kit.E.Frame(0.02f);
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(25));
        Assert.Equal("cracked", tile.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(0, kit.Count(LevelObjectKit.UnderTag));
        Assert.Equal(5, kit.Count(LevelObjectKit.ShardTag));
    }

    [Theory]
    [InlineData(GameTags.Player)]
    [InlineData(GameTags.Enemy)]
    [InlineData(GameTags.Character)]
    [InlineData("Untagged")]
    public void Colliders_that_are_not_bullets_change_nothing(string tag)
    {
        var kit = new LevelObjectKit();
        var tile = LevelObjectKit.Tile(Vector3.Zero);
        kit.E.Frame(0.02f);
        // The collider carries a damage of 100, enough to break the tile five times over, so its
        // tag alone must keep the tile unharmed.
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(100, tag));
        Assert.Equal(20, tile.currHealth);
        Assert.False(tile.initialized);
        Assert.Equal(0, kit.Count(LevelObjectKit.ShardTag));
    }

    [Fact]
    public void The_crack_puts_out_children_and_cycling_and_the_broken_tile_goes_three_seconds_later()
    {
        var kit = new LevelObjectKit();
        var tile = LevelObjectKit.Tile(Vector3.Zero);
        var anim = tile.gameObject.AddComponent<TileAnimate>();
        var light = new SceneObject("light");
        light.AddComponent<SpriteRenderer>();
        light.transform.SetParent(tile.transform);
        var data = tile.gameObject.AddComponent<TileData>();
        // Makes the tile start its hum in the first frame, so there is a sound object for the
        // crack to silence.
        data.playPcSound = true;
        kit.E.Frame(0.02f);
        Assert.True(data.pcSndObj.IsAlive() && data.pcSndObj!.ActiveInHierarchy);

        // 10 of 20 is exactly half: the tile cracks but does not break, which separates the
        // effects of the crack from those of the break below.
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(10));
        Assert.False(anim.active);
        Assert.False(light.ActiveSelf);
        Assert.False(data.pcSndObj!.ActiveSelf); // the hum is silenced with the lights

        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(10));
        // The three seconds run from the break. The two checks at 2.9 s and 3.1 s bracket that
        // moment without depending on the exact frame.
        kit.E.Frames(145, 0.02f); // 2.9 s
        Assert.True(tile.gameObject.IsAlive());
        kit.E.Frames(10, 0.02f);
        Assert.False(tile.gameObject.IsAlive());
    }

    /// <summary>
    /// Each row takes away one thing needed to find the cracked sprite and the under-object: the
    /// colour, the kind, or the entries for that kind. The tile then keeps its whole sprite and
    /// leaves nothing underneath, but health, the crack flag and the collider behave as usual.
    /// </summary>
    [Theory]
    // colour flag, kind flag, the kind's list filled
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Incomplete_content_still_cracks_and_breaks_without_the_missing_parts(bool colour, bool kind, bool filled)
    {
        var kit = new LevelObjectKit();
        // Cleared before the tile is built, so the tile meets the empty list from its first frame
        // on.
        if (!filled) kit.Tiles.blue.breakTile.Clear();
        var tile = LevelObjectKit.Tile(Vector3.Zero);
        tile.blue = colour;
        tile.def = kind;
        kit.E.Frame(0.02f);
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(10));
        tile.OnTriggerEnter2D(LevelObjectKit.Bullet(10));
        Assert.True(tile.initialized);
        Assert.Equal("whole", tile.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(0, kit.Count(LevelObjectKit.UnderTag));
        Assert.False(tile.GetComponent<BoxCollider2D>()!.enabled);
    }

    [Fact]
    public void A_flying_bullet_reaches_the_tile_through_physics()
    {
        var kit = new LevelObjectKit();
        // The trigger method is not called by hand here, so the hit depends on the layers being
        // allowed to meet.
        GameTags.ConfigureLayerMatrix(kit.E);
        var tile = LevelObjectKit.Tile(new Vector3(100, 0, 0));
        var bullet = LevelObjectKit.Bullet(10);
        bullet.transform.Position = Vector3.Zero;
        bullet.gameObject.AddComponent<Rigidbody2D>().bodyType = BodyType.Dynamic;
        var p = bullet.gameObject.GetComponent<Projectile>()!;
        p.bulletSpeed = 600;
        p.targetPosition = new Vector3(100, 0, 0);
        kit.E.Frames(20, 0.02f);
        Assert.False(bullet.gameObject.IsAlive()); // it stopped at the tile
        Assert.True(tile.initialized);
        // Exactly one hit of 10 was taken from 20, so the overlap did not count again in later
        // frames.
        Assert.Equal(10, tile.currHealth);
    }
}
