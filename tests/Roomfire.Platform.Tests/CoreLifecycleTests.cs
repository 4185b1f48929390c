/*
 * Pins down the order in which the engine calls component hooks, and what tag searches return as
 * objects come, go and change. Rec components write their hook calls to a shared HookLog and can
 * run a callback inside a hook, so tests compare whole logs or act in the middle of a frame. A
 * frame runs by phase: pending Starts, then the fixed, update and late steps, then the removals
 * asked for with Destroy. The second class checks that tag lists stay exact and in creation order
 * through retagging, deactivation and removal.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Hook order around Instantiate, Start, Destroy, activation and enabled flags.</summary>
public class CoreLifecycleTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void InstantiateAwakensTreeBeforeReturning_StartSeesCreatorFields_BeforeFirstStep()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var tpl = SceneObject.CreateTemplate("T");
        tpl.AddRec(log, "a");
        tpl.AddChild("child").AddRec(log, "b");

        // The template's own components logged nothing; the copy's write to the same log. Parents
        // come before children, and an object finishes Awake and OnEnable before its child begins.
        var copy = SceneObject.Instantiate(tpl, new Vector3(5, 6, 0));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log.Lines);
        copy.GetComponent<Rec>()!.setup = 7; // written by the creator after Instantiate

        log.Clear();
        e.Frame(0.02f);
        // Phases run across all components: both Starts come before the first fixed step, not
        // object by object. That gives the creator until the next frame to fill in fields such as
        // setup.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, log.Lines);
        Assert.Equal(7, copy.GetComponent<Rec>()!.setupSeenInStart);
    }

    [Fact]
    public void AwakeOfCopiedRootSeesWholeTreeActiveAndPlaced()
    {
        var e = TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("T");
        var rec = tpl.AddRec(new HookLog(), "root");
        var child = tpl.AddChild("child");
        child.Tag = "Probe";
        child.AddComponent<Marker>();
        bool childActive = false, foundMarker = false, foundByTag = false;
        Vector3 seenPosition = default;
        // Set on the template but run by the copy, so r is the copy's component. The locals start
        // out false or at the origin, so the values asserted below must come from this callback.
        rec.onAwake = r =>
        {
            childActive = r.transform.Find("child")!.gameObject.ActiveInHierarchy;
            foundMarker = r.GetComponentInChildren<Marker>() != null;
            foundByTag = SceneObject.FindWithTag("Probe") != null;
            seenPosition = r.transform.Position;
        };

        SceneObject.Instantiate(tpl, new Vector3(3, 4, 0));
        Assert.True(childActive);
        Assert.True(foundMarker);
        Assert.True(foundByTag);
        Assert.Equal(new Vector3(3, 4, 0), seenPosition);
    }

    /// <summary>
    /// The flag tells whether the new object still gets an Update in the frame that made it. Start
    /// and Fixed come before the update phase, so it does; from Update or Late it waits for the
    /// next frame.
    /// </summary>
    [Theory]
    [InlineData("Start", true)]
    [InlineData("Fixed", true)]
    [InlineData("Update", false)]
    [InlineData("Late", false)]
    public void ObjectsCreatedInsideHooksAwakenAtOnceAndStartBeforeTheirFirstStep(string hook, bool updatesSameFrame)
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var spawner = new SceneObject("spawner").AddRec(log, "s");
        bool done = false;
        Action<Rec> spawn = r =>
        {
            // Most of these hooks run again in later frames, and a second object would break the
            // single n.Start counted below.
            if (done) return;
            done = true;
            var n = new SceneObject("new");
            n.AddRec(log, "n");
            log.Add("spawned");
        };
        switch (hook)
        {
            case "Start": spawner.onStart = spawn; break;
            case "Fixed": spawner.onFixed = spawn; break;
            case "Update": spawner.onUpdate = spawn; break;
            case "Late": spawner.onLate = spawn; break;
        }

        e.Frame(0.02f);
        // A snapshot, because the log goes on growing in the frames below.
        var frame1 = log.Lines.ToList();
        int at = frame1.IndexOf("s." + hook);
        // The hook's own line is written before its callback runs, so the next three lines are
        // what happened inside. "spawned" coming last shows that Awake and OnEnable ran within
        // AddRec, not later in the frame.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "spawned" }, frame1.Skip(at + 1).Take(3));
        Assert.Equal(updatesSameFrame, frame1.Contains("n.Update"));

        e.Frames(2);
        var all = log.Lines;
        Assert.Equal(1, log.Count("n.Start"));
        int start = all.IndexOf("n.Start");
        // IndexOf gives -1 for a missing line, so this also fails if the fixed or update step
        // never ran.
        Assert.True(start < all.IndexOf("n.Fixed") && start < all.IndexOf("n.Update"), log.ToString());
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame_DeactivatesBeforeDestructionSteps()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var killer = new SceneObject("killer").AddRec(log, "k");
        var victim = new SceneObject("victim") { Tag = "Enemy" };
        var v = victim.AddRec(log, "v");
        var child = victim.AddChild("vchild");
        var c = child.AddRec(log, "c");
        e.Frame(0.02f);

        // Starting values are the opposite of what is expected: a hook that never ran would leave
        // them in place and fail the asserts.
        SceneObject? foundInLate = null, foundInDestroy = victim, foundInDisable = victim;
        int foundAllInDestroy = -1;
        killer.onUpdate = _ => SceneObject.Destroy(victim);
        killer.onLate = _ => foundInLate = SceneObject.FindWithTag("Enemy");
        v.onDisable = _ => foundInDisable = SceneObject.FindWithTag("Enemy");
        v.onDestroy = _ =>
        {
            foundInDestroy = SceneObject.FindWithTag("Enemy");
            foundAllInDestroy = SceneObject.FindGameObjectsWithTag("Enemy").Count;
        };
        log.Clear();
        e.Frame(0.02f);

        // Still found in the late phase after Destroy was called in Update, but gone from searches
        // by the time its own OnDisable runs.
        Assert.Same(victim, foundInLate);
        Assert.Null(foundInDisable);
        Assert.Null(foundInDestroy);
        Assert.Equal(0, foundAllInDestroy);
        // The victim still ran its late step of that frame, then: all disables, then all destruction steps.
        Assert.Equal(new[] { "k.Fixed", "v.Fixed", "c.Fixed", "k.Update", "v.Update", "c.Update", "k.Late", "v.Late", "c.Late",
                             "v.OnDisable", "c.OnDisable", "v.OnDestroy", "c.OnDestroy" }, log.Lines);

        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(v.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(victim.transform.IsAlive());
        Assert.Null(victim.GetComponent<Rec>());
        Assert.True(killer.IsAlive());
        Assert.DoesNotContain(victim, e.Objects);
        Assert.Equal("victim", victim.Name); // still readable

        log.Clear();
        e.Frame(0.02f);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("v.") || l.StartsWith("c."));
    }

    [Fact]
    public void CreatedAndDestroyedInOneFrame_NeverStarts()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var s = new SceneObject("s").AddRec(log, "s");
        s.onUpdate = _ =>
        {
            // Here setup serves as a run counter: the first Update sees 0 and creates, later ones
            // return.
            if (s.setup++ > 0) return;
            var n = new SceneObject("n");
            n.AddRec(log, "n");
            SceneObject.Destroy(n);
        };
        e.Frames(2);
        // No Start and no Late: the object was made during the update phase and removed at the end
        // of that same frame, before a Start phase came round.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.OnDisable", "n.OnDestroy" }, log.Lines.Where(l => l.StartsWith("n.")));
    }

    [Fact]
    public void DestroyWithDelayWaitsGameTime()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.25f);
        e.Frames(3, 1f / 16); // 0.1875 s
        Assert.True(o.IsAlive());
        e.Time.TimeScale = 0;
        // Ten frames at scale zero would be 0.625 s of real time. The count stays at 0.1875, so a
        // single frame is enough afterwards to reach 0.25.
        e.Frames(10, 1f / 16);
        Assert.True(o.IsAlive());
        e.Time.TimeScale = 1;
        e.Frame(1f / 16); // 0.25 s
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void DestroyComponentRemovesOnlyItAtEndOfFrame()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var o = new SceneObject("o");
        var r = o.AddRec(log, "r");
        e.Frame(0.02f);
        log.Clear();
        SceneObject.Destroy(r);
        // Destroy only marks the component; lookups return it until the frame ends, and it still
        // takes part in that frame's steps.
        Assert.Same(r, o.GetComponent<Rec>());
        e.Frame(0.02f);
        Assert.Equal(new[] { "r.Fixed", "r.Update", "r.Late", "r.OnDisable", "r.OnDestroy" }, log.Lines);
        Assert.False(r.IsAlive());
        Assert.True(o.IsAlive());
        Assert.Null(o.GetComponent<Rec>());
    }

    [Fact]
    public void CreatedInactive_AwakeWaitsForActivation_StartOnce()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var o = new SceneObject("o");
        // Has to come before AddRec, which on an active object would run Awake at once.
        o.SetActive(false);
        o.AddRec(log, "r");
        e.Frames(2);
        Assert.Empty(log.Lines);

        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log.Lines);
        e.Frame(0.02f);
        o.SetActive(false);
        e.Frame(0.02f);
        o.SetActive(true);
        e.Frame(0.02f);
        // The second activation brings OnEnable alone, since Awake and Start run once in a
        // component's life. The frame spent inactive leaves no line after OnDisable.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Fixed", "r.Update", "r.Late", "r.OnDisable",
                             "r.OnEnable", "r.Fixed", "r.Update", "r.Late" }, log.Lines);
    }

    [Fact]
    public void InactiveParentStopsChildHooksAndHidesItFromSearches()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var parent = new SceneObject("p");
        var child = parent.AddChild("c");
        child.Tag = "Kid";
        child.AddRec(log, "c");
        e.Frame(0.02f);
        log.Clear();

        parent.SetActive(false);
        // ActiveSelf is the object's own flag, which the parent doesn't touch; ActiveInHierarchy
        // also takes the parents into account, and it is the one that hooks and searches follow.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(SceneObject.FindWithTag("Kid"));
        e.Frame(0.02f);
        Assert.Equal(new[] { "c.OnDisable" }, log.Lines);

        parent.SetActive(true);
        Assert.Same(child, SceneObject.FindWithTag("Kid"));
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, log.Lines);
    }

    [Fact]
    public void TemplateChildCreatedInactiveAwakensOnFirstActivation()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var tpl = SceneObject.CreateTemplate("T");
        var kid = tpl.AddChild("kid");
        kid.AddRec(log, "k");
        kid.SetActive(false);

        var copy = SceneObject.Instantiate(tpl, Vector3.Zero);
        e.Frame(0.02f);
        // The copy takes over the child's inactive state, so even Awake is held back although the
        // root is active.
        Assert.Empty(log.Lines);
        copy.transform.Find("kid")!.gameObject.SetActive(true);
        e.Frame(0.02f);
        Assert.Equal(new[] { "k.Awake", "k.OnEnable", "k.Start", "k.Fixed", "k.Update", "k.Late" }, log.Lines);
    }

    [Fact]
    public void EnabledFlag_TogglesHooks_StartWaitsUntilEnabled_AwakeRunsAnyway()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var tpl = SceneObject.CreateTemplate("T");
        tpl.AddRec(log, "r").enabled = false;

        var copy = SceneObject.Instantiate(tpl, Vector3.Zero);
        var r = copy.GetComponent<Rec>()!;
        Assert.False(r.enabled);
        Assert.False(r.isActiveAndEnabled);
        e.Frame(0.02f);
        // A disabled component differs from an inactive object: Awake runs all the same, and only
        // OnEnable, Start and the steps wait for the flag.
        Assert.Equal(new[] { "r.Awake" }, log.Lines);

        r.enabled = true;
        e.Frame(0.02f);
        r.enabled = false;
        e.Frame(0.02f);
        r.enabled = true;
        r.enabled = true; // no second OnEnable
        e.Frame(0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Fixed", "r.Update", "r.Late", "r.OnDisable",
                             "r.OnEnable", "r.Fixed", "r.Update", "r.Late" }, log.Lines);
    }

    [Fact]
    public void DestroyingATemplateIsRefusedWithoutThrowing()
    {
        TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("T");
        var lines = Kit.CaptureLog(out var scope);
        // Templates can't be removed this way; the refusal is a log line that mentions "template",
        // so the captured log is the evidence.
        using (scope) SceneObject.Destroy(tpl);
        Assert.Contains(lines, l => l.Contains("template"));
    }
}

/// <summary>Find by tag: active only, creation order, tag changes.</summary>
public class CoreTagSearchTests
{
    [Fact]
    public void FirstAndAllFollowCreationOrderAndSkipInactive()
    {
        TestEngine.Create();
        var a = new SceneObject("a") { Tag = "T" };
        var b = new SceneObject("b") { Tag = "T" };
        var c = new SceneObject("c") { Tag = "T" };
        new SceneObject("other") { Tag = "U" };
        Assert.Same(a, SceneObject.FindWithTag("T"));
        Assert.Equal(new[] { a, b, c }, SceneObject.FindGameObjectsWithTag("T"));

        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("T"));
        Assert.Equal(new[] { b, c }, SceneObject.FindGameObjectsWithTag("T"));

        // Leaving and coming back to a tag keeps the creation order, not the order of tagging.
        a.SetActive(true);
        // Leaves the list of "T" while active, so this tests retagging apart from the activation
        // above.
        a.Tag = "U";
        Assert.Equal(new[] { b, c }, SceneObject.FindGameObjectsWithTag("T"));
        a.Tag = "T";
        Assert.Same(a, SceneObject.FindWithTag("T"));
        Assert.Equal(new[] { a, b, c }, SceneObject.FindGameObjectsWithTag("T"));
        Assert.Null(SceneObject.FindWithTag("Nobody"));
        Assert.Empty(SceneObject.FindGameObjectsWithTag("Nobody"));
    }

    private sealed class Ticker : Component
    {
        public int ticks;
        public override void Update() => ticks++;
    }

    [Theory]
    [InlineData(1)]    // a few removals leave their entries for later compaction
    [InlineData(7)]
    [InlineData(40)]   // most of them: the lists are compacted
    public void Removals_spread_over_frames_leave_every_search_and_count_exact(int removed)
    {
        var e = TestEngine.Create();
        // Half the objects get another tag, so both tag lists lose entries along with the list of
        // all objects.
        var all = Enumerable.Range(0, 50).Select(i => new SceneObject("o" + i) { Tag = i % 2 == 0 ? "even" : "Untagged" }).ToList();
        var tickers = all.Select(o => o.AddComponent<Ticker>()).ToList();
        e.Frames(1);
        // Multiplying before dividing spreads the picks: 7 removals take indices 0, 7, 14, 21, 28,
        // 35 and 42. As removed is at most 50, no index comes twice. A frame after each one makes
        // it a separate end-of-frame removal.
        for (int i = 0; i < removed; i++) { SceneObject.Destroy(all[i * 50 / removed]); e.Frames(1); }
        var alive = all.Where(o => o.IsAlive()).ToList();
        Assert.Equal(50 - removed, alive.Count);
        Assert.Equal(alive.Count, e.ObjectCount);
        Assert.Equal(alive, e.Objects);
        Assert.Equal(alive.Where(o => o.Tag == "even"), SceneObject.FindGameObjectsWithTag("even"));
        Assert.Equal(alive.Where(o => o.Tag == "Untagged"), SceneObject.FindGameObjectsWithTag("Untagged"));
        var before = tickers.Select(t => t.ticks).ToList();
        e.Frames(1);
        // A live ticker gains exactly one tick in one frame, so a double or skipped entry in the
        // update list shows up, as does a removed one that still runs.
        for (int i = 0; i < 50; i++) Assert.Equal(before[i] + (all[i].IsAlive() ? 1 : 0), tickers[i].ticks);
    }

    [Theory]
    [InlineData("b,d", "d,b")]   // out and back in another order
    [InlineData("a,e", "a,e")]   // the ends of the list
    [InlineData("e", "")]        // the newest leaves for good
    public void Retagging_among_removed_objects_keeps_each_list_exact_and_in_creation_order(string leave, string back)
    {
        var e = TestEngine.Create();
        var all = "abcde".Select(n => new SceneObject(n.ToString()) { Tag = "T" }).ToList();
        // "c" is fully gone before the retagging starts, while "b" is only marked for removal and
        // still changes its tag in the first row.
        SceneObject.Destroy(all[2]);
        e.Frames(1);
        var removedLater = all[1];
        SceneObject.Destroy(removedLater);
        foreach (var n in leave.Split(',', StringSplitOptions.RemoveEmptyEntries)) all.First(o => o.Name == n).Tag = "U";
        // RemoveEmptyEntries matters for the last row: an empty back would otherwise give one
        // empty name, and First would throw.
        foreach (var n in back.Split(',', StringSplitOptions.RemoveEmptyEntries)) all.First(o => o.Name == n).Tag = "T";
        e.Frames(1);
        // Tags that left and didn't return. In the first row this is empty and "T" should hold a,
        // d, e; in the last it is e, so "T" holds a, d and "U" holds e.
        var left = leave.Split(',', StringSplitOptions.RemoveEmptyEntries).Except(back.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var expectT = all.Where(o => o.IsAlive() && !left.Contains(o.Name)).Select(o => o.Name);
        Assert.Equal(expectT, SceneObject.FindGameObjectsWithTag("T").Select(o => o.Name));
        Assert.Equal(all.Where(o => o.IsAlive() && left.Contains(o.Name)).Select(o => o.Name), SceneObject.FindGameObjectsWithTag("U").Select(o => o.Name));
    }

    [Fact]
    public void TagChangedDuringDestructionStepDoesNotResurrect()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o") { Tag = "T" };
        var r = o.AddRec(new HookLog(), "r");
        // Changes the tag while the object is being removed, when a plain retag would enter it in
        // the list of "U".
        r.onDestroy = x => x.gameObject.Tag = "U";
        SceneObject.Destroy(o);
        e.Frame(0.02f);
        Assert.Null(SceneObject.FindWithTag("T"));
        Assert.Null(SceneObject.FindWithTag("U"));
        o.Tag = "T"; // a removed object stays out of searches
        Assert.Null(SceneObject.FindWithTag("T"));
    }
}
