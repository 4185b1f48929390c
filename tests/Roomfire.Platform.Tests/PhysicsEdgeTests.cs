/*
 * Checks the awkward moments of the physics layer: colliders switched, re-parented, moved to other
 * layers, copied or removed while they overlap something. Most tests put a recorder from
 * PhysicsKit on one object, step the engine until an overlap is established, make one change and
 * compare the messages, written as TE, TS and TX with the other object's name. When the change is
 * made between frames, the log also shows which messages come at once and which wait for the next
 * step. The second class does the same for objects created or destroyed inside callbacks, and for
 * templates and copies.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>Where physics faults hide: toggles within a frame, re-parenting, fast bullets, layer changes, rays from inside.</summary>
public class PhysicsEdgeTests
{
    /// <summary>
    /// Four switches that each take the same collider out of the world: its object, its parent, the
    /// collider itself or the body carrying it.
    /// </summary>
    public enum Toggle { Object, Parent, Collider, Body }

    [Theory]
    [InlineData(Toggle.Object)]
    [InlineData(Toggle.Parent)]
    [InlineData(Toggle.Collider)]
    [InlineData(Toggle.Body)]
    public void Off_and_on_in_one_frame_gives_one_exit_then_a_new_enter_next_step(Toggle what)
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var rec = zone.Rec();
        var parent = new SceneObject("parent");
        var mover = Circle("mover", new(4, 0), 6, body: BodyType.Dynamic);
        mover.transform.SetParent(parent.transform);
        e.Frames(3);
        // Drops the enter and the stays of the three warm-up frames, so the lists below hold only
        // what the toggle causes.
        rec.Log.Clear();

        void Set(bool on)
        {
            switch (what)
            {
                case Toggle.Object: mover.SetActive(on); break;
                case Toggle.Parent: parent.SetActive(on); break;
                case Toggle.Collider: mover.GetComponent<CircleCollider2D>()!.enabled = on; break;
                case Toggle.Body: mover.GetComponent<Rigidbody2D>()!.enabled = on; break;
            }
        }
        Set(false);
        Set(true);
        // No frame has run since the toggle, so the exit is sent during the call that switches
        // off. The enter has to wait for a step.
        Assert.Equal(new[] { "TX:mover" }, rec.Log);
        e.Frames(1);
        Assert.Equal(new[] { "TX:mover", "TE:mover" }, rec.Log);
        e.Frames(1);
        Assert.Equal(new[] { "TX:mover", "TE:mover", "TS:mover" }, rec.Log);
    }

    /// <summary>
    /// With false the gun keeps its local position and lands at x = 300, outside the zone: one exit
    /// and no more. With true it stays at the origin, but its fixture moves to another body, so the
    /// exit is followed by a second enter.
    /// </summary>
    [Theory]
    [InlineData(false)] // taken to the other body's place
    [InlineData(true)]  // stays where it was, now carried by the other body: its overlaps end and start again
    public void Collider_reparented_to_another_body_follows_that_body(bool worldStays)
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var rec = zone.Rec();
        var a = new SceneObject("a");
        a.AddComponent<Rigidbody2D>();
        var b = new SceneObject("b");
        b.transform.Position = new Vector3(300, 0, 0);
        var rbB = b.AddComponent<Rigidbody2D>();
        var gun = a.AddChild("gun");
        // The gun has no body of its own and so belongs to the nearest one above it, which is what
        // changes when the parent does.
        gun.AddComponent<CircleCollider2D>().radius = 4;
        e.Frames(2);
        Assert.Equal("TE:gun", rec.Log[0]);

        gun.transform.SetParent(b.transform, worldStays);
        e.Frames(1);
        var col = gun.GetComponent<CircleCollider2D>()!;
        Assert.Same(rbB, col.attachedRigidbody);
        Assert.Equal(1, rec.Count("TX"));
        Assert.Equal(worldStays ? 2 : 1, rec.Count("TE"));

        // The collider now rides on b (out of the zone when it stayed in it).
        rbB.velocity = new(0, 100);
        // 50 frames of 0.02 s at 100 units a second lift b by 100 units. That takes the gun out of
        // the zone, whose top is at 32, if it was still inside.
        e.Frames(50);
        var at = gun.transform.Position.XY();
        Assert.Equal(100f, at.Y, 0.5f);
        Assert.Same(col, Physics2D.OverlapPoint(at));
        Assert.Equal(worldStays ? 2 : 1, rec.Count("TX"));
        Assert.Equal(worldStays ? 2 : 1, rec.Count("TE"));
    }

    [Fact]
    public void Collider_reparented_off_its_body_becomes_static_where_it_is()
    {
        var e = TestEngine.Create();
        var player = new SceneObject("player");
        var rb = player.AddComponent<Rigidbody2D>();
        var gun = player.AddChild("gun");
        gun.AddComponent<CircleCollider2D>().radius = 4;
        e.Frames(1);
        gun.transform.SetParent(null);
        rb.velocity = new(200, 0);
        // The old body travels 100 units. Finding the gun still at the origin, and nothing where
        // the player now is, shows that the fixture no longer moves with it.
        e.Frames(25);
        Assert.Null(gun.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(player.transform.Position.XY()));
    }

    /// <summary>
    /// Records, at the moment of the exit, whether the other object is still active and whether a
    /// search by tag finds it. The name is read as well, so the collider must still be usable
    /// inside the callback.
    /// </summary>
    private sealed class ExitProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void OnTriggerExit2D(Collider2D other)
            => Seen.Add($"{other.name}:{other.gameObject.ActiveInHierarchy}:{SceneObject.FindWithTag("Hitbox")?.Name ?? "-"}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_a_body_with_a_child_collider_reports_exits_once_the_tree_is_inactive(bool immediate)
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var probe = zone.AddComponent<ExitProbe>();
        var player = new SceneObject("player");
        player.AddComponent<Rigidbody2D>();
        var hitbox = player.AddChild("hitbox");
        hitbox.Tag = "Hitbox";
        hitbox.AddComponent<CircleCollider2D>().radius = 6;
        e.Frames(2);

        if (immediate) SceneObject.DestroyImmediate(player); else SceneObject.Destroy(player);
        e.Frames(2);
        // One exit, sent after the whole tree has been switched off: a handler that searches the
        // scene for a hitbox must not find the one that is going.
        Assert.Equal(new[] { "hitbox:False:-" }, probe.Seen);
        Assert.Equal(0, e.Physics.OverlapCount);
        Assert.Equal(1, e.Physics.BodyCount); // only the zone's own body
    }

    private sealed class Slider : Component
    {
        public Vector3 step;
        public override void Update() => transform.Position += step;
    }

    /// <summary>
    /// Driven by its transform alone, the door covers 4 units an Update, from -40 to 120 in 40
    /// frames, so it passes right over the player at the origin.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the trigger on a child of the door's body
    public void Kinematic_door_moved_by_its_transform_enters_and_leaves_once(bool onChild)
    {
        var e = TestEngine.Create();
        SceneObject door;
        if (onChild)
        {
            door = new SceneObject("door-body");
            door.transform.Position = new Vector3(-40, 0, 0);
            door.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
            var half = door.AddChild("door");
            var box = half.AddComponent<BoxCollider2D>();
            box.size = new(16, 16);
            box.isTrigger = true;
        }
        else door = Box("door", new(-40, 0), new(16, 16), trigger: true, body: BodyType.Kinematic);
        door.AddComponent<Slider>().step = new Vector3(4, 0, 0);
        // The recorder sits on the object with the body. In the child case this also checks that
        // messages of a child's trigger reach the body's object.
        var rec = door.Rec();
        var player = Circle("player", Vector2.Zero, 6, body: BodyType.Dynamic);
        e.Frames(40);
        Assert.Equal(1, rec.Count("TE"));
        Assert.Equal(1, rec.Count("TX"));
        // Overlap spans x in (-14, 14) of the door's centre: 7 steps of 4 units. Stays fill the rest.
        Assert.InRange(rec.Count("TS"), 5, 7);
        // A trigger must not push, so the player stays where it was.
        Assert.Equal(0f, player.transform.Position.X, 0.01f);
    }

    // A row of 32x32 wall tiles along x = 160..192, one tile per 32 units of height.
    private static void WallColumn(int layer = 0)
    {
        // The 25 tiles reach from y = -400 to 400. That is tall enough for the steepest shot,
        // which at 60 degrees meets the wall near y = 270.
        for (int i = -12; i <= 12; i++) Box($"wall{i}", new(176, i * 32), new(32, 32), layer: layer);
    }

    private sealed class WallHits : Component
    {
        public int hits;
        public override void OnTriggerEnter2D(Collider2D other) { if (other.name.StartsWith("wall")) hits++; }
    }

    /// <summary>
    /// Asks the body to move on from the transform's position at each fixed step, while the body's
    /// own velocity stays zero. This tests the second way of driving a bullet.
    /// </summary>
    private sealed class TransformMover : Component
    {
        public Vector2 velocity;
        public override void FixedUpdate() => GetComponent<Rigidbody2D>()!.MovePosition(transform.Position.XY() + velocity * Time.fixedDeltaTime);
    }

    /// <summary>
    /// At 900 units a second a bullet of diameter 4 jumps 18 units per 0.02 s step. The different
    /// starts and angles shift where those jumps land around the wall's face and the seams between
    /// tiles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(7f, 0f, false)]
    [InlineData(13f, 0f, false)]
    [InlineData(3f, 30f, false)]
    [InlineData(11f, -45f, false)]
    [InlineData(5f, 60f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(9f, 0f, true)]
    [InlineData(16f, 0f, true)]
    [InlineData(4f, 45f, true)]
    public void Fast_small_trigger_bullet_never_crosses_a_wall_unseen(float startX, float angle, bool byTransform)
    {
        var e = TestEngine.Create();
        WallColumn();
        float rad = Angle.ToRadians(angle);
        var v = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 900f;
        var bullet = Circle("bullet", new(startX, 0), 2, trigger: true, body: BodyType.Dynamic, velocity: byTransform ? default : v);
        if (byTransform) bullet.AddComponent<TransformMover>().velocity = v;
        var hits = bullet.AddComponent<WallHits>();
        e.Frames(30);
        // At least one, since a slanting bullet may enter several tiles on its way.
        Assert.True(hits.hits >= 1, $"bullet passed the wall unseen, now at {bullet.transform.Position}");
    }

    /// <summary>
    /// The mover is a trigger in both cases, so trigger messages are expected even when the zone is
    /// solid.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layer_change_mid_overlap_gives_one_exit_and_back_one_enter(bool trigger)
    {
        var e = TestEngine.Create();
        // Layers 9 and 10 ignore each other, so moving the mover to 10 ends the overlap with the
        // zone on 9 though nothing has moved.
        Physics2D.IgnoreLayerCollision(9, 10);
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: trigger, layer: 9);
        var rec = zone.Rec();
        // The circle reaches from y = 22 to 34 across the zone's edge at 32, so it overlaps the
        // border and is not wholly inside.
        var mover = Circle("mover", new(0, 28), 6, trigger: true, body: BodyType.Dynamic);
        e.Frames(2);
        mover.Layer = 10;
        e.Frames(3);
        Assert.Equal(1, rec.Count("TX"));
        // Kept for comparison: stays must start again after the second enter, not just the enter
        // itself.
        int stays = rec.Count("TS");
        mover.Layer = 0;
        e.Frames(3);
        Assert.Equal(2, rec.Count("TE"));
        Assert.Equal(1, rec.Count("TX"));
        Assert.True(rec.Count("TS") > stays);
    }

    public enum Shape { Box, Circle }

    [Theory]
    [InlineData(Shape.Box, false, "far", 80f)]
    [InlineData(Shape.Circle, false, "far", 80f)]
    [InlineData(Shape.Box, true, "near", 0f)]
    [InlineData(Shape.Circle, true, "near", 0f)]
    public void Ray_from_inside_a_wall_sees_the_next_one_unless_start_inside_counts(Shape shape, bool startInside, string expected, float distance)
    {
        var e = TestEngine.Create();
        if (shape == Shape.Box) Box("near", Vector2.Zero, new(32, 32));
        else Circle("near", Vector2.Zero, 16);
        Box("far", new(96, 0), new(32, 32));
        Physics2D.queriesStartInColliders = startInside;
        // The direction has length 2 on purpose. The near face of far is at x = 80, so from x = 4
        // the distance must be 76 in world units, not 38 lengths of the direction.
        var hit = Physics2D.Raycast(new(4, 3), new(2, 0), 500f);
        Assert.Equal(expected, hit.collider?.name);
        Assert.Equal(distance == 0f ? 0f : distance - 4f, hit.distance, 0.05f);
    }

    [Fact]
    public void Ray_from_inside_the_only_wall_without_start_inside_hits_nothing()
    {
        var e = TestEngine.Create();
        Box("wall", Vector2.Zero, new(32, 32));
        Physics2D.queriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, new(0, 1), 200f));
        // Starting just inside the right face and crossing the whole box, the ray still hits
        // nothing: leaving through the far face is no hit.
        Assert.False(Physics2D.Raycast(new(15.9f, 0), new(-1, 0), 200f));
    }
}

/// <summary>Objects made, copied and removed from inside physics messages, and copies of live physics objects.</summary>
public class PhysicsCreationTests
{
    /// <summary>
    /// Runs a given action in the middle of an enter message, so that a test can create or destroy
    /// objects while physics is still reporting.
    /// </summary>
    private sealed class OnEnterDo : Component
    {
        public Action<Collider2D>? act;
        public override void OnTriggerEnter2D(Collider2D other) => act?.Invoke(other);
    }

    [Fact]
    public void A_bullet_that_spawns_a_spark_and_removes_itself_on_a_hit_leaves_a_working_spark()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", new(64, 0), new(32, 32));
        var wallRec = wall.Rec();
        // A template takes no part in the scene, so the body and collider can be set up before any
        // copy is made.
        var sparkTemplate = SceneObject.CreateTemplate("spark");
        sparkTemplate.AddComponent<Rigidbody2D>();
        var sc = sparkTemplate.AddComponent<CircleCollider2D>();
        sc.isTrigger = true;
        sc.radius = 3;
        var bullet = Circle("bullet", Vector2.Zero, 2, trigger: true, body: BodyType.Dynamic, velocity: new(600, 0));
        SceneObject? spark = null;
        // The spark is made first because its position comes from the bullet, which is destroyed
        // at once on the next line, inside its own callback.
        bullet.AddComponent<OnEnterDo>().act = other =>
        {
            spark = SceneObject.Instantiate(sparkTemplate, bullet.transform.Position);
            SceneObject.DestroyImmediate(bullet);
        };
        e.Frames(10);
        Assert.NotNull(spark);
        Assert.True(spark!.IsAlive());
        // The bullet's enter is still matched by an exit although it is gone, and the spark, made
        // during the callback, gets its own enter. Stays are left out, as their number depends on
        // the frames run.
        Assert.Equal(new[] { "TE:bullet", "TX:bullet", "TE:spark" }, wallRec.Log.Where(l => !l.StartsWith("TS")));
        // One overlap is left, the spark with the wall; a leftover entry for the bullet would make
        // it two.
        Assert.Equal(0, e.Physics.OverlapCount - 1);
    }

    /// <summary>
    /// Makes its object while another is being destroyed, and reads its own transform to place it,
    /// so the transform must still be valid in OnDestroy.
    /// </summary>
    private sealed class DebrisOnDestroy : Component
    {
        public SceneObject? template, made;
        public override void OnDestroy() => made = SceneObject.Instantiate(template!, transform.Position);
    }

    [Fact]
    public void Destruction_step_that_makes_a_trigger_object_in_a_zone_gets_it_entered()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(64, 64), trigger: true);
        var rec = zone.Rec();
        var debris = SceneObject.CreateTemplate("debris");
        debris.AddComponent<Rigidbody2D>();
        debris.AddComponent<CircleCollider2D>().radius = 3;
        // The crate at (5, 5) lies inside the zone, so debris made at its place overlaps the zone
        // from the start.
        var crate = Circle("crate", new(5, 5), 6, body: BodyType.Dynamic);
        var d = crate.AddComponent<DebrisOnDestroy>();
        d.template = debris;
        e.Frames(2);
        SceneObject.Destroy(crate);
        e.Frames(2);
        // The removal frame still steps with the crate; its exit comes at removal, the debris enters on the next step.
        Assert.Equal(new[] { "TE:crate", "TS:crate", "TS:crate", "TX:crate", "TE:debris" }, rec.Log);
    }

    [Fact]
    public void Template_colliders_take_no_part_until_copied()
    {
        var e = TestEngine.Create();
        var t = SceneObject.CreateTemplate("pickup");
        var c = t.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new(16, 16);
        // Switching off and on, changing the layer and calling Refresh are the changes that would
        // normally make a live collider register itself. On a template they must leave it without
        // a handle.
        c.enabled = false;
        c.enabled = true;
        t.Layer = 3;
        c.Refresh();
        var walker = Circle("walker", Vector2.Zero, 4, body: BodyType.Dynamic);
        var rec = walker.Rec();
        e.Frames(3);
        Assert.Empty(rec.Log);
        // The mask admits layer 3 only, which keeps the walker at the same point out of the
        // answer. The one body counted next is the walker's.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 3));
        Assert.Equal(1, e.Physics.BodyCount);

        var copy = SceneObject.Instantiate(t, Vector2.Zero.AsVector3());
        e.Frames(2);
        Assert.Equal(new[] { "TE:pickup", "TS:pickup" }, rec.Log);
        // Copying must not bring the template itself to life; only the copy has a fixture, and it
        // has taken over layer 3.
        Assert.Null(c.handle);
        Assert.Same(copy.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new(7, 7), 1 << 3));
    }

    [Fact]
    public void Copy_of_a_live_moving_body_is_its_own_body()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", new(100, 0), new(32, 32), trigger: true);
        var rec = zone.Rec();
        var original = Circle("ball", Vector2.Zero, 4, body: BodyType.Dynamic, velocity: new(50, 0));
        var child = original.AddChild("hitbox");
        child.AddComponent<CircleCollider2D>().radius = 2;
        e.Frames(10);
        var copy = SceneObject.Instantiate(original, new Vector3(100, 0, 0));
        // Counted before any frame runs: the zone's static body, the original and the copy, so the
        // copy gets its body during Instantiate.
        Assert.Equal(3, e.Physics.BodyCount);
        copy.GetComponent<Rigidbody2D>()!.velocity = new(0, 200);
        // In ten frames of 0.02 s the original goes from x = 10 to 20 and the copy rises 40 units
        // out of the zone. Shared state would show as one taking on the other's motion.
        e.Frames(10);
        Assert.Equal(20f, original.transform.Position.X, 0.5f);
        Assert.Equal(0f, original.transform.Position.Y, 0.01f);
        Assert.Equal(100f, copy.transform.Position.X, 0.01f);
        Assert.Equal(40f, copy.transform.Position.Y, 0.5f);
        // The copy's colliders are its own (ball and hitbox entered, then left with the copy).
        Assert.Equal(new[] { "TE:ball", "TE:hitbox", "TX:ball", "TX:hitbox" }.Order(), rec.Log.Where(l => !l.StartsWith("TS")).Order());
        // The copied child has to point to the copy's body, not to the body its source was
        // attached to.
        Assert.Same(copy.GetComponent<Rigidbody2D>(), copy.transform.GetChild(0).gameObject.GetComponent<CircleCollider2D>()!.attachedRigidbody);
    }
}

internal static class VecTestExtensions
{
    public static Vector3 AsVector3(this Vector2 v) => new(v, 0);
}
