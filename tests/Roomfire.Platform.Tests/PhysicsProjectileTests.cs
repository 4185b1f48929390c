/*
 * Flies projectile bodies, swept along their path within each physics step, through small scenes
 * and checks which messages both sides get, in what order and where the shot then stands. A test
 * creates its engine first, builds the scene with the PhysicsKit helpers, advances it by frames
 * and reads the logs that components filled from their callbacks. Hooks such as StopOnEnter act
 * inside a callback, so they change the flight in the middle of a sweep. The expected positions
 * rest on a step of 0.02 seconds: a speed of 300 is 6 units a step.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>Projectile bodies: swept each step, with the messages an Aether body would have had.</summary>
public class PhysicsProjectileTests
{
    /// <summary>Stops its projectile at the first enter (as a bullet's hit does) and notes where it stood.</summary>
    private sealed class StopOnEnter : Component
    {
        public readonly List<string> Log = new();
        public bool stop = true;

        public override void OnTriggerEnter2D(Collider2D other) => Enter(other);
        public override void OnCollisionEnter2D(Collision2D c) => Enter(c.collider);

        private void Enter(Collider2D other)
        {
            // Read inside the callback, the position shows where the sweep had put the shot when
            // it told of the hit, not where the step ended. F0 rounds to whole units, so 75.4 is
            // logged as 75.
            Log.Add($"{other.name}@{transform.Position.X:F0}");
            // The new velocity has to count within the running sweep, or a fast shot would fly on
            // for the rest of its step.
            if (stop) GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        }
    }

    private static SceneObject Shot(Vector2 at, Vector2 velocity, float radius = 2f, BodyType kind = BodyType.Projectile,
        int layer = 0, bool trigger = true)
        => Circle("shot", at, radius, trigger: trigger, body: kind, velocity: velocity, layer: layer);

    public enum Target { LoneWall, LoneTrigger, StaticBody, DynamicCircle, KinematicBox, TurnedBox, ChildOfBody }

    /// <summary>
    /// Targets are centred on the given point and reach 16 units towards the shot, so one expected
    /// contact fits them all but the turned box.
    /// </summary>
    private static SceneObject MakeTarget(Target kind, Vector2 at)
    {
        switch (kind)
        {
            case Target.LoneWall: return Box("target", at, new(32, 32));
            case Target.LoneTrigger: return Box("target", at, new(32, 32), trigger: true);
            case Target.StaticBody: return Box("target", at, new(32, 32), body: BodyType.Static);
            case Target.DynamicCircle: return Circle("target", at, 16, body: BodyType.Dynamic);
            case Target.KinematicBox: return Box("target", at, new(32, 32), body: BodyType.Kinematic);
            case Target.TurnedBox:
                var turned = Box("target", at, new(32, 32));
                turned.transform.Rotation = 45f; // a diamond: its corner faces the shot, 22.6 units from its centre
                return turned;
            default:
                // The body sits on the root and the collider on the child. The child is the one
                // named target and returned, because messages name the collider's object and not
                // the body's.
                var root = new SceneObject("root");
                root.transform.Position = new Vector3(at, 0);
                root.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
                var child = root.AddChild("target");
                child.AddComponent<CircleCollider2D>().radius = 16;
                return child;
        }
    }

    [Theory]
    [InlineData(Target.LoneWall, 300f, 82f)]        // the wall's face at 84, less the shot's radius
    [InlineData(Target.LoneTrigger, 300f, 82f)]
    [InlineData(Target.StaticBody, 300f, 82f)]
    [InlineData(Target.DynamicCircle, 300f, 82f)]
    [InlineData(Target.KinematicBox, 300f, 82f)]
    [InlineData(Target.TurnedBox, 300f, 75f)]       // the corner at 77.4
    [InlineData(Target.ChildOfBody, 300f, 82f)]
    [InlineData(Target.LoneWall, 30000f, 82f)]      // 600 units a step: far past the wall, had it not been swept
    [InlineData(Target.DynamicCircle, 30000f, 82f)]
    [InlineData(Target.TurnedBox, 30000f, 75f)]
    public void A_shot_meets_each_kind_of_collider_at_its_surface_at_any_speed(Target kind, float speed, float contactX)
    {
        var e = TestEngine.Create();
        MakeTarget(kind, new Vector2(100, 0));
        var shot = Shot(Vector2.Zero, new Vector2(speed, 0));
        var stop = shot.AddComponent<StopOnEnter>();
        // Unstopped, the slow shot would cover 240 units in 40 steps, well past the target at 100;
        // at 30000 the hit already falls in the first step.
        e.Frames(40);
        var hit = Assert.Single(stop.Log);
        Assert.StartsWith("target@", hit);
        Assert.InRange(float.Parse(hit["target@".Length..]), contactX - 1.5f, contactX + 1.5f);
        // Stopped where it touched, still touching: stays, no exit.
        Assert.InRange(shot.transform.Position.X, contactX - 1.5f, contactX + 1.5f);
        Assert.Equal(1, e.Physics.OverlapCount);
    }

    /// <summary>
    /// At 60000 one step runs from 400 to -800, so the sweep itself must put three enters and three
    /// exits in order. At 300 the shot ends at -200, also clear of the last wall.
    /// </summary>
    [Theory]
    [InlineData(300f)]
    [InlineData(60000f)] // the whole row in one step
    public void A_shot_that_flies_on_meets_everything_on_its_path_in_order_and_leaves_each_once(float speed)
    {
        var e = TestEngine.Create();
        // Flying towards -x past walls made near to far: neither creation order nor the order of the cells is the path's.
        var recs = new[] { 300f, 200f, 100f }.Select(x => Box($"w{x}", new Vector2(x, 0), new(8, 64), trigger: true).Rec()).ToArray();
        var shot = Shot(new Vector2(400, 0), new Vector2(-speed, 0));
        var log = shot.Rec();
        e.Frames(100);
        Assert.Equal(new[] { "w300", "w200", "w100" }, log.Log.Where(l => l.StartsWith("TE:")).Select(l => l[3..]));
        Assert.All(recs, r => Assert.Equal(1, r.Count("TE")));
        Assert.All(recs, r => Assert.Equal(1, r.Count("TX")));
        Assert.Equal(3, log.Count("TX"));
        Assert.Equal(0, e.Physics.OverlapCount);
    }

    /// <summary>
    /// The step is 400 units long and would reach the wall at 140 as well. Both tiles have their
    /// face at 84 and meet at y = 0, the shot's line, so both contacts fall at x = 82. The first
    /// enter stops the shot, yet the second tile must still be reported.
    /// </summary>
    [Fact]
    public void A_stop_ends_the_path_but_what_touches_the_same_point_is_met_too()
    {
        var e = TestEngine.Create();
        // Two tiles side by side with their seam on the path, and a wall behind them.
        Box("upper", new Vector2(100, 16), new(32, 32));
        Box("lower", new Vector2(100, -16), new(32, 32));
        Box("behind", new Vector2(140, 0), new(32, 64));
        var shot = Shot(Vector2.Zero, new Vector2(20000, 0));
        var stop = shot.AddComponent<StopOnEnter>();
        e.Frames(1); // in the step that stopped it
        // Either tile may come first in the tie; sorting downwards puts upper before lower in both
        // cases.
        Assert.Equal(new[] { "upper@82", "lower@82" }, stop.Log.OrderByDescending(s => s));
        Assert.Equal(2, stop.Log.Count);
    }

    /// <summary>
    /// The same scene with an Aether dynamic body and with a projectile body: the same enters and exits on both
    /// sides, in the same order. Aether reports a step's overlaps at the next step (it collides before it moves),
    /// the sweep at the step that made them: a projectile hears each at most one step sooner.
    /// </summary>
    public enum Scene { ThroughZone, IntoCharacter, RestInZoneThenDestroy, WalkerIntoShot, ZoneAndWallTogether }

    [Theory]
    [InlineData(Scene.ThroughZone)]
    [InlineData(Scene.IntoCharacter)]
    [InlineData(Scene.RestInZoneThenDestroy)]
    [InlineData(Scene.WalkerIntoShot)]
    [InlineData(Scene.ZoneAndWallTogether)]
    public void A_slow_shot_hears_what_an_Aether_body_would_have_heard(Scene scene)
    {
        var (aether, aetherFrames) = Run(scene, BodyType.Dynamic);
        var (swept, sweptFrames) = Run(scene, BodyType.Projectile);
        // Two empty logs would compare equal, so at least one event has to be there.
        Assert.NotEmpty(aether);
        Assert.Equal(aether, swept);
        Assert.Equal(aetherFrames.Count, sweptFrames.Count);
        // Aether's frame less the sweep's must be 0 or 1: the sweep may be one step early but
        // never late.
        for (int i = 0; i < aetherFrames.Count; i++) Assert.InRange(aetherFrames[i] - sweptFrames[i], 0, 1);
    }

    /// <summary>Enters and exits in order, and the frame of each.</summary>
    private static (List<string> events, List<int> frames) Run(Scene scene, BodyType kind)
    {
        var e = TestEngine.Create();
        var log = new List<string>();
        // The recorders all write into one list, so the order across objects is compared too. The
        // prefix tells whose message it is, as in "zone TE:shot".
        void Watch(SceneObject o, string who) { var r = o.Rec(who + " "); r.Log = log; }
        SceneObject shot;
        switch (scene)
        {
            case Scene.ThroughZone:
                Watch(Box("zone", new Vector2(60, 0), new(40, 40), trigger: true), "zone");
                shot = Shot(Vector2.Zero, new Vector2(200, 0), kind: kind);
                break;
            case Scene.IntoCharacter:
                // With the collider on a child, both the body's object and the torso should hear
                // the shot, so both are watched. The shot stops at about 60 - 10 - 2 = 48.
                var body = new SceneObject("character");
                body.transform.Position = new Vector3(60, 0, 0);
                body.AddComponent<Rigidbody2D>().bodyType = BodyType.Dynamic;
                var torso = body.AddChild("torso");
                torso.AddComponent<CircleCollider2D>().radius = 10;
                Watch(body, "body");
                Watch(torso, "torso");
                shot = Shot(Vector2.Zero, new Vector2(150, 0), kind: kind);
                shot.AddComponent<StopOnEnter>();
                break;
            case Scene.RestInZoneThenDestroy:
                Watch(Box("zone", Vector2.Zero, new(40, 40), trigger: true), "zone");
                // At rest inside the zone from the start, the shot gets its enter without moving
                // and its exit only through being destroyed.
                shot = Shot(new Vector2(5, 0), Vector2.Zero, kind: kind);
                break;
            case Scene.WalkerIntoShot:
                Watch(Circle("walker", new Vector2(60, 0), 10, body: BodyType.Dynamic, velocity: new Vector2(-200, 0)), "walker");
                shot = Shot(Vector2.Zero, Vector2.Zero, kind: kind);
                break;
            default:
                // The zone spans 20 to 100 and the wall 50 to 70, so the wall's enter and exit lie
                // between those of the zone.
                Watch(Box("zone", new Vector2(60, 0), new(80, 80), trigger: true), "zone");
                Watch(Box("wall", new Vector2(60, 0), new(20, 20), body: BodyType.Static), "wall");
                shot = Shot(Vector2.Zero, new Vector2(200, 0), kind: kind);
                break;
        }
        Watch(shot, "shot");
        var events = new List<string>();
        var frames = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // By the sixth frame both kinds have entered, even with Aether's report coming a step
            // later.
            if (scene == Scene.RestInZoneThenDestroy && i == 5) SceneObject.Destroy(shot);
            e.Frame(0.02f);
            // The number of stays hangs on the steps of the enter and the exit, which may differ
            // by one between the kinds, so stays are left out.
            foreach (var l in log.Where(l => !l.Contains("TS:")))
            {
                events.Add(l);
                frames.Add(i);
            }
            log.Clear();
        }
        return (events, frames);
    }

    /// <summary>
    /// The circle covers both boxes from the start, the far one being some 12,700 units out against
    /// a radius of a million. Each is therefore due one enter over the two steps.
    /// </summary>
    [Fact]
    public void A_huge_shot_meets_what_it_covers_without_walking_every_cell_it_spans()
    {
        var e = TestEngine.Create();
        var near = Box("near", new Vector2(100, 0), new(32, 32)).Rec();
        var far = Box("far", new Vector2(9000, 9000), new(32, 32)).Rec();
        Shot(Vector2.Zero, new Vector2(50000, 0), radius: 1_000_000f); // 60,000 cells a side
        e.Frames(2);
        Assert.Equal(1, near.Count("TE"));
        Assert.Equal(1, far.Count("TE"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]  // the pair of layers ignored
    [InlineData(false, true, false)]  // the shot's layer masked to meet only another
    public void Layers_decide_what_a_shot_meets(bool ignorePair, bool maskOther, bool meets)
    {
        var e = TestEngine.Create();
        if (ignorePair) e.Physics.IgnoreLayerCollision(11, 9, true);
        // Only bit 10 is set, so layer 11 loses layer 9 although that pair was not ignored.
        if (maskOther) e.Physics.SetLayerCollisionMask(11, 1 << 10);
        var wall = Box("wall", new Vector2(60, 0), new(16, 64), layer: 9).Rec();
        var shot = Shot(Vector2.Zero, new Vector2(3000, 0), layer: 11).Rec();
        e.Frames(5);
        Assert.Equal(meets ? 1 : 0, wall.Count("TE"));
        Assert.Equal(meets ? 1 : 0, shot.Count("TE"));
    }

    [Fact]
    public void Ignoring_the_layers_while_a_resting_shot_touches_ends_the_pair_with_one_exit()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(40, 40), trigger: true, layer: 9).Rec();
        Shot(Vector2.Zero, Vector2.Zero, layer: 11);
        e.Frames(3);
        e.Physics.IgnoreLayerCollision(11, 9, true);
        e.Frames(3);
        // The enter falls in the first step and the stays in the next two; after the change comes
        // one exit, then silence for the remaining steps.
        Assert.Equal(new[] { "TE:shot", "TS:shot", "TS:shot", "TX:shot" }, zone.Log);
    }

    public enum Removal { DestroyInHook, DisableColliderInHook, DeactivateLater, DisableBodyLater }

    [Theory]
    [InlineData(Removal.DestroyInHook)]
    [InlineData(Removal.DisableColliderInHook)]
    [InlineData(Removal.DeactivateLater)]
    [InlineData(Removal.DisableBodyLater)]
    public void A_shot_removed_in_flight_leaves_what_it_touched_once_and_meets_nothing_more(Removal how)
    {
        var e = TestEngine.Create();
        var zone = Box("zone", new Vector2(40, 0), new(20, 64), trigger: true).Rec();
        var far = Box("far", new Vector2(80, 0), new(20, 64), trigger: true).Rec();
        // At 20000 the first step's path of 400 units runs through both zones, so far stays silent
        // only if the change made in the hook ends the sweep. At 600 the shot stands at 36 after
        // three steps, short of far, which begins at 70.
        var shot = Shot(Vector2.Zero, new Vector2(how is Removal.DestroyInHook or Removal.DisableColliderInHook ? 20000 : 600, 0));
        var rec = shot.Rec();
        if (how == Removal.DestroyInHook) rec.OnEnter = _ => { SceneObject.Destroy(shot); shot.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero; };
        if (how == Removal.DisableColliderInHook) rec.OnEnter = _ => shot.GetComponent<CircleCollider2D>()!.enabled = false;
        // 12 units a step at 600: inside the zone from the third step.
        e.Frames(3);
        if (how == Removal.DeactivateLater) shot.SetActive(false);
        if (how == Removal.DisableBodyLater) shot.GetComponent<Rigidbody2D>()!.enabled = false;
        e.Frames(20);
        Assert.Equal(new[] { "TE:shot", "TX:shot" }, zone.Log.Where(l => !l.StartsWith("TS")));
        Assert.Empty(far.Log);
        Assert.Equal(0, e.Physics.OverlapCount);
    }

    [Fact]
    public void A_projectile_body_is_no_Aether_body_and_keeps_its_velocity_through_a_change_of_kind()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", new Vector2(300, 0), new(32, 32));
        e.Frames(1);
        // Taken after a frame with only the wall in the scene, as the base for the body counts
        // below.
        int bodies = e.Physics.BodyCount;
        var shot = Shot(Vector2.Zero, new Vector2(100, 50));
        var rb = shot.GetComponent<Rigidbody2D>()!;
        e.Frames(1);
        Assert.Equal(bodies, e.Physics.BodyCount);
        Assert.Equal(1, e.Physics.ProjectileCount);
        Assert.Equal(new Vector2(100, 50), rb.velocity);
        Assert.Equal(new Vector2(2, 1), shot.transform.Position.XY());
        rb.AddForce(new Vector2(1000, 0)); // goes by its velocity alone
        // The point is 1 unit from the centre at (2, 1), within the radius of 2: a projectile's
        // collider answers queries though no Aether body stands behind it.
        Assert.True(shot.GetComponent<CircleCollider2D>()!.OverlapPoint(new Vector2(3, 1)));
        rb.bodyType = BodyType.Dynamic;
        e.Frames(1);
        Assert.Equal(0, e.Physics.ProjectileCount);
        Assert.Equal(bodies + 1, e.Physics.BodyCount);
        // A force stored up while the body was a projectile would show here, now that it is
        // dynamic.
        Assert.InRange(Vector2.Distance(new Vector2(100, 50), rb.velocity), 0f, 0.01f);
        rb.bodyType = BodyType.Projectile;
        e.Frames(1);
        Assert.Equal(1, e.Physics.ProjectileCount);
        Assert.Equal(bodies, e.Physics.BodyCount);
        // Three steps of 2 units, one before, one between and one after the changes, make 6: no
        // step is lost or doubled.
        Assert.InRange(shot.transform.Position.X, 5.9f, 6.1f);
        Assert.True(wall.IsAlive());
    }

    [Fact]
    public void A_solid_shot_reports_contacts_with_a_point_on_the_surface_and_pushes_nothing()
    {
        var e = TestEngine.Create();
        var crate = Box("crate", new Vector2(100, 0), new(32, 32), body: BodyType.Dynamic);
        var points = new List<Vector2>();
        var rec = crate.Rec();
        var shot = Shot(Vector2.Zero, new Vector2(3000, 0), trigger: false);
        // Stopped at the surface, the shot goes on touching the crate, which is why no CX is
        // expected.
        shot.AddComponent<StopOnEnter>();
        var probe = shot.AddComponent<ContactPoints>();
        e.Frames(5);
        Assert.Equal(1, rec.Count("CE"));
        Assert.Equal(0, rec.Count("CX"));
        var p = Assert.Single(probe.Points);
        Assert.InRange(p.X, 83f, 85f);
        Assert.Equal(new Vector2(100, 0), crate.transform.Position.XY());
    }

    /// <summary>Ends its projectile at the first enter, as a bullet's hit does.</summary>
    private sealed class DieOnEnter : Component
    {
        public object? body, fixture;

        public override void OnTriggerEnter2D(Collider2D other)
        {
            // Both handles are noted before Destroy, while the components still hold them, to be
            // compared with those of the next shot.
            body = GetComponent<Rigidbody2D>()!.handle;
            fixture = GetComponent<CircleCollider2D>()!.handle;
            SceneObject.Destroy(gameObject);
        }
    }

    [Fact]
    public void A_removed_shots_handles_serve_the_next_one_with_fresh_messages()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", new Vector2(100, 0), new(32, 64)).Rec();
        var first = Shot(Vector2.Zero, new Vector2(6000, 0)).AddComponent<DieOnEnter>();
        // The first step, 120 units long, already reaches the wall's face at 84. The other steps
        // give the destruction time to finish before the second shot is made.
        e.Frames(3);
        Assert.NotNull(first.body);
        var second = Shot(Vector2.Zero, new Vector2(6000, 0));
        var rec = second.Rec();
        e.Frames(1);
        Assert.Same(first.body, second.GetComponent<Rigidbody2D>()!.handle);
        Assert.Same(first.fixture, second.GetComponent<CircleCollider2D>()!.handle);
        // It flies on through the wall (120 units a step): in and out in one step.
        Assert.Equal(new[] { "TE:wall", "TX:wall" }, rec.Log);
        // The second enter shows that a handle in use again brings no open overlap with it from
        // the shot before.
        Assert.Equal(new[] { "TE:shot", "TX:shot", "TE:shot", "TX:shot" }, wall.Log);
    }

    [Fact]
    public void Pooled_shots_that_end_on_a_wall_allocate_nothing_in_the_engine()
    {
        var e = TestEngine.Create();
        Box("wall", new Vector2(100, 0), new(32, 64));
        // A shot a frame from a pooled template, each ending on the wall.
        var tpl = SceneObject.CreateTemplate("pooledShot");
        tpl.PoolCopies = true;
        tpl.AddComponent<Rigidbody2D>().bodyType = BodyType.Projectile;
        tpl.AddComponent<CircleCollider2D>().isTrigger = true;
        tpl.AddComponent<DieOnEnter>();
        void Fire(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The speed is set on each copy, since the template has none. At 60 units a step a
                // copy is at the wall by its second step, so few are in flight together.
                SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Rigidbody2D>()!.velocity = new Vector2(3000, 0);
                e.Frame(0.02f);
            }
        }
        // These thirty shots fill pools and lists outside the measurement; the twenty measured
        // ones must then get by on what was given back.
        Fire(30);
        Assert.Equal(0, Allocations.Fewest(() => Fire(20)));
    }

    private sealed class ContactPoints : Component
    {
        public readonly List<Vector2> Points = new();
        public override void OnCollisionEnter2D(Collision2D c) => Points.Add(c.point);
    }
}
