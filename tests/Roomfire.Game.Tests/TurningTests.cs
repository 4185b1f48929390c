using System.Numerics;
using Xunit;

namespace Roomfire.Game.Tests;

public class TurningTests
{
    [Theory]
    // frame delta, torso angle after one frame while turning from 0° to a seen target at 90°
    [InlineData(0.02f, 18f)]  // rotateSpeed 10: 20% of the remaining angle
    [InlineData(0.05f, 45f)]
    [InlineData(0.2f, 90f)]   // a fraction above 1 counts as 1
    public void A_seen_target_pulls_the_torso_by_the_frame_fraction(float dt, float expected)
    {
        var s = new CharacterScene(tune: t => t.player.characterRotateSpeed = 10);
        var player = s.Spawn(true, Vector3.Zero);
        s.Spawn(false, new Vector3(0, 100, 0));
        s.engine.Frames(2);
        Assert.Equal(0f, player.torsoTransform!.Rotation);
        player.GetComponent<AIAutoShoot>()!.seeing = true;
        s.engine.Frame(dt);
        Assert.Equal(expected, player.torsoTransform.Rotation, 3);
    }

    [Theory]
    // direction and speed of the move; expected legs and torso angles (null: left as they were, 30° and 45°)
    [InlineData(1f, 0f, 5f, -90f, 0f)]
    [InlineData(0f, 1f, 5f, 0f, 90f)]
    [InlineData(-1f, 0f, 5f, 90f, 180f)]
    [InlineData(-0.70710677f, 0.70710677f, 0.8f, null, null)] // up-left, too slow to turn
    [InlineData(1f, 0f, 1f, null, null)]                      // exactly 1 unit per second is not above 1
    public void Walking_turns_legs_and_torso_only_above_one_unit_per_second(float x, float y, float speed, float? legs, float? torso)
    {
        var s = new CharacterScene();
        // An enemy-side character: no player input overwrites the move.
        var c = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        c.torsoTransform!.Rotation = 45f;
        c.legsTransform!.Rotation = 30f; // the legs hang under the torso: set them last
        c.GetComponent<CharacterMove>()!.Move(x, y, speed);
        s.engine.Frame(0.02f);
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
