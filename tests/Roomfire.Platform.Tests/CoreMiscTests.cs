/*
 * Exercises the random source, scene loading, the layer registry and the vector helpers through
 * their public calls. The four test classes share no fields. The scene tests start from Make,
 * which builds an engine with two scenes and loads the first; Rec components then write each hook
 * call into a HookLog, so the order of a load can be compared as a list of lines. The static
 * classes Rng and Scenes act on an engine that the test has created beforehand, so creating the
 * engine must come first.
 */
using System.Numerics;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The shared generator: range ends, seeding.</summary>
public class CoreRandomTests
{
    /// <summary>
    /// The upper bound is exclusive: (0, 4) may give 0, 1, 2 and 3, (-3, 0) gives -3 to -1, and
    /// (10, 11) leaves only 10. The fixed seed makes the run repeatable.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 0)]
    [InlineData(10, 11)]
    public void IntRangeExcludesMaxAndReachesEveryOtherValue(int min, int max)
    {
        var r = new RandomSource(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The range check in the loop allows just max - min different values, so an equal count
        // means that none was missed.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Equal or reversed whole-number bounds don't throw and aren't swapped: (7, 2) gives 7.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    public void EmptyIntRangeGivesMin(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void ValueAndFloatRangeStayInsideBothEnds()
    {
        var r = new RandomSource(9);
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(0.1f, 0.7f), 0.1f, 0.7f);
            // Float bounds may come reversed and still span the interval between them, unlike the
            // whole-number overload, which falls back to min.
            Assert.InRange(r.Range(3f, -2f), -2f, 3f);
        }
    }

    // Value is k / 2^24 for a whole k in [0, 2^24], so 0 and 1 both come out exactly; the range arithmetic
    // must then land exactly on the ends, and never past them through rounding.
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.3f, 1e-3f)]
    [InlineData(1e7f, 1e7f + 3f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(4f, -4f)]
    [InlineData(2f, 2f)]
    public void FloatRangeEndsAreExact(float min, float max)
    {
        // RangeAt takes the draw as an argument, so both ends can be tested directly instead of
        // waiting for a generator to hit exactly 0 or 1.
        Assert.Equal(min, RandomSource.RangeAt(min, max, 0f));
        Assert.Equal(max, RandomSource.RangeAt(min, max, 1f));
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int k = 1; k < 64; k++)
        {
            // These are the 63 possible draws just below one, where rounding could most easily
            // carry the result past max. Floats just under 1 are 2^-24 apart, so each draw is
            // exact.
            float v = RandomSource.RangeAt(min, max, 1f - k / (float)(1 << 24));
            Assert.True(v >= lo && v <= hi, $"{v} outside [{lo}, {hi}]");
            // With -3e38 and 3e38 the plain difference max - min is 6e38, beyond the largest float
            // (about 3.4e38), and would turn into infinity.
            Assert.True(float.IsFinite(v));
        }
        Assert.Equal(1f, (1 << 24) / (float)(1 << 24)); // the top draw is exactly one
    }

    [Fact]
    public void SameSeedSameSequence_SeedRestarts()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToArray fixes the twenty draws now. Left lazy, the query would draw new numbers from a
        // each time it was compared.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 100f)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0f, 100f)));
        // By now a is twenty draws into its sequence; seeding must take it back to the first one.
        a.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 100f)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new RandomSource(43).Range(0f, 100f)));
    }

    [Fact]
    public void RngUsesTheEngineOfThisThread()
    {
        // Rng has no generator passed in: the draw must come from the engine just created.
        // Reseeding through e.Random and getting the same number again shows that both reach the
        // same source.
        var e = new Engine(3) { HookErrors = HookErrorPolicy.Throw };
        int x = Rng.Range(0, 1000);
        e.Random.Seed(3);
        Assert.Equal(x, Rng.Range(0, 1000));
    }
}

/// <summary>Scene loads at the end of the frame, survivors, unknown names.</summary>
public class CoreSceneTests
{
    /// <summary>
    /// Holds a value that must still be there after a load, which shows that the surviving
    /// component was kept and not rebuilt.
    /// </summary>
    private sealed class Counter : Component { public int value; }

