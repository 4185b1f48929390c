using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Characters;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

public class EnemyStateTests
{
    [Fact]
    public void Losing_sight_records_where_the_target_is_now_and_runs_there_at_once()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0));
        f.engine.Frames(2);
        Assert.True(f.Sight.seeing);
        Assert.True(f.Ai.chasing);
        var now = new Vector3(-150, 40, 0);
        FightScene.Place(f.player, now);
        f.engine.Frame(0.02f);
        Assert.False(f.Sight.seeing);
        Assert.True(Vec.Approximately(now, f.Ai.loseTarget));
        Assert.False(f.Ai.chasing);
        // The same frame's order is to run (run speed) towards that place.
        var v = f.enemy.rb!.velocity;
        var way = Vector2.Normalize(now.XY() - f.Ai.enemy!.Position.XY());
        Assert.Equal(f.enemy.runSpeed, v.Length(), 2);
        Assert.True(Vector2.Dot(Vector2.Normalize(v), way) > 0.999f);
    }

    [Theory]
    [InlineData(true)]   // the target was removed (a dead character leaves the level)
    [InlineData(false)]  // the target's character is marked as not alive
    public void A_target_that_is_gone_or_not_alive_is_not_searched(bool removed)
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0));
        f.engine.Frames(2);
        Assert.True(f.Ai.chasing);
        if (removed) SceneObject.Destroy(f.player.gameObject);
        else
        {
            f.player.GetComponent<CharacterData>()!.isAllive = false;
            FightScene.Place(f.player, new Vector3(0, 1000, 0));
        }
        f.engine.Frames(3);
        Assert.False(f.Sight.seeing);
        Assert.True(Vec.IsZero(f.Ai.loseTarget));
        Assert.False(f.Ai.chasing);
        // It patrols instead: the first patrol step has drawn a leg.
        Assert.False(f.Ai.randomPath);
    }

    [Theory]
    // distance of the seen target → the enemy stands (else it keeps the velocity it had)
    [InlineData(90f, false)]
    [InlineData(50.5f, false)]
    [InlineData(50f, true)]   // exactly at the stop distance (100 − 50): it stands
    [InlineData(49f, true)]
    [InlineData(30f, true)]
    public void A_seen_target_is_not_steered_at_the_enemy_stands_only_within_the_stop_distance(float distance, bool stands)
    {
        var f = new FightScene(new Vector3(0, 1000, 0), Vector3.Zero, t => t.enemyAI.stopBeforeReactDist = 50);
        f.engine.Frame(0.02f);
        FightScene.Place(f.player, new Vector3(distance, 0, 0));
        f.engine.Frame(0.02f);
        // One look and one seeing step between physics steps, so the distance is exactly the one set.
        var walk = new Vector2(0, 30);
        f.enemy.rb!.velocity = walk;
        f.Sight.Aim();
        Assert.True(f.Sight.seeing);
        Assert.Equal(distance, f.Sight.targetDist);
        f.enemy.GetComponent<EnemyAIChasing>()!.Chasing();
        Assert.Equal(stands ? Vector2.Zero : walk, f.enemy.rb.velocity);
    }

    [Fact]
    public void A_target_at_the_world_origin_cannot_be_remembered()
    {
        var f = new FightScene(new Vector3(0, 0, 0), new Vector3(60, 0, 0));
        f.engine.Frames(2);
        // Behind a wall: not seen any more, still standing at the origin.
        FightScene.Wall(new Vector3(30, 0, 0), new Vector2(8, 200));
        f.engine.Frames(2);
        Assert.True(Vec.IsZero(f.Ai.loseTarget));
        Assert.False(f.Ai.randomPath);
    }

    [Fact]
    public void With_a_lose_timer_of_zero_the_enemy_never_patrols()
    {
        var f = new FightScene(new Vector3(0, 1000, 0), new Vector3(60, 0, 0), t => t.enemyAI.loseTimer = 0);
        f.engine.Frames(30);
        Assert.False(f.Sight.seeing);
        // Every frame gives up: no patrol leg is ever drawn.
        Assert.True(f.Ai.randomPath);
        Assert.Equal(0f, f.Ai.patrolDist);
        Assert.Equal(0f, f.Ai.loseCounter);
    }

    [Theory]
    [InlineData(1)]  // pressed against one wall
    [InlineData(2)]  // into a corner: two contacts, twice as fast
    public void Solid_contact_runs_the_search_countdown_and_leaving_refills_it(int walls)
    {
        var f = new FightScene(new Vector3(0, 1000, 0), new Vector3(0, 0, 0));
        f.engine.Frame(0.02f);
        foreach (var c in new Component[] { f.enemy.GetComponent<EnemyAILooking>()!, f.enemy.GetComponent<EnemyAIChasing>()! }) c.enabled = false;
        FightScene.Wall(new Vector3(27, 0, 0), new Vector2(32, 200));
        if (walls == 2) FightScene.Wall(new Vector3(0, 27, 0), new Vector2(200, 32));
        var push = walls == 2 ? new Vector2(60, 60) : new Vector2(60, 0);
        for (int i = 0; i < 50; i++)
        {
            f.enemy.rb!.velocity = push;
            f.engine.Frame(0.02f);
        }
        // 50 steps, the first few before the touch: about one (or two) physics step's time per step.
        float used = 4f - f.Ai.loseCounter;
        Assert.InRange(used, walls * 0.02f * 40, walls * 0.02f * 50 + 0.001f);
        for (int i = 0; i < 10; i++)
        {
            f.enemy.rb!.velocity = -push * 3;
            f.engine.Frame(0.02f);
        }
        Assert.Equal(4f, f.Ai.loseCounter);
    }

    [Fact]
    public void A_search_ends_after_the_lose_timer_at_the_place_and_then_patrols()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0), t =>
        {
            t.enemyAI.loseTimer = 0.5f;
            t.enemy.runSpeed = 100;
        });
        f.engine.Frames(2);
        // Out of sight by distance.
        FightScene.Place(f.player, new Vector3(60, 200, 0));
        f.engine.Frame(0.02f);
        var searched = f.Ai.loseTarget;
        Assert.False(Vec.IsZero(searched));
        // Stop the target far away and out of sight, so the search goes on undisturbed.
        FightScene.Place(f.player, new Vector3(2000, 2000, 0));
        bool arrived = false, gaveUp = false;
        for (int i = 0; i < 200 && !gaveUp; i++)
        {
            f.engine.Frame(0.02f);
            if (Vector3.Distance(f.Ai.enemy!.Position, searched) < f.Ai.checkDistance) arrived = true;
            if (Vec.IsZero(f.Ai.loseTarget)) gaveUp = true;
        }
        Assert.True(arrived);
        Assert.True(gaveUp);
        Assert.Equal(0.5f, f.Ai.loseCounter);
    }

    [Fact]
    public void Seeing_again_during_a_search_cancels_it_and_refills_the_countdown()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0));
        f.engine.Frames(2);
        FightScene.Place(f.player, new Vector3(60, 300, 0));
        f.engine.Frame(0.02f);
        Assert.False(Vec.IsZero(f.Ai.loseTarget));
        f.Ai.loseCounter = 1f;
        FightScene.Place(f.player, f.Ai.enemy!.Position + new Vector3(-50, 0, 0));
        f.engine.Frame(0.02f);
        Assert.True(f.Sight.seeing);
        Assert.True(Vec.IsZero(f.Ai.loseTarget));
        Assert.Equal(4f, f.Ai.loseCounter);
    }
}

