/*
 * Checks that colliders follow objects moved through their transforms, using a door whose two
 * halves slide apart beneath a door object that stands still. Door builds the same door with the
 * rigidbody in different places, or with none, and Slide moves each half in either FixedUpdate or
 * Update. The tests step the engine and after each step look for the colliders with rays, then
 * send a walker through the open doorway or let a half close on it.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>Door halves that slide by their transforms under a door object that stays put.</summary>
public class PhysicsDoorTests
{
    /// <summary>
    /// Where the rigidbody sits decides what a half's collider belongs to: the static world, the
    /// door's body, or a body of its own.
    /// </summary>
    public enum Bodies { None, KinematicOnDoor, KinematicOnHalves, StaticOnDoor }

    /// <summary>
    /// Moves its object along local X by a fixed step while its distance from the parent's origin
    /// is below until. Using the absolute value lets one limit serve both halves. Just one of the
    /// two callbacks moves it, so it never takes a double step in a frame.
    /// </summary>
    private sealed class Slide : Component
    {
        public float step, until;
        public bool inUpdate;
        private void Move()
        {
            var p = transform.LocalPosition;
            if (MathF.Abs(p.X) < until) transform.LocalPosition = p + new Vector3(step, 0, 0);
        }
        public override void FixedUpdate() { if (!inUpdate) Move(); }
        public override void Update() { if (inUpdate) Move(); }
    }

    /// <summary>A door at (0, 0): halves of 32x32 at x = -16 and 16 that open to x = -48 and 48.</summary>
    private static (SceneObject door, SceneObject left, SceneObject right) Door(Bodies bodies, bool inUpdate)
    {
        var door = new SceneObject("door");
        if (bodies == Bodies.KinematicOnDoor) door.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
        if (bodies == Bodies.StaticOnDoor) door.AddComponent<Rigidbody2D>().bodyType = BodyType.Static;
        var halves = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var half = door.AddChild(i == 0 ? "left" : "right");
            half.transform.LocalPosition = new Vector3(i == 0 ? -16 : 16, 0, 0);
            if (bodies == Bodies.KinematicOnHalves) half.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
            half.AddComponent<BoxCollider2D>().size = new Vector2(32, 32);
            var s = half.AddComponent<Slide>();
            // From 16 to 48 at 2 units a step takes 16 moves, so the 20-frame loop in the sliding
            // test ends with both halves at rest.
            s.step = i == 0 ? -2 : 2;
            s.until = 48;
            s.inUpdate = inUpdate;
            halves[i] = half;
        }
        // The doorway trigger on the door object itself.
        var trigger = door.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(64, 48);
        trigger.isTrigger = true;
        return (door, halves[0], halves[1]);
    }

    [Theory]
    [InlineData(Bodies.None, false)]
    [InlineData(Bodies.None, true)]
    [InlineData(Bodies.KinematicOnDoor, false)]
    [InlineData(Bodies.KinematicOnDoor, true)]
    [InlineData(Bodies.KinematicOnHalves, false)]
    [InlineData(Bodies.KinematicOnHalves, true)]
    [InlineData(Bodies.StaticOnDoor, false)]
    public void Sliding_halves_take_their_colliders_along_every_step(Bodies bodies, bool inUpdate)
    {
        var e = TestEngine.Create();
        var (door, left, right) = Door(bodies, inUpdate);
        var leftCol = left.GetComponent<BoxCollider2D>()!;
        Physics2D.queriesHitTriggers = false; // the doorway trigger covers the halves
        e.Frames(1);
        Assert.Same(leftCol, Physics2D.OverlapPoint(new(-16, 10), ~0));
        for (int f = 0; f < 20; f++)
        {
            e.Frames(1);
            // Wherever the half is now, its collider is there too.
            var at = left.transform.Position.XY();
            // The half reaches 16 units from its centre. A ray at 15 must hit and one at 17 must
            // miss, so a collider lagging by one step of 2 units would already be caught by the
            // second ray.
            Assert.Same(leftCol, Physics2D.Raycast(new(at.X + 15, 100), -Vector2.UnitY, 200).collider);
            Assert.Null(Physics2D.Raycast(new(at.X + 17, 100), -Vector2.UnitY, 200).collider);
        }
        Assert.Equal(-48f, left.transform.Position.X, 0.01f);
        Assert.Equal(48f, right.transform.Position.X, 0.01f);
        Assert.Equal(0f, door.transform.Position.X, 0.01f);

        // The doorway is open: a ray down the middle meets nothing solid, and a walker passes.
        Assert.False(Physics2D.Raycast(new(0, 100), -Vector2.UnitY, 200));
        Assert.Equal("left", Physics2D.Raycast(new(-40, 100), -Vector2.UnitY, 200).collider?.name);
        var walker = Circle("walker", new(0, 60), 8, body: BodyType.Dynamic, velocity: new(0, -150));
        var rec = walker.Rec();
        // 60 frames at 150 units a second give 180 units of travel, enough to go from y = 60 to
        // about -120. The open gap is 64 wide and the walker 16.
        e.Frames(60);
        Assert.True(walker.transform.Position.Y < -60, $"stuck at {walker.transform.Position}");
        Assert.Equal(1, rec.Count("TE"));
        Assert.Equal(1, rec.Count("TX"));
        Assert.Equal(0, rec.Count("CE"));
    }

    [Theory]
    [InlineData(Bodies.None)]
    [InlineData(Bodies.KinematicOnDoor)]
    [InlineData(Bodies.KinematicOnHalves)]
    public void A_closing_half_meets_a_walker_in_the_doorway(Bodies bodies)
    {
        var e = TestEngine.Create();
        var (_, left, _) = Door(bodies, inUpdate: false);
        // Only the left half is turned round; the right one goes on opening, away from the walker,
        // so a contact can come from the left half alone.
        left.transform.LocalPosition = new Vector3(-48, 0, 0);
        left.GetComponent<Slide>()!.step = 2; // closing
        // The limit has to be above 48. With 48 the half would start at its limit and Move would
        // do nothing.
        left.GetComponent<Slide>()!.until = 100;
        var walker = Circle("walker", new(-10, 0), 6, body: BodyType.Dynamic);
        var rec = walker.Rec();
        // The half's edge starts at -32 and the walker's at -16. The gap of 16 closes in 8 steps,
        // which leaves several frames of pushing that must not count as a new contact.
        e.Frames(15);
        Assert.Equal(1, rec.Count("CE"));
        Assert.Contains("CE:left", rec.Log);
    }
}
