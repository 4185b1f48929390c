/*
 * Checks the ordinary physics of the engine: which pairs of colliders exchange trigger and contact
 * messages, how bodies and transforms drive each other, and what rays and overlap queries find.
 * Each test creates an engine, which the static Physics2D calls then work on, places objects
 * around the origin and advances whole frames. Messages are read from recorders afterwards, while
 * queries are made directly, some of them without a frame in between. Expected counts and
 * positions follow from a step of 0.02 seconds: the first step brings the enter and each later one
 * a stay.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

public class PhysicsMessageTests
{
    /// <summary>
    /// Ways to end an overlap, from either side and on each level: position, object, parent,
    /// collider and body.
    /// </summary>
    public enum Ending { MoveAway, Deactivate, DeactivateParent, DisableCollider, DisableOtherCollider, Destroy, DestroyImmediate, DestroyCollider, DisableBody }

    [Theory]
    [InlineData(Ending.MoveAway)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DisableOtherCollider)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyImmediate)]
    [InlineData(Ending.DestroyCollider)]
    [InlineData(Ending.DisableBody)]
    public void Trigger_overlap_gives_one_enter_and_one_exit_however_it_ends(Ending ending)
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var zoneRec = zone.Rec();
        var parent = new SceneObject("parent");
        var mover = Circle("mover", new(10, 0), 8, body: BodyType.Dynamic);
        mover.transform.SetParent(parent.transform);
        var moverRec = mover.Rec();

        // Five steps give one enter and four stays, the state from which each ending starts.
        e.Frames(5);
        Assert.Equal(1, zoneRec.Count("TE"));
        Assert.Equal(1, moverRec.Count("TE"));
        Assert.Equal(4, zoneRec.Count("TS"));

        switch (ending)
        {
            case Ending.MoveAway: mover.transform.Position = new Vector3(500, 0, 0); break;
            case Ending.Deactivate: mover.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DisableCollider: mover.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case Ending.DisableOtherCollider: zone.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Ending.Destroy: SceneObject.Destroy(mover); break;
            case Ending.DestroyImmediate: SceneObject.DestroyImmediate(mover); break;
            case Ending.DestroyCollider: SceneObject.Destroy(mover.GetComponent<CircleCollider2D>()); break;
            // Both colliders stay enabled here, but a solid collider without a body does not meet
            // a bodiless trigger, so an exit is due all the same.
            case Ending.DisableBody: mover.GetComponent<Rigidbody2D>()!.enabled = false; break;
        }
        e.Frames(5);

        Assert.Equal(1, zoneRec.Count("TE"));
        Assert.Equal(1, zoneRec.Count("TX"));
        Assert.Equal(1, moverRec.Count("TX"));
        Assert.Equal(0, e.Physics.OverlapCount);
        // Stays stop with the exit.
        Assert.True(zoneRec.Count("TS") <= 5, string.Join(",", zoneRec.Log));
        // The exit has to be the last entry: a stay or a second enter after it would mean that the
        // pair lived on.
        Assert.Equal("TX:mover", zoneRec.Log[^1]);
    }

    [Fact]
    public void Exit_is_reported_before_destruction_steps()
    {
        var e = TestEngine.Create();
        Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var mover = Circle("mover", Vector2.Zero, 8, body: BodyType.Dynamic);
        var rec = mover.Rec();
        // The probe writes into the recorder's own list, so one comparison covers the order of the
        // messages and of the destruction.
        mover.AddComponent<DestroyProbe>().Log = rec.Log;
        e.Frames(2);
        SceneObject.Destroy(mover);
        e.Frames(1);
        // After two frames the log holds an enter and a stay. The destroyed mover still takes part
        // in the next frame's step, which adds the second stay, and the exit comes before
        // OnDestroy.
        Assert.Equal(new[] { "TE:zone", "TS:zone", "TS:zone", "TX:zone", "destroy" }, rec.Log);
    }

    private sealed class DestroyProbe : Component
    {
        /// <summary>
        /// Has to be assigned before the component is destroyed, since OnDestroy writes to it.
        /// </summary>
        public List<string> Log = null!;
        public override void OnDestroy() => Log.Add("destroy");
    }

    /// <summary>
    /// Both rows run 0.2 seconds, which is ten steps: one enter and nine stays, however the steps
    /// are spread over the frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 9)]  // one step per frame
    [InlineData(0.04f, 5, 9)]   // two steps per frame: a stay for each step
    public void Stay_is_reported_once_per_step_after_the_enter(float dt, int frames, int stays)
    {
        var e = TestEngine.Create();
        var a = Box("a", Vector2.Zero, new(32, 32), trigger: true);
        var ra = a.Rec();
        Circle("b", new(4, 4), 6, body: BodyType.Dynamic);
        e.Frames(frames, dt);
        Assert.Equal(new[] { "TE:b" }, ra.Log.Where(l => l.StartsWith("TE")));
        Assert.Equal(stays, ra.Count("TS"));
        Assert.Equal(0, ra.Count("TX"));
    }

    [Fact]
    public void Messages_reach_the_body_object_and_disabled_components()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var zoneRec = zone.Rec();
        var player = new SceneObject("player");
        player.AddComponent<Rigidbody2D>();
        var onBody = player.Rec("body.");
        // Disabling the recorder does not silence it: physics messages are expected on disabled
        // components too.
        onBody.enabled = false;
        var hitbox = player.AddChild("hitbox");
        var col = hitbox.AddComponent<CircleCollider2D>();
        col.radius = 8;
        var onChild = hitbox.Rec("child.");

        e.Frames(2);
        // The collider sits on the child, yet the object that holds the body hears the same
        // messages, under its own prefix.
        Assert.Equal(new[] { "body.TE:zone", "body.TS:zone" }, onBody.Log);
        Assert.Equal(new[] { "child.TE:zone", "child.TS:zone" }, onChild.Log);
        // The zone's side names the collider, whose object is the child.
        Assert.Equal(new[] { "TE:hitbox", "TS:hitbox" }, zoneRec.Log);
        Assert.Same(player.GetComponent<Rigidbody2D>(), col.attachedRigidbody);
    }

    [Fact]
    public void Collider_on_child_moves_with_the_body_at_its_offset()
    {
        var e = TestEngine.Create();
        var player = new SceneObject("player");
        var rb = player.AddComponent<Rigidbody2D>();
        rb.velocity = new(100, 0);
        var hitbox = player.AddChild("hitbox");
        hitbox.transform.LocalPosition = new Vector3(0, 40, 0);
        hitbox.AddComponent<CircleCollider2D>().radius = 4;
        // Fifty steps of 2 units bring the player to x = 100, and the hitbox with it at 40 above.
        e.Frames(50);
        Assert.Equal(100f, player.transform.Position.X, 0.5f);
        var hit = Physics2D.OverlapPoint(new(100, 40));
        Assert.Equal("hitbox", hit?.name);
        // The player's own position must be empty: it has no collider, and the hitbox with its
        // radius of 4 stays at y = 40.
        Assert.Null(Physics2D.OverlapPoint(new(100, 0)));
    }

    [Fact]
    public void Dynamic_circle_against_static_box_gets_contact_enter_stay_exit()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", new(64, 0), new(32, 32));
        var wallRec = wall.Rec();
        var ball = Circle("ball", Vector2.Zero, 10, body: BodyType.Dynamic, velocity: new(200, 0));
        var ballRec = ball.Rec();
        var rb = ball.GetComponent<Rigidbody2D>()!;

        // At 4 units a step the ball needs about ten steps to the wall, which leaves enough of the
        // twenty for more than five stays.
        e.Frames(20);
        Assert.Equal(1, ballRec.Count("CE"));
        Assert.Equal(1, wallRec.Count("CE"));
        Assert.True(ballRec.Count("CS") > 5);
        Assert.Equal(0, ballRec.Count("CX"));
        // Solid: the ball rests against the wall's face (x = 48) instead of passing.
        Assert.InRange(ball.transform.Position.X, 36f, 38.5f);

        // Only the pull away from the wall ends the contact; resting against it has given stays
        // and no exit so far.
        rb.velocity = new(-200, 0);
        e.Frames(5);
        Assert.Equal(1, ballRec.Count("CX"));
        Assert.Equal(1, wallRec.Count("CX"));
        Assert.Equal("CX:wall", ballRec.Log[^1]);
    }

    [Fact]
    public void Contact_message_carries_the_other_side_and_a_point()
    {
        var e = TestEngine.Create();
        Box("wall", new(64, 0), new(32, 32));
        // The ball's edge starts at 47, one unit short of the wall's face at 48, and moves one
        // unit a step, so the contact falls within the three frames.
        var ball = Circle("ball", new(37, 0), 10, body: BodyType.Dynamic, velocity: new(50, 0));
        var probe = ball.AddComponent<CollisionProbe>();
        e.Frames(3);
        Assert.NotNull(probe.Seen);
        // Seen from the ball, collider is the other side and otherCollider is its own.
        Assert.Equal("wall", probe.Seen!.collider.name);
        Assert.Equal("ball", probe.Seen.otherCollider.name);
        Assert.Equal(48f, probe.Point.X, 1.5f);
    }

    private sealed class CollisionProbe : Component
    {
        public Collision2D? Seen;
        public Vector2 Point;
        /// <summary>
        /// The point is taken inside the callback, so the test compares the value as it was at the
        /// moment of contact.
        /// </summary>
        public override void OnCollisionEnter2D(Collision2D c) { Seen = c; Point = c.point; }
    }

    /// <summary>
    /// A null type stands for a collider without a Rigidbody2D. Each row that meets has at least
    /// one trigger, so it shows up as TE. Three steps then make one enter and two stays.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Kinematic, true, BodyType.Dynamic, false, true)]
    [InlineData(BodyType.Dynamic, false, BodyType.Kinematic, true, true)]
    [InlineData(null, true, BodyType.Dynamic, false, true)]          // static zone, dynamic walker
    [InlineData(null, true, BodyType.Dynamic, true, true)]           // trigger meets trigger
    [InlineData(BodyType.Static, true, BodyType.Dynamic, true, true)]
    [InlineData(null, true, null, false, false)]                     // the static world (no bodies) meets only triggers
    [InlineData(null, false, null, true, false)]
    [InlineData(null, true, null, true, true)]                       // a pick-up lying on a spawn point
    [InlineData(BodyType.Static, true, null, true, true)]
    [InlineData(null, true, BodyType.Static, false, true)]           // a zone over a crate with a static body
    [InlineData(BodyType.Kinematic, true, null, false, true)]
    [InlineData(BodyType.Kinematic, true, BodyType.Kinematic, true, true)]
    [InlineData(BodyType.Static, false, BodyType.Kinematic, true, true)]
    [InlineData(null, false, null, false, false)]                    // two solids need a dynamic side
    [InlineData(BodyType.Kinematic, false, null, false, false)]
    [InlineData(BodyType.Kinematic, false, BodyType.Static, false, false)]
    public void Pairs_meet_with_a_dynamic_side_or_a_trigger_and_a_body_or_two_triggers(BodyType? typeA, bool triggerA, BodyType? typeB, bool triggerB, bool meet)
    {
        var e = TestEngine.Create();
        var a = Box("a", Vector2.Zero, new(32, 32), triggerA, typeA);
        // The circle spans x from 0 to 16 inside the box, which reaches 16 to each side, so the
        // shapes overlap in each row and only the kinds decide whether the pair meets.
        var b = Circle("b", new(8, 0), 8, triggerB, typeB);
        var ra = a.Rec();
        var rb = b.Rec();
        e.Frames(3);
        Assert.Equal(meet ? 1 : 0, ra.Count("TE"));
        Assert.Equal(meet ? 1 : 0, rb.Count("TE"));
        Assert.Equal(meet ? 2 : 0, ra.Count("TS"));
    }

    /// <summary>
    /// The moment at which the ignoring takes hold: before there are colliders, during an overlap,
    /// or through an object moving to a layer that is already ignored.
    /// </summary>
    public enum IgnoreWhen { BeforeCreation, WhileOverlapping, ByLayerChange }

    [Theory]
    [InlineData(IgnoreWhen.BeforeCreation)]
    [InlineData(IgnoreWhen.WhileOverlapping)]
    [InlineData(IgnoreWhen.ByLayerChange)]
    public void Ignored_layer_pairs_never_meet(IgnoreWhen when)
    {
        var e = TestEngine.Create();
        const int bullets = 8, walls = 9;
        if (when == IgnoreWhen.BeforeCreation) Physics2D.IgnoreLayerCollision(bullets, walls);
        var wall = Box("wall", Vector2.Zero, new(32, 32), layer: walls);
        var bullet = Circle("bullet", Vector2.Zero, 3, trigger: true, body: BodyType.Dynamic, layer: bullets);
        var other = Circle("other", Vector2.Zero, 3, trigger: true, body: BodyType.Dynamic, layer: 0);
        var rec = wall.Rec();
        e.Frames(2);
        if (when == IgnoreWhen.WhileOverlapping) Physics2D.IgnoreLayerCollision(bullets, walls);
        // The ignored pair is now layers 0 and 9. The bullet joins the other circle on layer 0, so
        // neither of them may meet the wall any more.
        if (when == IgnoreWhen.ByLayerChange) { Physics2D.IgnoreLayerCollision(0, walls); other.Layer = 0; bullet.Layer = 0; }
        e.Frames(3);
        // Drops the enters, the first stays and the exits, so that only the settled state after
        // the change is compared.
        rec.Log.Clear();
        e.Frames(2);

        // After the change only the unignored pair still meets.
        var expected = when == IgnoreWhen.ByLayerChange ? Array.Empty<string>() : new[] { "TS:other", "TS:other" };
        Assert.Equal(expected, rec.Log);
        // The pair is asked for with the wall first, the reverse of how it was set, so the order
        // of the two layers must not matter.
        Assert.True(Physics2D.GetIgnoreLayerCollision(walls, when == IgnoreWhen.ByLayerChange ? 0 : bullets));
    }

    [Fact]
    public void Ignoring_mid_overlap_reports_the_exit_once()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", Vector2.Zero, new(32, 32), layer: 9);
        Circle("bullet", Vector2.Zero, 3, trigger: true, body: BodyType.Dynamic, layer: 8);
        var rec = wall.Rec();
        e.Frames(2);
        Physics2D.IgnoreLayerCollision(8, 9);
        e.Frames(3);
        // The first frame enters and the second stays; the three frames after the change add just
        // the one exit.
        Assert.Equal(new[] { "TE:bullet", "TS:bullet", "TX:bullet" }, rec.Log);
        // Aether pairs the proxies again during the next step and reports the touch on the one after.
        Physics2D.IgnoreLayerCollision(8, 9, false);
        e.Frames(2);
        Assert.Equal("TE:bullet", rec.Log[^1]);
    }

    public enum Removal { Destroy, DestroyImmediate, Deactivate, DisableCollider, DestroyOther }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyOther)]
    public void Removing_inside_a_trigger_callback_is_safe(Removal how)
    {
        var e = TestEngine.Create();
        var target = Box("target", Vector2.Zero, new(32, 32), trigger: true);
        var targetRec = target.Rec();
        var bullets = new List<SceneObject>();
        // The bullets stand at -10, 0 and 10 with a radius of 3, so all of them touch the target
        // but none touches another.
        for (int i = 0; i < 3; i++) bullets.Add(Circle($"bullet{i}", new(i * 10 - 10, 0), 3, trigger: true, body: BodyType.Dynamic));
        var bulletRec = bullets[0].Rec();
        // Bullet 0 meets only the target, so this hook runs once, while enters of the same step
        // for the other bullets may still be waiting.
        bulletRec.OnEnter = other =>
        {
            switch (how)
            {
                case Removal.Destroy: SceneObject.Destroy(bullets[0]); break;
                case Removal.DestroyImmediate: SceneObject.DestroyImmediate(bullets[0]); break;
                case Removal.Deactivate: bullets[0].SetActive(false); break;
                case Removal.DisableCollider: bullets[0].GetComponent<CircleCollider2D>()!.enabled = false; break;
                case Removal.DestroyOther: SceneObject.DestroyImmediate(bullets[2]); break;
            }
        };
        e.Frames(4);

        var removed = how == Removal.DestroyOther ? "bullet2" : "bullet0";
        foreach (var b in bullets)
        {
            var log = targetRec.Log.Where(l => l.EndsWith(":" + b.Name)).ToList();
            // Bullets that were not removed must not notice anything: one enter and three stays
            // over four steps.
            if (b.Name != removed) { Assert.Equal(new[] { "TE:" + b.Name, "TS:" + b.Name, "TS:" + b.Name, "TS:" + b.Name }, log); continue; }
            // An enter still queued when the callback removed its collider is dropped with its exit.
            if (log.Count > 0) Assert.Equal(new[] { "TE:" + removed, "TX:" + removed }, log);
        }
        Assert.Equal(1, bulletRec.Count("TE"));
        // When the hook destroys bullet 2, bullet 0 itself goes on touching the target and gets no
        // exit.
        Assert.Equal(how == Removal.DestroyOther ? 0 : 1, bulletRec.Count("TX"));
    }
}

public class PhysicsBodyTests
{
    [Fact]
    public void Velocity_moves_the_transform_in_world_units_per_second()
    {
        var e = TestEngine.Create();
        var o = Circle("o", Vector2.Zero, 4, body: BodyType.Dynamic, velocity: new(150, -50));
        // Fifty steps of 0.02 seconds make one second, so the distance covered equals the
        // velocity. The exact comparison of the velocity afterwards rules out damping and gravity.
        e.Frames(50);
        Assert.Equal(150f, o.transform.Position.X, 0.5f);
        Assert.Equal(-50f, o.transform.Position.Y, 0.5f);
        Assert.Equal(new Vector2(150, -50), o.GetComponent<Rigidbody2D>()!.velocity);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step()
    {
        var e = TestEngine.Create();
        var o = Circle("o", Vector2.Zero, 4, body: BodyType.Dynamic, velocity: new(100, 0));
        var zone = Box("zone", Vector2.Zero, new(32, 32), trigger: true).Rec();
        e.Time.TimeScale = 0;
        e.Frames(10);
        // The circle already lies in the zone, so even a single step would have logged an enter.
        Assert.Equal(Vector3.Zero, o.transform.Position);
        Assert.Empty(zone.Log);
        e.Time.TimeScale = 1;
        e.Frames(1);
        // One frame gives one step of 2 units: the ten paused frames leave no time behind to be
        // caught up.
        Assert.Equal(2f, o.transform.Position.X, 0.01f);
    }

    [Fact]
    public void Moving_a_transform_moves_the_body()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", Vector2.Zero, new(32, 32));
        var walker = Circle("walker", new(300, 0), 4, trigger: true, body: BodyType.Dynamic);
        var rec = walker.Rec();
        e.Frames(1);
        Assert.Equal("wall", Physics2D.Raycast(new(-100, 0), Vector2.UnitX, 200).collider?.name);

        // No frame runs between the move and the two rays, so a query has to see the transform as
        // it is now.
        wall.transform.Position = new Vector3(0, 500, 0);
        Assert.False(Physics2D.Raycast(new(-100, 0), Vector2.UnitX, 200));
        Assert.Equal("wall", Physics2D.Raycast(new(-100, 500), Vector2.UnitX, 200).collider?.name);

        walker.transform.Position = new Vector3(0, 500, 0);
        // Placed inside the wall before the step, the walker gets its enter in that very step. As
        // a trigger it is not pushed out, so it stays at 500.
        e.Frames(1);
        Assert.Equal(new[] { "TE:wall" }, rec.Log);
        Assert.Equal(500f, walker.transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Scale_sizes_the_collider()
    {
        var e = TestEngine.Create();
        var o = Box("o", Vector2.Zero, new(1, 1));
        // The unit box becomes 64 by 32, reaching 32 units to each side and 16 up and down: 30
        // along x is inside, 20 along y outside.
        o.transform.LocalScale = new Vector3(64, 32, 1);
        Assert.NotNull(Physics2D.OverlapPoint(new(30, 0)));
        Assert.Null(Physics2D.OverlapPoint(new(0, 20)));
    }

    [Fact]
    public void Collider_fields_set_right_after_adding_count()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = 20;
        c.offset = new(100, 0);
        // Radius and offset count without a frame or a Refresh: the circle spans 80 to 120 on x,
        // so 115 is inside.
        Assert.Equal("o", Physics2D.OverlapPoint(new(115, 0))?.name);
        c.radius = 5;
        // The radius changes after a query has already used the shape, and Refresh brings the
        // collider up to date. The circle then spans 95 to 105.
        c.Refresh();
        Assert.Null(Physics2D.OverlapPoint(new(115, 0)));
    }

    [Fact]
    public void Body_added_after_collider_takes_it_over()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        o.AddComponent<CircleCollider2D>().radius = 4;
        // The frame lets the collider exist in the world without a body before the Rigidbody2D
        // arrives.
        e.Frames(1);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.velocity = new(100, 0);
        e.Frames(10);
        Assert.Equal(20f, o.transform.Position.X, 0.1f);
        Assert.Equal("o", Physics2D.OverlapPoint(new(20, 0))?.name);
        // A count of one shows that the collider moved over to the new body and left none of its
        // own behind.
        Assert.Equal(1, e.Physics.BodyCount);
    }

    /// <summary>
    /// Passes when nothing throws; no result is checked. Shapes, velocity, scale and rays get
    /// values that are not finite, zero or negative.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, float.PositiveInfinity)]
    public void Bad_shapes_do_not_crash(float radius, float scale)
    {
        var e = TestEngine.Create();
        var o = Circle("o", Vector2.Zero, radius, body: BodyType.Dynamic, velocity: new(float.NaN, 3));
        o.transform.LocalScale = new Vector3(scale, scale, 1);
        Box("b", Vector2.Zero, new(float.NaN, -3));
        e.Frames(3);
        Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 10);
        Physics2D.Raycast(new(float.NaN, 0), Vector2.UnitX, float.NaN);
    }
}

public class PhysicsRaycastTests
{
    private static Engine Line()
    {
        var e = TestEngine.Create();
        // Along +x: a trigger at 100 on layer 3, walls at 200 (layer 0) and 300 (layer 4); created far-first.
        Box("far", new(300, 0), new(32, 32), layer: 4);
        Box("mid", new(200, 0), new(32, 32));
        Box("zone", new(100, 0), new(32, 32), trigger: true, layer: 3);
        return e;
    }

    /// <summary>
    /// The masks read in turn: all layers, all but 3, only 4, and layer 7, on which nothing lies.
    /// The distance is to the near face, 16 units before the centre.
    /// </summary>
    [Theory]
    [InlineData(-1, "zone", 84f)]
    [InlineData(~(1 << 3), "mid", 184f)]
    [InlineData(1 << 4, "far", 284f)]
    [InlineData(1 << 7, null, 0f)]
    public void Ray_reports_the_nearest_collider_on_the_mask(int mask, string? expected, float distance)
    {
        var e = Line();
        // The direction is 5 units long, yet distances come out in world units, so its length must
        // not scale the ray. The fraction is the distance over the 1000 units asked for.
        var hit = Physics2D.Raycast(Vector2.Zero, new(5, 0), 1000, mask);
        Assert.Equal(expected, hit.collider?.name);
        if (expected == null) { Assert.False(hit); return; }
        Assert.Equal(distance, hit.distance, 0.1f);
        Assert.Equal(distance / 1000f, hit.fraction, 0.001f);
        Assert.Equal(new Vector2(distance, 0), hit.point, new Vector2Comparer(0.1f));
        Assert.Equal(-1f, hit.normal.X, 0.01f);
    }

    // Long rays are cast near to far in pieces (512, 1024, ... units, overlapping by one): walls just before,
    // on and after a seam, far away, and a nearer one behind a farther one in creation order.
    [Theory]
    [InlineData(new[] { 2000f, 300f }, 99999f, 284f)]
    [InlineData(new[] { 511.5f }, 99999f, 495.5f)]
    [InlineData(new[] { 528f }, 99999f, 512f)]
    [InlineData(new[] { 545f }, 99999f, 529f)]
    [InlineData(new[] { 1536f + 16f }, 99999f, 1536f)]
    [InlineData(new[] { 40000f, 7000f }, 99999f, 6984f)]
    [InlineData(new[] { 3000f }, 2980f, -1f)]
    [InlineData(new[] { 3000f }, 2990f, 2984f)]
    public void Long_rays_find_the_nearest_hit_wherever_it_lies(float[] walls, float length, float distance)
    {
        // A negative distance stands for no hit: the wall at 3000 has its face at 2984, out of
        // reach at 2980 and within it at 2990.
        var e = TestEngine.Create();
        for (int i = 0; i < walls.Length; i++) Box("w" + i, new(walls[i], 0), new(32, 32));
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, length);
        if (distance < 0) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(distance, hit.distance, 0.05f);
        // The fraction refers to the whole ray and not to the piece that found the hit: 284 of
        // 99999 is about 0.0028.
        Assert.Equal(distance / length, hit.fraction, 1e-5f);
        Assert.Equal(distance, hit.point.X, 0.05f);
        Assert.Equal(-1f, hit.normal.X, 0.01f);
    }

    [Fact]
    public void Ray_stops_at_its_length()
    {
        var e = Line();
        // The zone's face is at 84, so a ray of 80 falls short and one of 90 reaches it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 80));
        Assert.Equal("zone", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 90).collider?.name);
    }

    [Theory]
    [InlineData(true, "mid", 0f)]
    [InlineData(false, "far", 84f)]
    public void Start_inside_is_reported_only_with_the_flag(bool flag, string expected, float distance)
    {
        var e = Line();
        Physics2D.queriesStartInColliders = flag;
        // The ray starts at the centre of mid. With the flag it reports mid at distance 0 and its
        // own start as the point; without it mid is passed over, and far follows at 284 - 200 =
        // 84.
        var hit = Physics2D.Raycast(new(200, 0), Vector2.UnitX, 1000);
        Assert.Equal(expected, hit.collider?.name);
        Assert.Equal(distance, hit.distance, 0.1f);
        if (flag) Assert.Equal(new Vector2(200, 0), hit.point);
    }

    [Fact]
    public void Start_inside_respects_the_mask()
    {
        var e = Line();
        // The mask leaves mid out, so the result is the same whether or not starts inside a
        // collider are reported.
        var hit = Physics2D.Raycast(new(200, 0), Vector2.UnitX, 1000, 1 << 4);
        Assert.Equal("far", hit.collider?.name);
        Assert.Equal(84f, hit.distance, 0.1f);
    }

    [Fact]
    public void Overlap_circle_finds_colliders_in_reach()
    {
        var e = Line();
        // The top of mid is at y = 16. A circle of radius 20 around y = 30 reaches down to 10 and
        // touches it, while one around 40 ends at 20.
        Assert.Equal("mid", Physics2D.OverlapCircle(new(200, 30), 20)?.name);
        Assert.Null(Physics2D.OverlapCircle(new(200, 40), 20));
        Assert.Null(Physics2D.OverlapCircle(new(200, 30), 20, 1 << 4));
    }

    private sealed class Vector2Comparer(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        /// <summary>
        /// Values within the tolerance count as equal though their bits differ, so a constant is
        /// the hash that is sure to agree for them.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
