using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Characters;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

public class TurningTests
{
    /// <summary>
    /// A player that sees an enemy straight above it (a real sight range, so nothing hangs on the order the
    /// character's components run in), and an enemy that stands still because it cannot walk.
    /// </summary>
    private static (CharacterScene s, Character player) Watching(bool walking)
    {
        var s = new CharacterScene(tune: t =>
        {
            t.player.visibilityDist = 200;
            t.player.runSpeed = 5; // slow enough that the target stays straight above
            t.enemy.undead = true;
            t.enemy.walkSpeed = 0;
            t.enemyAI.loseTimer = 4;
        });
        var player = s.Spawn(true, Vector3.Zero);
        s.Spawn(false, new Vector3(0, 100, 0));
        if (walking) s.engine.Input.PushPadStick(false, new Vector2(1, 0));
        s.engine.Frame(0.02f);
        player.rotateSpeed = 0; // the torso holds still until the measured frame
        s.engine.Frames(3);
        Assert.True(player.GetComponent<AIAutoShoot>()!.seeing);
        Assert.Equal(walking, player.currentSpeed > 1f);
        return (s, player);
    }

    [Theory]
    // frame delta, walking right, torso angle after one frame while turning from 0° to a seen target at 90°
    [InlineData(0.02f, false, 18f)]  // rotateSpeed 10: 20% of the remaining angle
    [InlineData(0.05f, false, 45f)]
    [InlineData(0.2f, false, 90f)]   // a fraction above 1 counts as 1
    [InlineData(0.02f, true, 18f)]   // the seen target wins over the walking direction (0°)
    public void A_seen_target_pulls_the_torso_by_the_frame_fraction(float dt, bool walking, float expected)
    {
        var (s, player) = Watching(walking);
        player.torsoTransform!.Rotation = 0f;
        player.rotateSpeed = 10;
        s.engine.Frame(dt);
        Assert.Equal(expected, player.torsoTransform.Rotation, 1);
        if (walking) Assert.Equal(-90f, Vec.DeltaAngle(0, player.legsTransform!.Rotation), 3);
    }

    [Theory]
    // direction of the pad stick and the running speed; expected legs and torso angles (null: left as they
    // were, 30° and 45°)
    [InlineData(1f, 0f, 5f, -90f, 0f)]
    [InlineData(0f, 1f, 5f, 0f, 90f)]
    [InlineData(-1f, 0f, 5f, 90f, 180f)]
    [InlineData(-0.70710677f, 0.70710677f, 0.8f, null, null)] // up-left, too slow to turn
    [InlineData(1f, 0f, 1f, null, null)]                      // exactly 1 unit per second is not above 1
    public void Walking_turns_legs_and_torso_only_above_one_unit_per_second(float x, float y, float speed, float? legs, float? torso)
    {
        // A player alone, walking steadily with the stick held: the same in any order of its components.
        var s = new CharacterScene(tune: t => t.player.runSpeed = speed);
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Input.PushPadStick(false, new Vector2(x, y));
        s.engine.Frames(3);
        c.torsoTransform!.Rotation = 45f;
        c.legsTransform!.Rotation = 30f; // the legs hang under the torso: set them last
        s.engine.Frame(0.02f);
        Assert.Equal(speed, c.currentSpeed, 3);
        Assert.Equal(legs ?? 30f, Vec.DeltaAngle(0, c.legsTransform.Rotation), 3);
        Assert.Equal(torso ?? 45f, Vec.DeltaAngle(0, c.torsoTransform.Rotation), 3);
    }

    [Fact]
    public void Manual_aim_straight_below_sets_the_torso_to_minus_90()
    {
        var s = new CharacterScene();
        var player = s.Spawn(true, Vector3.Zero);
        s.engine.Frames(3); // the camera lands on the player's torso
        s.engine.Input.PushKeyDown(Key.Q);
        s.engine.Frame(0.02f);
        s.engine.Input.PushKeyUp(Key.Q);
        // Screen y grows downwards: 200 pixels below the view centre.
        s.engine.Input.PushPointerDown(640, 360 + 200);
        s.engine.Frames(2);
        Assert.True(player.GetComponent<CharacterCtrl>()!.isShoot);
        Assert.Equal(-90f, player.torsoTransform!.Rotation, 1);
    }
}
