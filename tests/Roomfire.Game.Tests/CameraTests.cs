/*
 * Runs the camera components in frames of 0.02 s and checks where the camera ends up when it
 * follows a player from above, looks ahead of a moving target, or shakes. The two following
 * cameras find their target by the Player tag during a frame, so the tests spend one frame on the
 * lock-on before they expect any movement. Positions reached by smoothing are compared with a
 * tolerance, and exact comparison is kept for places where the camera should rest.
 */
using System.Numerics;
using Roomfire.Game.Cameras;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class CameraTests
{
    /// <summary>A smoothing time of 0 is clamped to 0.0001 s: the camera lands within a thousandth of a unit.</summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True((expected - actual).Length() < 1e-3f, $"{actual} is not at {expected}");

    /// <summary>
    /// Builds root, torso and graphics as a chain. The tag sits on the graphics, yet the camera is
    /// expected to follow their parent, the torso, which is what is returned; the torso gets its
    /// place from the root.
    /// </summary>
    private static (Engine e, Transform torso) PlayerAt(Vector3 p)
    {
        var e = GameFixture.NewEngine();
        var root = new SceneObject("player");
        var torso = root.AddChild("torso");
        var graphics = torso.AddChild("graphics");
        graphics.Tag = GameTags.Player;
        root.transform.Position = p;
        return (e, torso.transform);
    }

    [Fact]
    public void Top_down_locks_on_then_lands_on_the_torso_each_frame()
    {
        var (e, torso) = PlayerAt(new Vector3(5, 3, 0));
        var cam = new SceneObject("camera");
        cam.transform.Position = new Vector3(0, 0, -1);
        var follow = cam.AddComponent<CameraTopDown>();
        e.Frame(0.02f);
        Assert.Same(torso, follow.target);
        Assert.Equal(new Vector3(0, 0, -1), cam.transform.Position); // the lock-on frame does not move
        e.Frame(0.02f);
        // X and Y come from the torso, but z stays at the camera's own -1, so the distance it had
        // at lock-on is kept.
        AssertNear(new Vector3(5, 3, -1), cam.transform.Position);
    }

    [Fact]
    public void Top_down_keeps_its_place_without_a_player_and_finds_the_next_one()
    {
        var (e, torso) = PlayerAt(new Vector3(5, 3, 0));
        var cam = new SceneObject("camera");
        var follow = cam.AddComponent<CameraTopDown>();
        e.Frames(2);
        SceneObject.Destroy(torso.Root.gameObject);
        e.Frames(3);
        Assert.Equal(new Vector3(5, 3, 0), cam.transform.Position);
        var next = new SceneObject("next");
        next.AddChild("torso").AddChild("graphics").Tag = GameTags.Player;
        next.transform.Position = new Vector3(-20, 4, 0);
        // One frame to find the new player and one to move there.
        e.Frames(2);
        AssertNear(new Vector3(-20, 4, 0), cam.transform.Position);
    }

    [Theory]
    // Threshold 0.125 units per frame (exact in binary, so "exactly the threshold" is exact).
    [InlineData(0.25f, 3f)]    // above: full look-ahead at once
    [InlineData(0.125f, 0f)]   // exactly the threshold: none (strictly greater)
    [InlineData(-0.25f, -3f)]
    public void Follow_looks_ahead_sideways(float dxPerFrame, float expected)
    {
        var e = GameFixture.NewEngine();
        var target = new SceneObject("t") { Tag = GameTags.Player };
        var cam = new SceneObject("camera");
        var follow = cam.AddComponent<CameraFollow>();
        follow.lookAheadMoveThreshold = 0.125f;
        // Locks on while the target stands still, so the first step in the loop is measured from a
        // known position.
        e.Frame(0.02f);
        for (int i = 0; i < 3; i++)
        {
            target.transform.Position += new Vector3(dxPerFrame, 0, 0);
            e.Frame(0.02f);
        }
        // The target also moved in the last frame, so the look-ahead has had no time to shrink. A
        // step of 0.25 is above 0.125 and gives 3; a step of -0.25 gives -3, so the sign follows
        // the direction.
        Assert.Equal(expected, follow.LookAheadPos.X, 4);
    }

    [Fact]
    public void Follow_look_ahead_returns_at_its_speed_when_the_target_stops()
    {
        var e = GameFixture.NewEngine();
        var target = new SceneObject("t") { Tag = GameTags.Player };
        var follow = new SceneObject("camera").AddComponent<CameraFollow>();
        e.Frame(0.02f);
        target.transform.Position += new Vector3(1, 0, 0);
        e.Frame(0.02f);
        Assert.Equal(3f, follow.LookAheadPos.X, 4);
        // 100 frames of 0.02 s are 2 s, which at 0.5 per second takes 1 off the 3 and leaves 2.
        e.Frames(100); // 2 s at 0.5 units per second
        Assert.Equal(2f, follow.LookAheadPos.X, 3);
        e.Frames(200); // 6 s in all
        Assert.Equal(0f, follow.LookAheadPos.X, 4);
        e.Frames(2);
        // Compared without tolerance: once it arrives, the value must sit on zero and not swing
        // around it.
        Assert.Equal(0f, follow.LookAheadPos.X);
    }

    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0f, 0.1f)]
    public void Shake_jitters_within_the_amount_then_rests_at_local_0_5_0(float amt, float length)
    {
        var e = GameFixture.NewEngine();
        var camObj = new SceneObject("camera");
        camObj.AddComponent<Camera>();
        var shake = camObj.AddComponent<CameraShake>();
        e.Frame(0.02f);
        shake.Shake(amt, length);
        var last = camObj.transform.Position;
        bool moved = false;
        // Four frames are 0.08 s, which is still inside the shake's 0.1 s.
        for (int i = 0; i < 4; i++)
        {
            e.Frame(0.02f);
            var p = camObj.transform.Position;
            // The bound holds from one frame to the next, not from the starting place, so the
            // camera may wander further than the amount in total. The 1e-6 allows for float
            // rounding.
            Assert.True(MathF.Abs(p.X - last.X) <= amt + 1e-6f && MathF.Abs(p.Y - last.Y) <= amt + 1e-6f);
            moved |= p != last;
            last = p;
        }
        Assert.Equal(amt > 0, moved);
        // Brings the total to 0.14 s, past the end of the shake.
        e.Frames(3);
        // The camera began at the origin, so this shows that the end of a shake sets a fixed local
        // position and does not restore the earlier one.
        Assert.Equal(new Vector3(0, 5, 0), camObj.transform.LocalPosition);
        Assert.False(shake.IsInvoking("DoShake"));
    }
}