public class PatrolTests
{
    private static FightScene Patroller(float legMin, float legMax, float waitMin = 0, float waitMax = 0) =>
        new(new Vector3(0, 5000, 0), Vector3.Zero, t =>
        {
            t.enemy.walkSpeed = 50;
            t.enemyAI.patrolDistMin = legMin;
            t.enemyAI.patrolDistMax = legMax;
            t.enemyAI.patrolWaitMin = waitMin;
            t.enemyAI.patrolWaitMax = waitMax;
            t.enemyAI.patrolTouchDist = 24;
        });

    [Fact]
    public void The_first_step_draws_a_leg_and_waits_before_walking()
    {
        var f = Patroller(64, 64, 0.5f, 0.5f);
        f.engine.Frame(0.02f);
        var ai = f.Ai;
        Assert.False(ai.randomPath);
        Assert.Equal(64f, ai.patrolDist);
        Assert.Equal(EnemyAIPatrol.PathDirection(ai.path), ai.dir);
        Assert.True(ai.waitCnt > 0.4f && ai.waitCnt < 0.5f);
        f.engine.Frames(20);
        Assert.Equal(Vector2.Zero, f.enemy.rb!.velocity);
        f.engine.Frames(10);
        Assert.Equal(50f, f.enemy.rb!.velocity.Length(), 3);
    }

