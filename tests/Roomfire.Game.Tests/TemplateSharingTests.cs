/*
 * Checks which templates are shared between levels and which belong to one level. Two
 * GameTemplates are built from different tunings and compared by reference: shared ones must be
 * the same object, while the game master and enemy spawner must differ and carry their own level's
 * values. The interface is shared only between levels whose health bar has the same full mark, so
 * a change to one shared template reaches other levels too.
 */
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Xunit;

namespace Roomfire.Game.Tests;

public class TemplateSharingTests
{
    /// <summary>
    /// Current health is set along with the maximum, so the player starts with a full bar whatever
    /// value a test passes.
    /// </summary>
    private static LevelTuning Tuning(int maxHealth = 100, bool spawnEnemies = true, bool spawnItems = false, double damage = 1.0)
    {
        var t = new LevelTuning { spawnEnemies = spawnEnemies, spawnItems = spawnItems, damageFactor = damage };
        t.player.characterParams = new CharacterParams { maxHealth = maxHealth, curHealth = maxHealth };
        return t;
    }

    /// <summary>
    /// Reads the mark from the template itself, without making an instance; the path must match the
    /// interface's child name.
    /// </summary>
    private static int FullBar(GameTemplates t) => t.Ui.transform.Find("onScreen")!.gameObject.GetComponent<StatusIndicator>()!.hpBarFull;

    [Fact]
    public void Levels_share_every_template_but_their_game_master_and_enemy_spawner()
    {
        GameFixture.NewEngine();
        var a = new GameTemplates(Tuning());
        // Differs from the first in each setting except health, because another health value would
        // give it an interface of its own.
        var b = new GameTemplates(Tuning(spawnEnemies: false, spawnItems: true, damage: 2.0));
        foreach (var (x, y) in new[] { (a.Ui, b.Ui), (a.Character, b.Character), (a.Camera, b.Camera), (a.DataHub, b.DataHub),
                     (a.Door("blue", false), b.Door("blue", false)), (a.PickUps["shotgun"], b.PickUps["shotgun"]), (a.LevelCatalogue, b.LevelCatalogue) })
            Assert.Same(x, y);
        Assert.NotSame(a.GameMaster, b.GameMaster);
        Assert.NotSame(a.EnemySpawner, b.EnemySpawner);

        // Each level's own: its tuning, and the shared guns and effects handed to its game master.
        var (ga, gb) = (a.GameMaster.GetComponent<GameMaster>()!, b.GameMaster.GetComponent<GameMaster>()!);
        Assert.Equal((1.0, 2.0), (ga.damageFactor, gb.damageFactor));
        Assert.Same(a.Bullets["rifle"], ga.rifle.bullet);
        Assert.Same(ga.shotgun.pickUpObj, gb.shotgun.pickUpObj);
        Assert.Same(a.ExplosionFire, gb.explosionFire);
        Assert.Same(a.LampExplosion, gb.explodeSource);
        Assert.Equal((true, false), (a.EnemySpawner.GetComponent<EnemySpawner>()!.isActive, b.EnemySpawner.GetComponent<EnemySpawner>()!.isActive));
        // The item spawner is a child that exists only with spawnItems on: absent in the first
        // level, present in the second.
        Assert.Null(a.EnemySpawner.transform.Find("ItemSpawner"));
        Assert.NotNull(b.EnemySpawner.transform.Find("ItemSpawner")!.gameObject.GetComponent<SpawnItems>());
        Assert.Same(a.Character, a.EnemySpawner.GetComponent<Respawner>()!.player);
    }

    [Theory]
    // the level's full health → the health bar's full mark
    [InlineData(100, 100)]
    [InlineData(250, 250)]
    [InlineData(0, 100)]   // a level giving no health keeps the usual bar
    public void The_health_bar_is_full_at_the_level_s_full_health(int maxHealth, int full)
    {
        GameFixture.NewEngine();
        var t = new GameTemplates(Tuning(maxHealth));
        Assert.Equal(full, FullBar(t));
        // A second set of templates with equal health must get the very same interface back.
        Assert.Same(t.Ui, new GameTemplates(Tuning(maxHealth)).Ui);
        // Only 250 needs an interface apart from the one for 100. Zero falls back to the mark 100
        // and so shares it.
        Assert.Equal(maxHealth == 250, !ReferenceEquals(t.Ui, new GameTemplates(Tuning(100)).Ui));
    }
}
