/*
 * Checks two ways items reach a level: SpawnItems, which tries every 5 s to put a heart or a gun
 * on a drawn spawn point, and Item, a fixed spot that restores its own pick-up. The SpawnItems
 * tests mostly start from ItemScene, which builds the scene and runs its first frame, and then
 * step the engine by hand, so elapsed time is frames times step. The static SpawnItems.spawnItems
 * is expected to be the spawner of the scene just built. Tests that depend on the draw seed the
 * engine's random source after the scene is set up.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Spawning;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

public class ItemSpawnTests
{
    /// <summary>
    /// The heart is assigned before the first frame, so it is in place when the spawner starts.
    /// That frame already counts 0.02 s towards the first attempt, which the frame counts in the
    /// tests have to allow for.
    /// </summary>
    private static (SpawnScene s, SpawnItems items) ItemScene(int points)
    {
        var s = new SpawnScene(points, spawnEnemies: false);
        var spawner = SceneObject.Instantiate(s.templates.ItemSpawner, Vector3.Zero);
        var items = spawner.GetComponent<SpawnItems>()!;
        items.heart = s.templates.Heart;
        s.engine.Frame(0.02f);
        return (s, items);
    }

    /// <summary>
    /// The limit is (points + 1) / 2 in whole numbers: 1 gives 1, 3 gives 2, 4 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    public void At_most_half_the_spawn_points_rounded_up_hold_items(int points, int most)
    {
        var (s, items) = ItemScene(points);
        Assert.Same(items, SpawnItems.spawnItems);
        Assert.Equal(most, items.ItemsNumber);
        // A minute of attempts every 5 s: never more than allowed, nothing taken away.
        s.engine.Frames(3000);
        Assert.InRange(items.itemsNumberCounter, 1, most);
        // A point is blocked exactly while it holds an item here, so the blocked points must match
        // the counter, and each must refer to a living object.
        var blocked = SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint).Select(p => p.GetComponent<SpawnPoint>()!).Where(p => p.blocked).ToList();
        Assert.Equal(items.itemsNumberCounter, blocked.Count);
        Assert.All(blocked, p => Assert.True(p.entity.IsAlive()));
    }

    [Fact]
    public void A_draw_that_lands_on_a_blocked_point_places_nothing_even_with_another_point_free()
    {
        // Three points allow two items; two are taken, so each attempt draws the free one a third of the time.
        int placed = 0, empty = 0;
        // With a one in three chance per seed, twelve seeds are enough to show both outcomes, and
        // fixed seeds keep the result the same on each run.
        for (int seed = 1; seed <= 12; seed++)
        {
            var (s, items) = ItemScene(3);
            s.engine.Random.Seed(seed);
            var points = SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint).Select(p => p.GetComponent<SpawnPoint>()!).ToList();
            // The points are marked taken by hand, without items and without raising the counter.
            // The counter therefore still reads 0 after a failed draw, and a living entity on
            // either point would prove a wrong placement.
            points[0].blocked = points[1].blocked = true;
            s.engine.Frames(255); // the first attempt, and only it
            if (items.itemsNumberCounter == 0) { empty++; Assert.False(points[2].blocked); }
            else { placed++; Assert.True(points[2].blocked && points[2].entity.IsAlive()); }
            Assert.All(points.Take(2), p => Assert.False(p.entity.IsAlive(), "an item was placed on a taken point"));
        }
        Assert.True(placed > 0 && empty > 0, $"placed {placed}, empty {empty}: a blocked draw must not look for another point");
    }

    [Fact]
    public void A_drop_is_the_heart_or_a_catalogue_gun_each_group_half_the_time()
    {
        var (s, items) = ItemScene(1);
        s.engine.Random.Seed(7);
        var point = SceneObject.FindWithTag(GameTags.SpawnPoint)!.GetComponent<SpawnPoint>()!;
        var drawn = new List<string>();
        Transform? last = null;
        // One attempt every 5 s, in frames of the longest step the engine takes (0.1 s).
        for (int frame = 0; frame < 3000 && drawn.Count < 40; frame++)
        {
            s.engine.Frame(0.1f);
            // The same entity can be seen in more than one frame; comparing with the last one
            // counts each drop once.
            if (!point.entity.IsAlive() || ReferenceEquals(point.entity, last)) continue;
            last = point.entity;
            var o = last!.gameObject;
            drawn.Add(o.GetComponent<Pack>() != null ? "heart" : o.GetComponent<WeaponPickUp>()!.gunName);
            // Taken away: its leaving frees the point for a later attempt.
            SceneObject.Destroy(o);
        }
        Assert.Equal(40, drawn.Count);
        int hearts = drawn.Count(d => d == "heart");
        // Half of 40 is 20, and the range reaches about three standard deviations to each side, so
        // it catches a lopsided choice without demanding an exact split.
        Assert.InRange(hearts, 10, 30);
        // Every gun comes from the catalogue, and each of them turns up.
        Assert.Equal(GameMaster.gm!.weapons.Select(w => w.gunName).OrderBy(n => n), drawn.Where(d => d != "heart").Distinct().OrderBy(n => n));
    }

    [Fact]
    public void The_first_attempt_comes_five_seconds_after_the_start()
    {
        var (s, items) = ItemScene(1);
        // 5 s at 0.02 s a frame: 250 frames of countdown, the attempt in the frame after.
        s.engine.Frames(245);
        Assert.Equal(0, items.itemsNumberCounter);
        s.engine.Frames(10);
        Assert.Equal(1, items.itemsNumberCounter);
    }

    [Fact]
    public void An_item_spot_brings_a_taken_item_back_after_its_timer_and_waits_while_it_lies_there()
    {
        var s = new CharacterScene();
        var spot = SceneObject.Instantiate(s.templates.ItemSpot, new Vector3(300, 300, 0));
        var item = spot.GetComponent<Item>()!;
        item.itemPrefab = s.templates.PickUps["shotgun"];
        item.timer = 1f;
        s.engine.Frame(0.02f);
        var gun = item.Spawned!.gameObject;
        Assert.Equal(new Vector3(300, 300, 0), gun.transform.Position);
        // Four seconds is four times the timer, so the countdown must not act on a pick-up that
        // still lies there.
        s.engine.Frames(200);
        Assert.True(gun.ActiveSelf);
        // Taken: hidden and done.
        gun.SetActive(false);
        gun.GetComponent<WeaponPickUp>()!.done = true;
        // 45 frames are 0.9 s, just short of the 1 s timer, and the next ten pass it. The same gun
        // object is shown again with done cleared, so a reference to it stays good.
        s.engine.Frames(45);
        Assert.False(gun.ActiveSelf);
        s.engine.Frames(10);
        Assert.True(gun.ActiveSelf);
        Assert.False(gun.GetComponent<WeaponPickUp>()!.done);
    }

    [Fact]
    public void A_level_file_places_item_spots_and_switches_the_item_spawner_on()
    {
        var e = FightTests.Level("""
            ##########
            #P.......#
            #....e...#
            ##########
            """, objects: "item_spot at 3,1 item=heart timer=2\nitem_spot at 7,1 item=plasmagun\n", game: "spawnItems: true\n");
        // One frame lets the spots create their pick-ups; Spawned is read right after it. The
        // spots are expected in the order the level text lists them.
        e.Frame(1f / 60f);
        var spots = e.Objects.Select(o => o.GetComponent<Item>()).Where(i => i != null).ToList();
        Assert.Equal(2, spots.Count);
        Assert.Equal(2f, spots[0]!.timer);
        Assert.NotNull(spots[0]!.Spawned!.gameObject.GetComponent<Pack>());
        Assert.Equal("plasmagun", spots[1]!.Spawned!.gameObject.GetComponent<WeaponPickUp>()!.gunName);
        Assert.Same(SpawnItems.spawnItems, SceneObject.FindWithTag(GameTags.EnemySpawner)!.GetComponent<SpawnItems>());
        Assert.Equal(1, SpawnItems.spawnItems!.ItemsNumber);
    }
}
