/*
 * Checks how a GameMaster comes out of a template, what its start does to the shared gameStart
 * flag, and how a collider leads back to its character. The tests build a fresh engine first,
 * because gameStart is static and would otherwise carry over from an earlier test.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

public class GameMasterTests
{
    [Theory]
    [InlineData(1.0, 10, 10)]
    [InlineData(1.5, 7, 10)]
    [InlineData(-1.5, 7, -10)]
    [InlineData(0.1, 9, 0)]
    [InlineData(0.0, 10, 0)]
    [InlineData(2.5, 10, 25)]
    [InlineData(2.5, 7, 17)]
    [InlineData(2.5, 3, 7)]
    public void Damage_is_scaled_once_and_truncated_towards_zero(double factor, int damage, int expected)
    {
        var e = GameFixture.NewEngine();
        var t = SceneObject.CreateTemplate("gm");
        t.Tag = GameTags.Gm;
        var template = t.AddComponent<GameMaster>();
        template.damageFactor = factor;
        template.rifle.damage = damage;
        template.shotgun.damage = damage;
        // No frame runs before the check, so the scaling is already done when Instantiate returns.
        // The product loses its fraction: 2.5 * 7 = 17.5 gives 17, and -1.5 * 7 = -10.5 gives -10,
        // not -11.
        var gm = SceneObject.Instantiate(t, Vector3.Zero).GetComponent<GameMaster>()!;
        Assert.Equal(new[] { expected, expected }, gm.weapons.Take(2).Select(w => w.damage));
        // The template keeps its own records: a second scene's master scales from the original values.
        Assert.Equal(damage, template.rifle.damage);
        var again = SceneObject.Instantiate(t, Vector3.Zero).GetComponent<GameMaster>()!;
        Assert.Equal(expected, again.rifle.damage);
    }

    [Fact]
    public void The_masters_start_marks_the_game_as_started()
    {
        var e = GameFixture.NewEngine();
        Assert.True(GameMaster.gameStart);
        new SceneObject("gm") { Tag = GameTags.Gm }.AddComponent<GameMaster>();
        // Adding the component leaves the flag alone; it is the first frame that runs the start.
        e.Frame(0.02f);
        Assert.False(GameMaster.gameStart);
    }

    [Fact]
    public void A_character_s_body_collider_leads_to_the_character_and_a_wall_s_to_nothing()
    {
        var s = new CharacterScene(tune: t => t.enemy.walkSpeed = 0);
        var c = s.Spawn(false, Vector3.Zero);
        var wall = FightScene.Wall(new Vector3(200, 0, 0), new Vector2(32, 32));
        s.engine.Frame(0.02f);
        // The collider sits on the torso graphics, below the root, so the search has to climb to
        // reach c.transform.
        var body = c.torsoGraphicsTransform!.gameObject.GetComponent<Collider2D>()!;
        Assert.Same(c.transform, GameMaster.SearchCharacterByCollision(body));
        Assert.Null(GameMaster.SearchCharacterByCollision(wall.GetComponent<Collider2D>()!));
    }
}
