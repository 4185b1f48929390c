/*
 * Runs the enemy spawner, the respawner and a spawn point inside a scene built from the game's own
 * templates. SpawnScene places the points, starts the hubs and runs one frame, after which the
 * tests read the static hubs such as CharacterMaster.cm and Respawner.respawner. Lives come from
 * the enemy count, each respawn uses one up, and a death with none left opens the restart window.
 * Those statics are shared, so a test has to build its scene before it reads them.
 */
using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The real hubs with the enemy spawner and respawner, spawn points made in code.</summary>
internal sealed class SpawnScene
{
    public readonly Engine engine;
    public readonly GameTemplates templates;

    public SpawnScene(int spawnPoints, bool spawnEnemies = true)
    {
        engine = GameFixture.NewEngine(5);
        GameTags.ConfigureLayerMatrix(engine);
        var tuning = new LevelTuning { spawnEnemies = spawnEnemies };
        templates = new GameTemplates(tuning);
        // The player spawner and the points are placed before the bootstrap, so they are there
        // when the hubs run their first frame. The tests read enemy and life counts straight after
        // construction and rely on that frame.
        var ps = SceneObject.Instantiate(templates.PlayerSpawner, new Vector3(-500, -500, 0));
        for (int i = 0; i < spawnPoints; i++)
            SceneObject.Instantiate(templates.SpawnPoint, new Vector3(i * 40, 300, 0));
        SceneObject.Instantiate(templates.Bootstrap(), Vector3.Zero);
        engine.Frame(0.02f);
        // The restart window belongs to the touch buttons; a stand-in where the interface has none yet.
        var btns = TouchButtons.btns!;
        if (btns.restartWindow == null)
        {
            // Hidden at first, so a window found active later was opened during the test.
            btns.restartWindow = new SceneObject("restartWindow");
            btns.restartWindow.SetActive(false);
        }
    }

    /// <summary>
    /// Looks the spawner up by tag at each access, so it needs a finished scene and throws if the
    /// tagged object or its component is absent.
    /// </summary>
    public EnemySpawner Spawner => SceneObject.FindWithTag(GameTags.CharacterSpawner)!.GetComponent<EnemySpawner>()!;
}

public class SpawningTests
{
    /// <summary>
    /// The pairs 10 and 11 mark the step: ten enemies still give one life, the eleventh starts a
    /// second. Zero enemies give zero lives, not one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(25, 3)]
    public void Lives_are_one_per_ten_enemies_rounded_up(int enemies, int lives) => Assert.Equal(lives, Respawner.LivesFor(enemies));

    /// <summary>
    /// Covers no points, 3 points for one life, and 11 points for two lives.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void Every_spawn_point_gets_one_enemy_and_the_lives_follow_the_count(int points)
    {
        var s = new SpawnScene(points);
        var cm = CharacterMaster.cm!;
        Assert.Equal(points, s.Spawner.numberOfEnemies);
        Assert.Equal(points, s.Spawner.numberOfSpawnPoints);
        Assert.Equal(points, cm.enemies.Count);
        Assert.Single(cm.players);
        Assert.Equal(Respawner.LivesFor(points), Respawner.respawner!.playerLives);
        // Each on its own point, assembled as an enemy from the start.
        var at = cm.enemies.Select(e => e.transform.Position.X).OrderBy(x => x).ToArray();
        // Points lie 40 apart, so three give 0, 40, 80. Sorting makes the spawn order irrelevant,
        // and two enemies on one point would show up as a repeated value.
        Assert.Equal(Enumerable.Range(0, points).Select(i => i * 40f).ToArray(), at);
    }

    [Fact]
    public void An_inactive_spawner_places_nobody_and_keeps_the_lives()
    {
        // The four points are still found but not used. The lives stay at 3 here, whereas an
        // active spawner with no enemies sets them to 0.
        var s = new SpawnScene(4, spawnEnemies: false);
        Assert.Empty(CharacterMaster.cm!.enemies);
        Assert.Equal(0, s.Spawner.numberOfEnemies);
        Assert.Equal(4, s.Spawner.spawnPoints.Length);
        Assert.Equal(3, Respawner.respawner!.playerLives);
        // The display shows them all the same (the interface starts at 0).
        Assert.Equal("3", StatusIndicator.status!.livesText!.text);
    }