    [Fact]
    public void Legs_run_along_one_axis_and_end_just_past_their_length_from_the_start()
    {
        var f = Patroller(64, 64);
        var ai = f.Ai;
        int legs = 0;
        for (int i = 0; i < 400; i++)
        {
            f.engine.Frame(0.02f);
            var v = f.enemy.rb!.velocity;
            if (v != Vector2.Zero) Assert.True(v.X == 0 || v.Y == 0, $"slanted walk {v}");
            if (ai.randomPath)
            {
                legs++;
                float d = Vector3.Distance(ai.enemy!.Position, ai.lastPos);
                // Ended by the first step past the length (50 units/s: one or two units a frame).
                Assert.InRange(d, 64f, 64f + 2.5f);
            }
        }
        Assert.InRange(legs, 4, 10);
    }

    [Theory]
    // direction before the step → directions the turn may give (none: keeps the drawn path)
    [InlineData(1, 0, new[] { 2, 3 })]
    [InlineData(-1, 0, new[] { 2, 3 })]
    [InlineData(0, 1, new[] { 0, 1 })]
    [InlineData(0, -1, new[] { 0, 1 })]
    [InlineData(0.6f, 0.8f, new int[0])]  // slanted, left over from a search
    public void A_wall_ahead_turns_a_right_angle_and_draws_a_new_wait(float dx, float dy, int[] turns)
    {
        var f = Patroller(1000, 1000, 0.3f, 0.6f);
        f.engine.Frame(0.02f);
        f.StopThinking();
        var ai = f.Ai;
        var dir = new Vector3(dx, dy, 0);
        var pos = ai.enemy!.Position;
        // A wall whose near face is 16 units ahead of the torso centre, within the 24-unit feeler.
        FightScene.Wall(pos + dir * 32, new Vector2(32, 32));
        for (int trial = 0; trial < 12; trial++)
        {
            ai.dir = dir;
            ai.path = 1;
            ai.waitCnt = 0;
            f.enemy.GetComponent<EnemyAIPatrol>()!.Patrol();
            if (turns.Length > 0) Assert.Contains(ai.path, turns);
            else Assert.Equal(1, ai.path);
            Assert.Equal(EnemyAIPatrol.PathDirection(ai.path), ai.dir);
            Assert.InRange(ai.waitCnt, 0.3f - 0.021f, 0.6f);
        }
    }

    [Fact]
    public void A_turn_at_a_wall_does_not_restart_the_leg()
    {
        var f = Patroller(100, 100);
        FightScene.Place(f.enemy, new Vector3(200, 200, 0)); // away from the origin, which stands for "no start yet"
        f.engine.Frame(0.02f);
        var ai = f.Ai;
        // A leg to the right from here; a wall 44 units ahead turns it about 20 units in.
        var start = ai.enemy!.Position;
        (ai.path, ai.dir, ai.lastPos, ai.waitCnt, ai.patrolDist) = (0, new Vector3(1, 0, 0), start, 0f, 100f);
        FightScene.Wall(start + new Vector3(60, 0, 0), new Vector2(32, 400));
        bool turned = false;
        for (int i = 0; i < 300 && !ai.randomPath; i++)
        {
            f.engine.Frame(0.02f);
            if (ai.path >= 2) turned = true;
            Assert.Equal(start, ai.lastPos);
        }
        Assert.True(turned);
        Assert.True(ai.randomPath);
        // Ended by the straight-line distance from the leg's start, not by the way walked since the turn.
        Assert.InRange(Vector3.Distance(ai.enemy.Position, start), 100f, 102.5f);
        Assert.InRange(MathF.Abs(ai.enemy.Position.Y - start.Y), 90f, 100f);
    }

    [Fact]
    public void A_free_way_ahead_keeps_the_direction_and_draws_no_wait()
    {
        var f = Patroller(1000, 1000, 0.3f, 0.6f);
        f.engine.Frame(0.02f);
        f.StopThinking();
        var ai = f.Ai;
        ai.dir = new Vector3(1, 0, 0);
        ai.path = 0;
        ai.waitCnt = 0;
        f.enemy.GetComponent<EnemyAIPatrol>()!.Patrol();
        Assert.Equal(0, ai.path);
        Assert.Equal(0f, ai.waitCnt);
    }
}
