/*
 * Tests how the engine swaps scenes: a load requested during a frame waits until that frame's
 * hooks have run, then the old objects go and the new scene's builder runs. Make registers "menu"
 * and "level" and loads the menu at once. Rec components write their hooks to a shared log, which
 * gives the order of events, and can run an action inside a hook to request a load or create an
 * object at an awkward moment.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Scene loads at the end of the frame, survivors, unknown names.</summary>
public class CoreSceneTests
{
    private sealed class Counter : Component { public int value; }

    /// <summary>
    /// The order of the two Register calls matters: it makes "level" index 1, which the tests rely
    /// on.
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
        e.Frame(0.02f);
        // Drops the menu's Awake, OnEnable and Start, so the list below covers one frame only.
        log.Clear();

        var updater = menuRoot.GetComponent<Rec>()!;
        updater.onUpdate = _ => { if (byName) Scenes.Load("level"); else Scenes.Load(1); };
        e.Frame(0.02f);

        // Removal of the old scene comes before any Awake of the new one, so new objects never
        // wake up beside the old scene's.
        Assert.Equal(new[] { "menu.Fixed", "menu.Update", "menu.Late", "menu.OnDisable", "menu.OnDestroy",
                             "boot.Awake", "boot.OnEnable", "level.Awake", "level.OnEnable" }, log.Lines);
        Assert.False(menuRoot.IsAlive());
        Assert.False(menuChild.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.True(keeperChild.IsAlive());
        // Survival covers the tree as it stands: the child keeps its parent link and the component
        // its value.
        Assert.Same(keeper.transform, keeperChild.transform.Parent);
        Assert.Equal(12, keeper.GetComponent<Counter>()!.value);
        Assert.Equal("level", e.Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("level-root"));

        e.Frame(0.02f);
        // Start comes one frame after the build, and once per object.
        Assert.Equal(1, log.Count("level.Start"));
        Assert.Equal(1, log.Count("boot.Start"));
    }

    [Fact]
    public void ObjectsMadeByDestructionStepsDuringALoadGoToo()
    {
        var log = new HookLog();
        var e = Make(log);
        var menu = SceneObject.Find("menu-root")!.GetComponent<Rec>()!;
        // Adds an object during the unload itself. The object list at the end must hold just the
        // two from the new scene.
        menu.onDestroy = _ => new SceneObject("debris");
        Scenes.Load("level");
        e.Frame(0.02f);
        Assert.Null(SceneObject.Find("debris"));
        Assert.Equal(new[] { "boot", "level-root" }, e.Objects.Select(o => o.Name));
    }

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
        // An unknown name, an index past the end and a negative index each log one error and don't
        // throw out of the frame.
        Assert.Single(lines, l => l.Contains("error"));
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(0, Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("menu-root"));
        Assert.False(e.Scenes.LoadPending);
    }

    [Fact]
    public void RegisteringASceneNameTwiceIsRejected()
    {
        var e = Make(new HookLog());
        Assert.Throws<InvalidOperationException>(() => e.Scenes.Register("menu", _ => { }));
        // The duplicate must be refused before anything is stored, otherwise the count or the
        // indices would shift.
        Assert.Equal(2, e.Scenes.Count);
        Assert.Equal(1, e.Scenes.IndexOf("level"));
        Assert.Equal("level", e.Scenes.NameOf(1));
    }
}
