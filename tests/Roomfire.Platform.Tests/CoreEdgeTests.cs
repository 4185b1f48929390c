/*
 * Checks what the engine does when removals, scheduled calls, scene loads and copies overlap in
 * awkward orders. A test makes an engine first, because objects join it without being handed it,
 * then sets up the clash and steps frames until hook counts, liveness or physics fixtures show the
 * outcome. Small nested components act from inside their own hooks, at moments a test body can't
 * reach. Two further classes measure allocation in steady frames and follow a scene builder that
 * throws.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Removal and delayed-call corners: late destroys, calls on removed components, loads with pending work.</summary>
public class CoreEdgeTests
{
    [Theory]
    [InlineData(0.5f, false)] // delayed, then removed at once: the delay finds it gone
    [InlineData(0.5f, true)]  // delayed, then removed by its parent's removal
    [InlineData(0f, false)]   // a delay of zero is an ordinary removal
    public void Delayed_removal_of_an_object_removed_earlier_does_nothing_later(float delay, bool viaParent)
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var parent = new SceneObject("parent");
        var o = parent.AddChild("o");
        o.AddRec(log, "o");
        // This 0.3 s request stays waiting while a later request removes the object in the first
        // frame.
        SceneObject.Destroy(o, 0.3f);
        SceneObject.Destroy(o, delay);
        if (viaParent) SceneObject.Destroy(parent);
        else if (delay > 0) SceneObject.Destroy(o);
        e.Frames(1);
        Assert.False(o.IsAlive());
        // Forty frames of 0.02 s are 0.8 s, past both 0.3 and 0.5, so a leftover request would
        // have fired by now and counted a second OnDestroy.
        e.Frames(40);
        Assert.Equal(1, log.Count("o.OnDestroy"));
        Assert.Equal(1, log.Count("o.OnDisable"));
    }

    private sealed class Rearm : Component
    {
        public float delay;
        public override void FixedUpdate() => SceneObject.Destroy(gameObject, delay);
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 0f, 0.1f)]   // asked again sooner: the sooner time ends it
    [InlineData(0.5f, 0.5f, 0.2f, 0.5f)] // asked again later: the first time still ends it
    [InlineData(0.5f, 1.0f, 0.1f, 0.5f)]
    public void Delayed_removal_asked_twice_keeps_one_entry_and_the_earliest_time(float first, float second, float secondAt, float removedAt)
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, first);
        // Rounded because 0.2f / 0.02f may land just below 10, and a bare cast would then drop a
        // frame.
        e.Frames((int)MathF.Round(secondAt / 0.02f));
        SceneObject.Destroy(o, second);
        Assert.Equal(1, e.PendingDelayedRemovals);
        int frames = (int)MathF.Round(secondAt / 0.02f);
        // In the second row the count starts at 10 and should stop near 25, which is 0.5 s,
        // although the later request alone would give 0.2 + 0.5 = 0.7. The cap of 200 turns a
        // removal that never comes into a failed assertion instead of a hang.
        while (o.IsAlive() && frames < 200) { e.Frames(1); frames++; }
        Assert.Equal(removedAt, frames * 0.02f, 0.021f);
        Assert.Equal(0, e.PendingDelayedRemovals);
    }

    [Fact]
    public void Removal_re_armed_every_physics_step_ends_at_the_first_armed_time()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("bullet");
        o.AddComponent<Rearm>().delay = 3f;
        e.Frames(1);
        int frames = 1;
        while (o.IsAlive() && frames < 400)
        {
            Assert.Equal(1, e.PendingDelayedRemovals);
            e.Frames(1);
            frames++;
        }
        // The first physics step arms the removal about 0.02 s in, hence 3.02. If a new request
        // replaced the waiting one, the due time would move on with every step and the loop would
        // run to its cap.
        Assert.Equal(3.02f, frames * 0.02f, 0.021f);
    }

    private sealed class Caller : Component
    {
        public int calls;
        public void Ping() => calls++;
        /// <summary>
        /// Schedules from within the removal itself; even with no delay, Ping must not run.
        /// </summary>
        public override void OnDestroy() => Invoke(nameof(Ping), 0f);
    }

    public enum When { BeforeRemoval, AfterRemoval, Repeating }

    [Theory]
    [InlineData(When.BeforeRemoval)]
    [InlineData(When.AfterRemoval)]
    [InlineData(When.Repeating)]
    public void Calls_on_a_removed_component_never_run(When when)
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        var c = o.AddComponent<Caller>();
        if (when == When.BeforeRemoval) c.Invoke(nameof(Caller.Ping), 0.1f);
        if (when == When.Repeating) c.InvokeRepeating(nameof(Caller.Ping), 0f, 0.02f);
        SceneObject.Destroy(o);
        e.Frames(1);
        int seen = c.calls;
        if (when == When.AfterRemoval) c.Invoke(nameof(Caller.Ping), 0f);
        // Ten frames cover 0.2 s, so the call set for 0.1 s and any further repeats would have
        // come due.
        e.Frames(10);
        Assert.Equal(when == When.Repeating ? 1 : 0, seen); // the repeating one ran in the frame of the Destroy
        Assert.Equal(seen, c.calls);
        Assert.False(c.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void Scene_load_with_delayed_removals_pending()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        e.Scenes.Register("a", _ => { new SceneObject("old").AddRec(log, "old"); });
        e.Scenes.Register("b", _ => { new SceneObject("new").AddRec(log, "new"); });
        e.Scenes.LoadNow("a");
        var keeper = new SceneObject("keeper");
        keeper.AddRec(log, "keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var old = SceneObject.Find("old")!;
        SceneObject.Destroy(old, 0.2f);
        SceneObject.Destroy(keeper, 0.3f);
        e.Frames(1);
        Scenes.Load("b");
        e.Frames(1);
        // Only about 0.04 s have passed, so the load ended "old", not its 0.2 s request, which now
        // has nothing left to remove.
        Assert.False(old.IsAlive());
        Assert.True(keeper.IsAlive());
        // Runs to about 0.44 s, beyond both delays: the keeper's request has to outlive the load
        // and end it at 0.3 s.
        e.Frames(20);
        Assert.Equal(1, log.Count("old.OnDestroy"));
        Assert.Equal(1, log.Count("keeper.OnDestroy"));
        Assert.False(keeper.IsAlive());
        Assert.Equal(new[] { "new" }, e.Objects.Select(o => o.Name));
    }

    public enum AwakeDoes { DestroyNow, Destroy, Deactivate, MakeAnother }

    /// <summary>
    /// Performs one chosen act in its own Awake, while Instantiate is still at work on the copy,
    /// and counts the hooks that follow.
    /// </summary>
    private sealed class AwakeAct : Component
    {
        public AwakeDoes does;
        /// <summary>
        /// Used by MakeAnother alone. A template that carried the same act would copy itself
        /// without end.
        /// </summary>
        public SceneObject? other;
        [NoCopy] public int enables, starts, updates;
        public override void Awake()
        {
            switch (does)
            {
                case AwakeDoes.DestroyNow: SceneObject.DestroyImmediate(gameObject); break;
                case AwakeDoes.Destroy: SceneObject.Destroy(gameObject); break;
                case AwakeDoes.Deactivate: gameObject.SetActive(false); break;
                case AwakeDoes.MakeAnother: SceneObject.Instantiate(other!, Vector3.Zero); break;
            }
        }
        public override void OnEnable() => enables++;
        public override void Start() => starts++;
        public override void Update() => updates++;
    }

    /// <summary>
    /// Enables are read straight after Instantiate, the rest after three frames. MakeAnother gives
    /// 3 colliders (the circle, the child's box and the box of "plain") and 3 objects (copy, child
    /// and the copy of "plain"). The templates add nothing to either count.
    /// </summary>
    [Theory]
    [InlineData(AwakeDoes.DestroyNow, 0, 0, 0, 0, 0)]
    [InlineData(AwakeDoes.Destroy, 1, 1, 1, 0, 0)]    // still runs until the end of the frame
    [InlineData(AwakeDoes.Deactivate, 0, 0, 0, 0, 2)] // its colliders and child wait for activation
    [InlineData(AwakeDoes.MakeAnother, 1, 1, 3, 3, 3)]
    public void Awake_of_a_copy_that_removes_hides_or_copies(AwakeDoes does, int enables, int starts, int updates, int colliders, int objects)
    {
        var e = TestEngine.Create();
        var plain = SceneObject.CreateTemplate("plain");
        plain.AddComponent<BoxCollider2D>();
        var t = SceneObject.CreateTemplate("t");
        var act = t.AddComponent<AwakeAct>();
        // Can be set after AddComponent because components on a template do not awake; the hook
        // first runs on the copy.
        act.does = does;
        act.other = plain;
        t.AddComponent<CircleCollider2D>();
        var child = t.AddChild("child");
        child.AddComponent<BoxCollider2D>();

        var copy = SceneObject.Instantiate(t, new Vector3(10, 0, 0));
        // AwakeAct was added first, so it is at index 0, and the list stays readable even after
        // DestroyNow has removed the copy.
        var c = (AwakeAct)copy.Components[0];
        Assert.Equal(enables, c.enables);
        e.Frames(3);
        Assert.Equal(objects > 0, copy.IsAlive());
        Assert.Equal((starts, updates), (c.starts, c.updates));
        Assert.Equal(colliders, e.Physics.FixtureCount);
        Assert.Equal(objects, e.Objects.Count);
    }

    [Fact]
    public void Null_tags_and_null_originals_give_clear_answers()
    {
        var e = TestEngine.Create();
        new SceneObject("o");
        Assert.Null(SceneObject.FindWithTag(null!));
        Assert.Empty(SceneObject.FindGameObjectsWithTag(null!));
        foreach (var copy in new Action[] { () => SceneObject.Instantiate(null!, Vector3.Zero), () => SceneObject.Instantiate(null!), () => SceneObject.Instantiate(null!, e.Objects[0].transform) })
            Assert.Contains("nothing to copy", Assert.Throws<ArgumentNullException>(copy).Message);
    }

    [Fact]
    public void Destroy_then_instantiate_the_doomed_object_in_the_same_frame_copies_it()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        o.AddComponent<CircleCollider2D>().radius = 4;
        SceneObject.Destroy(o);
        var copy = SceneObject.Instantiate(o, new Vector3(50, 0, 0));
        e.Frames(1);
        Assert.False(o.IsAlive());
        Assert.True(copy.IsAlive());
        // The two circles are 50 apart with radius 4, so neither point can hit the other object.
        // The hit shows that the pending removal was not copied along.
        Assert.NotNull(Physics2D.OverlapPoint(new(50, 0)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }
}

/// <summary>Hot paths must not allocate in a steady frame (200 bullets a second would otherwise feed the collector).</summary>
public class CoreAllocationTests
{
    /// <summary>
    /// Exercises the measured paths: a moved body, a tag search that finds its target, and physics
    /// and late hooks overridden empty so that they are there to be called.
    /// </summary>
    private sealed class Walker : Component
    {
        public override void Update()
        {
            transform.Position += new Vector3(0.1f, 0, 0);
            SceneObject.FindWithTag("Player");
        }
        public override void FixedUpdate() { }
        public override void LateUpdate() { }
        public void Tick() { }
    }

    // Touching pairs are left out: Aether's own step allocates about 88 bytes per touching pair and step.
    [Fact]
    public void Steady_frames_with_moved_bodies_and_searches_allocate_nothing()
    {
        var e = TestEngine.Create();
        new SceneObject("player") { Tag = "Player" };
        for (int i = 0; i < 20; i++)
        {
            // Walkers stand 40 apart with radius 4 and move right by the same 0.1 a frame, so no
            // two of them ever touch.
            var o = PhysicsKit.Circle($"w{i}", new(i * 40, 200), 4, body: BodyType.Kinematic);
            // The rate is shorter than a 0.02 s frame, so a repeat is due in every frame and
            // scheduling is measured too.
            o.AddComponent<Walker>().InvokeRepeating(nameof(Walker.Tick), 0f, 0.01f);
            o.AddChild("hitbox").AddComponent<CircleCollider2D>().radius = 2;
        }
        PhysicsKit.Box("wall", new(64, 0), new(32, 320));
        PhysicsKit.Circle("ball", new(-64, 0), 8, body: BodyType.Dynamic, velocity: new(0, 20));
        // Warm-up: first calls and growing lists may allocate, and only the steady state is held
        // to zero.
        e.Frames(30);

        long used = Allocations.Fewest(() => e.Frames(50));
        Assert.True(used == 0, $"{used} bytes allocated in 50 steady frames");
    }
}

/// <summary>
/// A builder that fails halfway is reported, its scene still becomes the active one, and frames go
/// on.
/// </summary>
public class SceneBuildFailureTests
{
    private sealed class Woke : Component
    {
        public bool awake;
        public override void Awake() => awake = true;
    }

    [Fact]
    public void A_builder_that_throws_during_play_is_logged_and_what_it_made_still_wakes()
    {
        var e = new Engine(1); // log policy, as in the game
        Woke? made = null;
        e.Scenes.Register("a", _ => { });
        e.Scenes.Register("broken", _ =>
        {
            made = new SceneObject("half").AddComponent<Woke>();
            throw new InvalidOperationException("bad level");
        });
        e.Scenes.LoadNow("a");
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            e.Scenes.Load("broken");
            e.Frame(0.02f);
            e.Frame(0.02f);
        }
        Assert.Contains(lines, l => l.Contains("\"broken\" failed to build") && l.Contains("bad level"));
        Assert.True(made!.awake);
        Assert.Equal("broken", e.Scenes.ActiveName);
        Assert.Equal(2, e.Time.FrameCount);
    }
}