    /// <summary>
    /// Indices follow the order of registration: "menu" is 0 and "level" is 1. LoadNow builds the
    /// menu before it returns, so the log already holds the menu's first hooks when a test receives
    /// the engine.
    /// </summary>
    private static Engine Make(HookLog log)
    {
        var e = TestEngine.Create();
        e.Scenes.Register("menu", _ => new SceneObject("menu-root").AddRec(log, "menu"));
        e.Scenes.Register("level", _ =>
        {
            new SceneObject("boot").AddRec(log, "boot");
            new SceneObject("level-root").AddRec(log, "level");
        });
        e.Scenes.LoadNow("menu");
        return e;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadAtEndOfFrame_RemovesAllButSurvivors_BuildsNewScene(bool byName)
    {
        var log = new HookLog();
        var e = Make(log);
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Counter>().value = 12;
        var keeperChild = keeper.AddChild("keeper-child");
        SceneObject.DontDestroyOnLoad(keeperChild); // the whole root survives
        var menuRoot = SceneObject.Find("menu-root")!;
        var menuChild = menuRoot.AddChild("menu-child");
        // This frame uses up the menu's Start, so after the clear the log holds the loading frame
        // alone.
        e.Frame(0.02f);
        log.Clear();

        var updater = menuRoot.GetComponent<Rec>()!;
        // The load is requested in the middle of Update, by name or by index 1; both must lead to
        // the same result.
        updater.onUpdate = _ => { if (byName) Scenes.Load("level"); else Scenes.Load(1); };
        e.Frame(0.02f);

        // The old scene still gets its LateUpdate, then is taken down completely before the new
        // scene's builder runs. Start of the new objects is absent here because it waits for the
        // next frame.
        Assert.Equal(new[] { "menu.Fixed", "menu.Update", "menu.Late", "menu.OnDisable", "menu.OnDestroy",
                             "boot.Awake", "boot.OnEnable", "level.Awake", "level.OnEnable" }, log.Lines);
        Assert.False(menuRoot.IsAlive());
        Assert.False(menuChild.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.True(keeperChild.IsAlive());
        Assert.Same(keeper.transform, keeperChild.transform.Parent);
        Assert.Equal(12, keeper.GetComponent<Counter>()!.value);
        Assert.Equal("level", e.Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("level-root"));

        e.Frame(0.02f);
        Assert.Equal(1, log.Count("level.Start"));
        Assert.Equal(1, log.Count("boot.Start"));
    }

    [Fact]
    public void ObjectsMadeByDestructionStepsDuringALoadGoToo()
    {
        var log = new HookLog();
        var e = Make(log);
        var menu = SceneObject.Find("menu-root")!.GetComponent<Rec>()!;
        // Creates an object while the old scene is being removed. If the unload only covered the
        // objects that existed when it began, this one would leak into the next scene.
        menu.onDestroy = _ => new SceneObject("debris");
        Scenes.Load("level");
        e.Frame(0.02f);
        Assert.Null(SceneObject.Find("debris"));
        Assert.Equal(new[] { "boot", "level-root" }, e.Objects.Select(o => o.Name));
    }

    /// <summary>
    /// A null name selects the load by index: 7 lies past the two registered scenes and -1 below
    /// the first. In the first row the index isn't used.
    /// </summary>
    [Theory]
    [InlineData("nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -1)]
    public void UnknownSceneLogsAndChangesNothing(string? name, int index)
    {
        var log = new HookLog();
        var e = Make(log);
        var lines = Kit.CaptureLog(out var scope);
        using (scope)
        {
            if (name != null) Scenes.Load(name); else Scenes.Load(index);
            e.Frame(0.02f);
        }
        Assert.Single(lines, l => l.Contains("error"));
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(0, Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("menu-root"));
        // The bad request must not stay queued, or later frames would try it again.
        Assert.False(e.Scenes.LoadPending);
    }

    [Fact]
    public void RegisteringASceneNameTwiceIsRejected()
    {
        var e = Make(new HookLog());
        Assert.Throws<InvalidOperationException>(() => e.Scenes.Register("menu", _ => { }));
        // The refused call leaves the registry as it was: still two scenes, with "level" at index
        // 1.
        Assert.Equal(2, e.Scenes.Count);
        Assert.Equal(1, e.Scenes.IndexOf("level"));
        Assert.Equal("level", e.Scenes.NameOf(1));
    }
}

/// <summary>The layer registry. Names are process-wide: tests only add names of their own.</summary>
public class CoreLayerTests
{
    [Fact]
    public void DuplicatesRejected_UnknownIsMinusOne_MaskHasBits()
    {
        Layers.Define(31, "CoreTests.Top");
        Layers.Define(31, "CoreTests.Top"); // same name, same index: fine
        // A name can't move to a second index, and an index that already has a name, such as 0,
        // can't take another. The highest index is 31, so 32 is out of range.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(30, "CoreTests.Top"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(0, "CoreTests.Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "CoreTests.Far"));
        Assert.Throws<ArgumentException>(() => Layers.Define(29, ""));

        Assert.Equal(31, Layers.NameToLayer("CoreTests.Top"));
        Assert.Equal("CoreTests.Top", Layers.LayerToName(31));
        Assert.Equal(-1, Layers.NameToLayer("CoreTests.Nope"));
        // Lookups answer -1 for null and empty names, although Define throws for an empty one.
        Assert.Equal(-1, Layers.NameToLayer(null!));
        Assert.Equal(-1, Layers.NameToLayer(""));
        Assert.Equal(4, Layers.NameToLayer("Water"));
        // Each known name sets the bit of its index: 0, 4 and 31. The unknown name adds nothing,
        // and bit 31 makes the int negative (-2147483631).
        Assert.Equal(1 | (1 << 4) | (1 << 31), (int)Layers.GetMask("Default", "Water", "CoreTests.Top", "CoreTests.Nope"));
        Assert.True(Layers.GetMask("Water").Contains(4));
        Assert.False(Layers.GetMask("Water").Contains(0));
        Assert.Equal(0, (int)Layers.GetMask());
    }
}

/// <summary>Vector helpers with subtle edges.</summary>
public class CoreVecTests
{
    /// <summary>
    /// The limit is a distance of 1e-5, or 1e-10 squared: 0.9e-5 gives 0.81e-10 and passes, 1.1e-5
    /// gives 1.21e-10 and fails. Adding d to 1 rounds it by less than 1e-7, too little to change
    /// either result.
    /// </summary>
    [Theory]
    [InlineData(0.9e-5f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(0f, true)]
    public void ApproximatelyUsesSquaredTolerance(float d, bool equal)
    {
        Assert.Equal(equal, Vec.Approximately(new Vector3(1, 2, 3), new Vector3(1 + d, 2, 3)));
        Assert.Equal(equal, Vec.Approximately(new Vector2(5, 0), new Vector2(5, d)));
    }

    [Theory]
    [InlineData(0.3f, 0.02f)]
    [InlineData(0.05f, 0.02f)]
    [InlineData(1f, 1f / 60)]
    [InlineData(0.1f, 0.1f)]
    public void SmoothDampReachesWithoutOvershoot(float smoothTime, float dt)
    {
        var x = Vector3.Zero;
        var target = new Vector3(10, -5, 0);
        var v = Vector3.Zero;
        float prev = (target - x).Length();
        // Runs for about twenty smooth times plus ten steps; 0.3 with 0.02 gives about 310 steps.
        // The velocity v has to be carried from call to call, as the motion depends on it.
        for (int i = 0; i < (int)(20 * smoothTime / dt) + 10; i++)
        {
            x = Vec.SmoothDamp(x, target, ref v, smoothTime, dt);
            float d = (target - x).Length();
            Assert.True(d <= prev + 1e-5f, $"step {i}: moved away ({prev} -> {d})");
            // The path starts at zero, so target is also the direction of travel. A negative dot
            // product would mean that x had gone beyond it.
            Assert.True(Vector3.Dot(target - x, target) >= -1e-4f, "overshot");
            prev = d;
        }
        Assert.True(prev < 1e-2f, $"did not arrive: {prev}");
    }

    [Fact]
    public void SmoothDampClampsOvershootFromAFastStart()
    {
        // At 1000 units a second the first 0.1 s would carry x far past a target 1 unit away. The
        // result must be the target exactly, with the velocity cleared so that the next step
        // doesn't leave it again.
        var v = new Vector3(1000, 0, 0);
        var x = Vec.SmoothDamp(Vector3.Zero, new Vector3(1, 0, 0), ref v, 0.3f, 0.1f);
        Assert.Equal(new Vector3(1, 0, 0), x);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void SmoothDampMatchesTheCriticallyDampedCurve()
    {
        // x(t) = target + (c + (v0 + w c) t) e^(-w t), w = 2 / smoothTime, c = x0 - target.
        const float smooth = 0.5f, dt = 0.005f;
        // Here w is 4 and v0 + w * c is 14, so at t = 0.25 the curve stands at (4 + 3.5) * e^-1,
        // about 2.76. Taking t as i * dt keeps rounding from piling up over the 200 steps.
        float w = 2f / smooth;
        var x = new Vector3(4, 0, 0);
        var v = new Vector3(-2, 0, 0);
        float c = 4f, v0 = -2f;
        for (int i = 1; i <= 200; i++)
        {
            x = Vec.SmoothDamp(x, Vector3.Zero, ref v, smooth, dt);
            float t = i * dt;
            float exact = (c + (v0 + w * c) * t) * MathF.Exp(-w * t);
            Kit.Near(exact, x.X, 0.01f);
        }
        // dt = 0 changes nothing.
        var v2 = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), Vec.SmoothDamp(new Vector3(3, 0, 0), Vector3.Zero, ref v2, 0.3f, 0f));
        Assert.Equal(new Vector3(1, 0, 0), v2);
    }

    /// <summary>
    /// A step longer than the distance lands on the goal (15 gives 10), and a falling target is
    /// approached downwards (10 to 0 by 4 gives 6). With from equal to to, the vector overloads
    /// have no direction to normalize and must not give NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 10f, 10f)]
    [InlineData(0f, 10f, 15f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsAndLands(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, Vec.MoveTowards(from, to, step));
        Kit.Near(new Vector3(expected, 0, 0), Vec.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step));
        var v2 = Vec.MoveTowards(new Vector2(0, from), new Vector2(0, to), step);
        Kit.Near(expected, v2.Y, 1e-5f);
    }

    [Fact]
    public void MoveTowardsDiagonalKeepsDirection()
    {
        // The offset (3, 4) has length 5, so a step of 2.5 covers half of it. Moving each axis by
        // 2.5 separately would give (2.5, 2.5) and bend the path.
        var r = Vec.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2.5f);
        Kit.Near(new Vector3(1.5f, 2f, 0), r, 1e-5f);
    }
}