    [Fact]
    public void Twenty_five_enemies_give_three_respawns_and_the_fourth_death_opens_the_restart_window()
    {
        var s = new SpawnScene(0);
        var r = Respawner.respawner!;
        // The scene has no enemies, so the count is set by hand and Lives() works it out again: 25
        // gives 3.
        s.Spawner.numberOfEnemies = 25;
        r.Lives();
        Assert.Equal(3, r.playerLives);
        var window = TouchButtons.btns!.restartWindow!;
        for (int death = 1; death <= 3; death++)
        {
            var old = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!;
            // Moved far off, so that the position checked below can only match if the new player
            // starts at the spawner and not where the old one died.
            old.Position = new Vector3(900, 900, 0);
            // Run comes while the old character still exists, then Destroy removes it. After one
            // frame exactly one player must be listed: the old entry gone, the new one added.
            r.Run();
            SceneObject.Destroy(old.gameObject);
            s.engine.Frame(0.02f);
            Assert.Single(CharacterMaster.cm.players);
            // Back at the spawn, however far the old one had gone.
            Assert.Equal(new Vector3(-500, -500, 0), GameMaster.SearchCharacter(CharacterMaster.cm.players[0].transform)!.Position);
            // The three deaths leave 2, 1 and 0. Reaching 0 does not open the window yet, because
            // that last life was spent on the player now standing.
            Assert.Equal(3 - death, r.playerLives);
            Assert.False(window.ActiveSelf);
        }
        var last = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject;
        // With 0 lives Run opens the window instead of spawning, and the count stays at 0 rather
        // than falling to -1.
        r.Run();
        SceneObject.Destroy(last);
        s.engine.Frame(0.02f);
        Assert.Empty(CharacterMaster.cm.players);
        Assert.True(window.ActiveSelf);
        Assert.Equal(0, r.playerLives);
    }

    [Fact]
    public void No_enemies_mean_no_lives_so_the_first_death_opens_the_window()
    {
        var s = new SpawnScene(0);
        Assert.Equal(0, Respawner.respawner!.playerLives);
        // The player is not destroyed here, so the single entry checked below is the one from the
        // start and shows that Run added no second.
        Respawner.respawner.Run();
        s.engine.Frame(0.02f);
        Assert.True(TouchButtons.btns!.restartWindow!.ActiveSelf);
        Assert.Single(CharacterMaster.cm!.players);
    }

    [Fact]
    public void Only_the_item_lying_on_a_spawn_point_frees_it_when_it_leaves()
    {
        var s = new SpawnScene(1);
        var point = SceneObject.FindWithTag(GameTags.SpawnPoint)!.GetComponent<SpawnPoint>()!;
        // This reference is static and could outlast an earlier scene, so it is cleared to run the
        // test with no item spawner set.
        SpawnItems.spawnItems = null;
        // Two pick-ups moving on the point: its own item and a stranger.
        SceneObject Mover(string name)
        {
            var o = new SceneObject(name) { Layer = GameTags.LayerWeaponObject };
            o.transform.Position = point.transform.Position;
            o.AddComponent<Rigidbody2D>();
            var c = o.AddComponent<CircleCollider2D>();
            c.radius = 4;
            c.isTrigger = true;
            return o;
        }
        var item = Mover("item");
        var stranger = Mover("stranger");
        point.entity = item.transform;
        point.blocked = true;
        // Both objects need frames on the point first, so that their overlap is registered before
        // either leaves.
        s.engine.Frames(2);
        // The stranger goes first, while the point is still blocked. Were the item to go first,
        // the point would already be free and the stranger's leaving would prove nothing.
        stranger.transform.Position = new Vector3(5000, 0, 0);
        s.engine.Frames(2);
        Assert.True(point.blocked);
        Assert.Same(item.transform, point.entity);
        item.transform.Position = new Vector3(-5000, 0, 0);
        s.engine.Frames(2);
        Assert.False(point.blocked);
        Assert.Null(point.entity);
    }
}
