/*
 * Tests copies of a template with PoolCopies set: when a copy's life ends it is kept, and the next
 * Instantiate hands out the same instance, reset. PooledTemplate builds a parent and child with a
 * recorder on each and a State component on the parent, and End finishes a life in one of three
 * ways. Handles taken in one life show whether the engine tells it from the next. The remaining
 * tests cover what must not carry over (removal requests, repeating calls, a changed tree), the
 * emptying of pools on a scene change, and reuse without allocation.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Pooled copies: each life runs the hooks of a new copy, ends like a removal, and leaves no live reference behind.</summary>
public class CorePoolTests
{
    /// <summary>
    /// The template sets power to 5 while the initializer gives 3, so a reset from the template can
    /// be told from a freshly constructed object.
    /// </summary>
    private sealed class Tuning
    {
        public int power = 3;
        public List<int> marks = new();
    }

    /// <summary>Written to during a life; a new life must see the template's values again.</summary>
    private sealed class State : Component
    {
        public int hits;
        public Tuning tuning = new();
        public List<SceneObject> seen = new();
        /// <summary>
        /// A new life must find 0 and an empty list in these two fields, whatever the last life
        /// left there.
        /// </summary>
        [NoCopy] public int runtimeCount;
        [NoCopy] public readonly List<string> notes = new();
        public SceneObject? child;
    }

    private static SceneObject PooledTemplate(HookLog log)
    {
        var tpl = SceneObject.CreateTemplate("shot");
        tpl.PoolCopies = true;
        tpl.Tag = "Shot";
        tpl.AddRec(log, "a");
        var st = tpl.AddComponent<State>();
        st.hits = 1;
        st.tuning.power = 5;
        var child = tpl.AddChild("spark");
        child.AddRec(log, "b");
        // Points inside the template's own tree. In a copy the reference has to lead to that
        // copy's child instead.
        st.child = child;
        return tpl;
    }

    /// <summary>The log without the frame's own steps.</summary>
    private static string[] LifeHooks(HookLog log)
        => log.Lines.Where(l => !l.EndsWith(".Fixed") && !l.EndsWith(".Update") && !l.EndsWith(".Late")).ToArray();

    public enum Ending { Destroy, DestroyLater, DestroyImmediate }

    /// <summary>
    /// Brings the removal to completion before returning. Destroy needs the frame to end, the
    /// delayed form needs four frames of 0.02 s to pass its 0.05 s, and DestroyImmediate needs no
    /// frame.
    /// </summary>
    private static void End(Engine e, SceneObject o, Ending how)
    {
        switch (how)
        {
            case Ending.Destroy: SceneObject.Destroy(o); e.Frame(0.02f); break;
            case Ending.DestroyLater: SceneObject.Destroy(o, 0.05f); e.Frames(4); break;
            case Ending.DestroyImmediate: SceneObject.DestroyImmediate(o); break;
        }
    }

    [Theory]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyLater)]
    [InlineData(Ending.DestroyImmediate)]
    public void ReusedCopyRunsTheHooksOfANewCopy_IsReset_AndOldReferencesAreDead(Ending how)
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var tpl = PooledTemplate(log);

        var first = SceneObject.Instantiate(tpl, new Vector3(1, 2, 0));
        // Lets Start run in the first life, so its lines are cleared from the log before the
        // ending is checked.
        e.Frame(0.02f);
        var st = first.GetComponent<State>()!;
        // Dirties each kind of state: a plain value, a nested object, lists, an object reference,
        // NoCopy fields, the tag and the scale.
        st.hits = 9;
        st.tuning.power = 40;
        st.tuning.marks.Add(7);
        st.seen.Add(first);
        st.runtimeCount = 4;
        st.notes.Add("x");
        first.Tag = "Spent";
        first.transform.LocalScale = new Vector3(2, 2, 1);
        // Both handles belong to the first life. They must die with it and stay dead when the same
        // instance is handed out again.
        Handle<SceneObject> oldObject = first;
        var oldState = st.Handle();
        var tuningBefore = st.tuning;

        log.Clear();
        End(e, first, how);
        // The whole tree is disabled before any part of it is destroyed, parent before child in
        // both passes.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, LifeHooks(log));
        Assert.False(first.IsAlive());
        Assert.False(oldObject.IsAlive());
        // Neither the waiting copy nor the template itself may be found by tag.
        Assert.Null(SceneObject.FindWithTag("Shot"));
        Assert.Null(SceneObject.FindWithTag("Spent"));
        // Counts objects, not copies: the parent and its "spark" make two.
        Assert.Equal(2, e.PooledObjectCount);

        log.Clear();
        var second = SceneObject.Instantiate(tpl, new Vector3(8, 9, 0), 30f);
        Assert.Same(first, second); // reset, not copied again
        // Each object gets Awake and OnEnable before the next one starts, with the parent first.
        // Start waits for the frame below.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log.Lines);
        log.Clear();
        e.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "b.Start" }, LifeHooks(log));

        Assert.True(second.IsAlive());
        Assert.False(oldObject.IsAlive()); // the same instance, another life
        Assert.False(oldState.IsAlive());
        Assert.True(second.Handle().IsAlive());
        Assert.Same(second, SceneObject.FindWithTag("Shot"));
        Assert.Equal(new Vector3(8, 9, 0), second.transform.Position);
        Assert.Equal(30f, second.transform.Rotation);
        Assert.Equal(Vector3.One, second.transform.LocalScale);
        st = second.GetComponent<State>()!;
        Assert.Equal(1, st.hits);
        // The template's 5, not the 40 of the last life and not the initializer's 3.
        Assert.Equal(5, st.tuning.power);
        Assert.Empty(st.tuning.marks);
        Assert.Same(tuningBefore, st.tuning); // refilled in place
        Assert.Empty(st.seen);
        Assert.Equal(0, st.runtimeCount);
        Assert.Empty(st.notes);
        Assert.Same(second.transform.Find("spark")!.gameObject, st.child);
        Assert.Equal(0, e.PooledObjectCount);
        // Only the live copy's two objects count; the template isn't included.
        Assert.Equal(2, e.ObjectCount);
    }

    [Fact]
    public void AnOldRemovalRequestDoesNotEndTheNextLife()
    {
        var e = TestEngine.Create();
        var tpl = PooledTemplate(new HookLog());
        var first = SceneObject.Instantiate(tpl, Vector3.Zero);
        // Three requests target one life. The immediate one ends it and frees the instance for
        // reuse, while the other two are still outstanding; ten frames, 0.2 s, take the second
        // life past both due times.
        SceneObject.Destroy(first, 0.1f);
        SceneObject.Destroy(first);
        SceneObject.DestroyImmediate(first);
        var second = SceneObject.Instantiate(tpl, Vector3.Zero);
        Assert.Same(first, second);
        e.Frames(10);
        Assert.True(second.IsAlive());
    }

    private sealed class Ticker : Component
    {
        public bool repeat = true;
        public int ticks;
        /// <summary>
        /// Start runs in each life, so each life schedules its own calls, and only if repeat is
        /// still true by then.
        /// </summary>
        public override void Start() { if (repeat) InvokeRepeating(nameof(Tick), 0.02f, 0.02f); }
        public void Tick() => ticks++;
    }

    [Fact]
    public void RepeatingCallsOfALifeEndWithIt()
    {
        var e = TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("ticking");
        tpl.PoolCopies = true;
        tpl.AddComponent<Ticker>();
        var first = SceneObject.Instantiate(tpl, Vector3.Zero);
        e.Frames(5);
        Assert.True(first.GetComponent<Ticker>()!.ticks > 0);
        SceneObject.Destroy(first);
        e.Frame(0.02f);
        var second = SceneObject.Instantiate(tpl, Vector3.Zero);
        Assert.Same(first, second);
        var t = second.GetComponent<Ticker>()!;
        // Must be set before the next frame, because Start reads it there. With no calls scheduled
        // by this life, any tick would come from the previous one.
        t.repeat = false; // this life asks for none
        e.Frames(5);
        Assert.Equal(0, t.ticks);
    }

    [Fact]
    public void ACopyThatChangedShapeIsRemovedForGood()
    {
        var e = TestEngine.Create();
        var tpl = PooledTemplate(new HookLog());
        var first = SceneObject.Instantiate(tpl, Vector3.Zero);
        // The extra child makes the tree differ from the template's, so the copy can't be reset by
        // refilling it. It is dropped instead of pooled, and the next Instantiate builds a new
        // one.
        first.AddChild("extra");
        SceneObject.Destroy(first);
        e.Frame(0.02f);
        Assert.Equal(0, e.PooledObjectCount);
        var second = SceneObject.Instantiate(tpl, Vector3.Zero);
        Assert.NotSame(first, second);
        Assert.Null(second.transform.Find("extra"));
    }

    [Fact]
    public void SceneUnloadEndsLiveCopiesAndEmptiesThePools()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        SceneObject? tpl = null;
        // The template is created by the scene's builder and passed out through the captured
        // variable, as Register's callback has no use for a result.
        e.Scenes.Register("one", _ => tpl = PooledTemplate(log));
        e.Scenes.Register("two", _ => { });
        e.Scenes.LoadNow("one");
        var live = SceneObject.Instantiate(tpl!, Vector3.Zero);
        var pooled = SceneObject.Instantiate(tpl!, Vector3.Zero);
        SceneObject.Destroy(pooled);
        e.Frame(0.02f);
        Assert.Equal(2, e.PooledObjectCount);

        log.Clear();
        e.Scenes.LoadNow("two");
        // One set of hooks, from the live copy. The pooled one had its own when it was destroyed
        // and must not get them twice.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, log.Lines);
        Assert.False(live.IsAlive());
        Assert.Equal(0, e.PooledObjectCount);
        Assert.Equal(0, e.ObjectCount);
        Assert.Empty(e.Objects);

        // The template still works after the unload, but both earlier instances are gone from its
        // pool.
        var again = SceneObject.Instantiate(tpl!, Vector3.Zero);
        Assert.NotSame(live, again);
        Assert.NotSame(pooled, again);
    }

    [Fact]
    public void TakingAndReturningACopyAllocatesNothing()
    {
        var e = TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("flash");
        tpl.PoolCopies = true;
        tpl.AddComponent<SpriteRenderer>().sprite = new Sprite("px", 1, 1, new[] { 0xffffffffu });
        var st = tpl.AddComponent<State>();
        st.tuning.marks.Add(1);
        tpl.AddChild("glow").AddComponent<SpriteRenderer>();
        // One copy is alive at a time: the frame completes the removal, so the next round can take
        // the same instance back.
        void Cycle()
        {
            for (int i = 0; i < 40; i++)
            {
                var o = SceneObject.Instantiate(tpl, new Vector3(i, 0, 0));
                // Makes the list grow beyond the template's single entry in each life. A reset
                // that replaced the list instead of refilling it would allocate here.
                o.GetComponent<State>()!.tuning.marks.Add(i);
                SceneObject.Destroy(o);
                e.Frame(0.02f);
            }
        }
        Cycle(); // the copier of each type is built after a few copies
        Assert.Equal(0, Allocations.Fewest(Cycle));
    }
}
