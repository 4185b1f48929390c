using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

public class TargetChoiceTests
{
    // Both sides see (the wall, not a sight range of 0, hides an enemy) and enemies stand because they cannot walk.
    private static CharacterScene Scene() => new(tune: t =>
    {
        t.player.visibilityDist = 200;
        t.player.undead = true;
        t.enemy.visibilityDist = 200;
        t.enemy.undead = true;
        t.enemy.walkSpeed = 0;
        t.enemyAI.loseTimer = 4;
    });

    [Theory]
    // x of the first and the second enemy; the player stands at the origin
    [InlineData(50f, -50f, 0)]   // equally near: the one listed first wins
    [InlineData(-50f, 50f, 0)]
    [InlineData(80f, 40f, 1)]    // the nearer one, whatever its place in the list
    [InlineData(40f, 80f, 0)]
    public void The_nearest_opponent_is_chosen_and_ties_go_to_the_first_listed(float firstX, float secondX, int expected)
    {
        var s = Scene();
        var player = s.Spawn(true, Vector3.Zero);
        var enemies = new[] { s.Spawn(false, new Vector3(firstX, 0, 0)), s.Spawn(false, new Vector3(secondX, 0, 0)) };
        s.engine.Frames(2);
        Assert.Equal(new[] { enemies[0].torsoGraphicsTransform!.gameObject, enemies[1].torsoGraphicsTransform!.gameObject }, CharacterMaster.cm!.enemies);
        Assert.Same(enemies[expected].torsoGraphicsTransform, player.target);
    }

    [Fact]
    public void An_opponent_behind_a_wall_is_the_target_but_the_unseen_target_does_not_turn_the_torso()
    {
        var s = Scene();
        var player = s.Spawn(true, Vector3.Zero);
        var enemy = s.Spawn(false, new Vector3(0, 100, 0));
        var wall = new SceneObject("wall") { Layer = GameTags.LayerWorld };
        wall.transform.Position = new Vector3(0, 50, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(200, 32);
        s.engine.Frames(3);
        Assert.Same(enemy.torsoGraphicsTransform, player.target);
        Assert.False(player.GetComponent<AIAutoShoot>()!.seeing);
        Assert.Equal(0f, player.torsoTransform!.Rotation);
    }

    [Fact]
    public void Without_opponents_the_old_target_is_kept()
    {
        var s = Scene();
        var player = s.Spawn(true, Vector3.Zero);
        var enemy = s.Spawn(false, new Vector3(60, 0, 0));
        s.engine.Frames(2);
        var chosen = player.target;
        SceneObject.Destroy(enemy.gameObject);
        s.engine.Frames(2);
        Assert.Empty(CharacterMaster.cm!.enemies);
        Assert.Same(chosen, player.target);
        Assert.False(player.target.IsAlive());
    }
}
