/*
 * Checks what SceneObject.Instantiate does with the fields of the components it copies. Build
 * makes a template whose Holder has fields for the different rules: plain records, lists and
 * arrays are copied, references into the copied tree are pointed at the copy, outside objects and
 * sprites stay shared, and NoCopy fields are left out. The tests then compare copy and template by
 * identity as well as by value, since a shared list would pass a check on values alone. Each test
 * makes an engine first, because scene objects need one in place.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>What Instantiate copies, remaps and shares.</summary>
public class CoreCopyTests
{
    /// <summary>
    /// A plain class, neither component nor asset, so each copy must get its own. The self field
    /// allows a cycle.
    /// </summary>
    internal sealed class Tuning { public float speed = 1; public List<int> steps = new() { 1, 2 }; public Tuning? self; }

    /// <summary>
    /// A struct with a reference inside: copying it bit by bit would leave the reference pointing
    /// into the template.
    /// </summary>
    internal struct Slot { public Transform? where; public float weight; }

    internal sealed class Holder : Component
    {
        public int number;
        public string text = "";
        public Tuning tuning = new();
        public Tuning? sameTuning;
        public List<string> names = new();
        public SceneObject? childObject;
        public Transform? childTransform;
        public Holder? rootComponent;
        public Marker? childComponent;
        public SceneObject? outside;
        public Transform? outsideTransform;
        public Sprite? sprite;
        public SceneObject? template;
        public Marker[] markers = Array.Empty<Marker>();
        public int[,] grid = new int[0, 0];
        public Slot slot;
        /// <summary>
        /// Read-only and filled by its initializer, so a copier that added items to the existing
        /// list would end up with 7, 7.
        /// </summary>
        public readonly List<int> fixedList = new() { 7 };
        /// <summary>
        /// Build gives both NoCopy fields values other than their defaults, so finding the default
        /// in a copy proves they were skipped.
        /// </summary>
        [NoCopy] public List<int>? runtimeOnly;
        [NoCopy] public int runtimeCounter;
    }

    internal sealed class Marker : Component { public int value; }

    private static (SceneObject tpl, Holder h, SceneObject outside, Sprite sprite) Build()
    {
        var outside = new SceneObject("outside");
        var sprite = new Sprite("dot", 1, 1, new uint[] { 0xffffffff });
        var tpl = SceneObject.CreateTemplate("T");
        var h = tpl.AddComponent<Holder>();
        var child = tpl.AddChild("child");
        var grand = child.AddChild("grand");
        // The marker sits two levels down, so references to it are right only if the whole tree is
        // mapped and not just the direct children.
        var m = grand.AddComponent<Marker>();
        m.value = 9;
        h.number = 3;
        h.text = "hi";
        h.names.Add("x");
        // Two fields now share one record, and the record refers to itself. The copier has to
        // remember what it has already copied, or the copy would get two records or never finish.
        h.sameTuning = h.tuning;
        h.tuning.self = h.tuning;
        h.childObject = child;
        h.childTransform = grand.transform;
        h.rootComponent = h;
        h.childComponent = m;
        h.outside = outside;
        h.outsideTransform = outside.transform;
        h.sprite = sprite;
        h.template = tpl;
        h.markers = new[] { m };
        h.grid = new int[2, 3];
        // One filled cell, off the diagonal of a 2 by 3 array, shows up swapped or flattened
        // indexes.
        h.grid[1, 2] = 5;
        h.slot = new Slot { where = grand.transform, weight = 2 };
        h.runtimeOnly = new List<int> { 1 };
        h.runtimeCounter = 4;
        return (tpl, h, outside, sprite);
    }

    [Fact]
    public void InstancesOwnTheirRecordsAndLists()
    {
        TestEngine.Create();
        var (tpl, h, _, _) = Build();
        var a = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;
        var b = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;

        Assert.NotSame(a.tuning, b.tuning);
        Assert.NotSame(h.tuning, a.tuning);
        Assert.NotSame(a.tuning.steps, b.tuning.steps);
        Assert.NotSame(a.names, b.names);
        // Changes one copy, then reads both the other copy and the template, since either could be
        // sharing the data.
        a.tuning.speed = 5;
        a.tuning.steps.Add(3);
        a.names.Add("y");
        Assert.Equal(1, b.tuning.speed);
        Assert.Equal(new[] { 1, 2 }, b.tuning.steps);
        Assert.Equal(new[] { "x" }, b.names);
        Assert.Equal(1, h.tuning.speed);
        Assert.Equal(3, a.number);
        Assert.Equal("hi", a.text);
    }

    [Fact]
    public void ReferencesInsideTheTreePointToTheCopy_OutsideAndAssetsStayShared()
    {
        TestEngine.Create();
        var (tpl, h, outside, sprite) = Build();
        var copy = SceneObject.Instantiate(tpl, Vector3.Zero);
        var c = copy.GetComponent<Holder>()!;
        // The expected objects are found by path in the copied tree, independently of the Holder
        // fields they are compared with.
        var child = copy.transform.Find("child")!;
        var grand = copy.transform.Find("child/grand")!;

        Assert.Same(child.gameObject, c.childObject);
        Assert.Same(grand, c.childTransform);
        Assert.Same(c, c.rootComponent);
        Assert.Same(grand.gameObject.GetComponent<Marker>(), c.childComponent);
        Assert.Equal(9, c.childComponent!.value);
        // Elements of an array are remapped like single fields, so the array copy must not still
        // hold the template's marker.
        Assert.Same(c.childComponent, Assert.Single(c.markers));
        Assert.Same(outside, c.outside);
        Assert.Same(outside.transform, c.outsideTransform);
        Assert.Same(sprite, c.sprite);
        Assert.Same(grand, c.slot.where);
        Assert.Equal(2, c.slot.weight);
        // The template's own root is in the tree being copied: it maps to the copy (as the well-known engines do).
        Assert.Same(copy, c.template);
        Assert.Same(tpl, h.template);
    }

    // A type copied often gets a copier of its own after a while: the fortieth copy keeps every rule of the first.
    [Fact]
    public void ManyCopiesKeepTheRules()
    {
        TestEngine.Create();
        var (tpl, h, outside, sprite) = Build();
        Holder c = null!;
        // Only the last of the 40 copies is kept and checked; the others are there to get past the
        // point where the copying method may change.
        for (int i = 0; i < 40; i++) c = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;
        var child = c.transform.Find("child")!;
        var grand = child.Find("grand")!;
        Assert.Equal(3, c.number);
        Assert.Equal("hi", c.text);
        Assert.NotSame(h.tuning, c.tuning);
        Assert.Same(c.tuning, c.sameTuning);
        Assert.Same(c.tuning, c.tuning.self);
        Assert.Equal(new[] { 1, 2 }, c.tuning.steps);
        Assert.NotSame(h.tuning.steps, c.tuning.steps);
        Assert.Equal(new[] { "x" }, c.names);
        Assert.NotSame(h.names, c.names);
        Assert.Same(child.gameObject, c.childObject);
        Assert.Same(grand, c.childTransform);
        Assert.Same(c, c.rootComponent);
        Assert.Same(grand.gameObject.GetComponent<Marker>(), c.childComponent);
        Assert.Equal(9, c.childComponent!.value);
        Assert.Same(outside, c.outside);
        Assert.Same(outside.transform, c.outsideTransform);
        Assert.Same(sprite, c.sprite);
        // Holder sits on the root, so its own game object is the copy that the template reference
        // must now point to.
        Assert.Same(c.gameObject, c.template);
        Assert.Same(c.childComponent, Assert.Single(c.markers));
        Assert.Equal(5, c.grid[1, 2]);
        Assert.NotSame(h.grid, c.grid);
        Assert.Same(grand, c.slot.where);
        Assert.Equal(2, c.slot.weight);
        Assert.Null(c.runtimeOnly);
        Assert.Equal(0, c.runtimeCounter);
        Assert.Equal(new[] { 7 }, c.fixedList);
        Assert.NotSame(h.fixedList, c.fixedList);
    }

    [Fact]
    public void OneRecordReferencedTwiceStaysOne_CyclesSurvive()
    {
        TestEngine.Create();
        var (tpl, _, _, _) = Build();
        var c = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;
        Assert.Same(c.tuning, c.sameTuning);
        Assert.Same(c.tuning, c.tuning.self);
    }

    [Fact]
    public void MultiDimensionalArraysAreCopied()
    {
        TestEngine.Create();
        var (tpl, h, _, _) = Build();
        var c = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;
        Assert.NotSame(h.grid, c.grid);
        Assert.Equal(new[] { 2, 3 }, new[] { c.grid.GetLength(0), c.grid.GetLength(1) });
        Assert.Equal(5, c.grid[1, 2]);
    }

    [Fact]
    public void NoCopyFieldsStartAtDefault()
    {
        TestEngine.Create();
        var (tpl, _, _, _) = Build();
        var c = SceneObject.Instantiate(tpl, Vector3.Zero).GetComponent<Holder>()!;
        Assert.Null(c.runtimeOnly);
        Assert.Equal(0, c.runtimeCounter);
    }

    [Fact]
    public void CopyOfLiveObjectIsIndependentAndRunsItsOwnHooks()
    {
        var e = TestEngine.Create();
        var log = new HookLog();
        var live = new SceneObject("live") { Tag = "L", Layer = 3 };
        live.transform.LocalScale = new Vector3(-1, 2, 1);
        var r = live.AddRec(log, "r");
        r.setup = 11;
        var h = live.AddComponent<Holder>();
        var kid = live.AddChild("kid");
        h.childObject = kid;
        h.tuning.speed = 4;
        // Lets the original run its Start before the log is cleared, so the lines read later come
        // from the copy alone.
        e.Frame(0.02f);
        log.Clear();

        var copy = SceneObject.Instantiate(live, new Vector3(1, 1, 0));
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log.Lines); // fresh hooks, even though the original has started
        e.Frame(0.02f);
        // Counts one Start although both objects ran this frame: the copy's first, and no second
        // one for the original.
        Assert.Equal(1, log.Count("r.Start"));
        Assert.Equal("L", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.Equal(new Vector3(-1, 2, 1), copy.transform.LocalScale);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Same(copy.transform.Find("kid")!.gameObject, hc.childObject);
        Assert.Equal(4, hc.tuning.speed);
        Assert.NotSame(h.tuning, hc.tuning);
        Assert.Equal(11, copy.GetComponent<Rec>()!.setup);
        // The tag lookup must find the copy too, and it lists the original first.
        Assert.Equal(new[] { live, copy }, SceneObject.FindGameObjectsWithTag("L"));
    }

    [Fact]
    public void InstantiateUnderParentPlacesInWorldOrKeepsLocal()
    {
        TestEngine.Create();
        var parent = new SceneObject("p");
        parent.transform.Position = new Vector3(100, 0, 0);
        var tpl = SceneObject.CreateTemplate("T");
        tpl.transform.LocalPosition = new Vector3(1, 2, 0);

        // The position is meant in world space: under a parent at x = 100 the copy ends at 5 and
        // not at 105, and the template's own local position is not used.
        var world = SceneObject.Instantiate(tpl, new Vector3(5, 5, 0), 90f, parent.transform);
        Assert.Same(parent.transform, world.transform.Parent);
        Kit.Near(new Vector3(5, 5, 0), world.transform.Position);
        Kit.Near(90f, world.transform.Rotation);

        // Without a position the template's local one is kept under the parent: 100 + 1 gives x =
        // 101.
        var local = SceneObject.Instantiate(tpl, parent.transform);
        Kit.Near(new Vector3(101, 2, 0), local.transform.Position);
    }

    [Fact]
    public void CopyingARemovedObjectIsRefused()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("o");
        SceneObject.Destroy(o);
        // The frame lets the removal take effect, so Instantiate meets an object that is already
        // gone.
        e.Frame(0.02f);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(o, Vector3.Zero));
    }
}
