/*
 * Runs small scenes through HeadlessRunner and checks the JSON summary, the scene choice, scripted
 * input, early quitting and the dump file. Setup registers the scenes "menu" and "arena" and loads
 * the menu; the runner then switches to the scene named in the options, if there is one, and plays
 * the frames. Arena builds the tree whose names, positions and counts the tests expect, so a
 * change to it changes their numbers. Input and dump files are temporary, and each test deletes
 * its own.
 */
using System.Numerics;
using System.Text.Json;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Xunit;

namespace Roomfire.Platform.Tests;

// The static input, not the namespace of the same name this namespace sees first.
using Input = Roomfire.Platform.Input.Input;

public class HeadlessTests
{
    /// <summary>Walks right at 60 units per second while Right is held; quits when asked to at a frame.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// No frame has the number -1, so by default the walker never asks to quit.
        /// </summary>
        public int quitAtFrame = -1;
        public override void Update()
        {
            // At 60 frames per second this is one unit a frame, which lets a test count held
            // frames from the distance walked.
            transform.Position += new Vector3(60f * Input.GetAxisRaw("Horizontal") * Time.deltaTime, 0, 0);
            if (Time.frameCount == quitAtFrame) App.Quit();
        }
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// Four objects in all: two roots, Player and Floor, in that order, and two children. Holster
    /// is switched off so that tests can see how an inactive object is counted and dumped.
    /// </summary>
    private static void Arena(Engine e, int quitAtFrame = -1)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.transform.Position = new Vector3(10, 20, 0);
        player.AddComponent<Walker>().quitAtFrame = quitAtFrame;
        var gun = player.AddChild("Gun");
        gun.transform.LocalPosition = new Vector3(4, 0, 0);
        gun.transform.LocalRotation = 90f;
        gun.Layer = 5;
        gun.AddComponent<Marker>();
        var holster = player.AddChild("Holster");
        holster.SetActive(false);
        new SceneObject("Floor");
    }

    private static Action<Engine> Setup(int quitAtFrame = -1) => e =>
    {
        // An exception in a component's hook then comes out of the run and fails the test.
        e.HookErrors = HookErrorPolicy.Throw;
        e.Scenes.Register("menu", _ => new SceneObject("Title"));
        e.Scenes.Register("arena", x => Arena(x, quitAtFrame));
        e.Scenes.LoadNow("menu");
    };

    /// <summary>
    /// Only makes a name; the GUID keeps tests that run side by side from sharing a file.
    /// </summary>
    private static string TempFile(string ext) => Path.Combine(Path.GetTempPath(), $"roomfire-headless-{Guid.NewGuid():N}{ext}");

    [Fact]
    public void SummaryLineCountsFramesTimeSceneAndObjectsThenTheGameExtras()
    {
        var r = HeadlessRunner.Run(new HeadlessOptions
        {
            Frames = 30,
            Scene = "arena",
            Setup = Setup(),
            ExtraSummary = e => [new("player", e.FindWithTag("Player")!.transform.Position), new("enemies", 0), new("frames", 99)],
        });

        Assert.DoesNotContain('\n', r.Json);
        var root = JsonDocument.Parse(r.Json).RootElement;
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // Game time is the sum of the frame steps, not the time the run took: 30 frames of 1/60 s
        // are 0.5 s.
        Assert.Equal(0.5, root.GetProperty("gameTime").GetDouble(), 4);
        Assert.Equal("arena", root.GetProperty("scene").GetString());
        // Children and the inactive Holster count too, while the menu's Title is gone after the
        // scene change.
        Assert.Equal(4, root.GetProperty("objects").GetInt32());
        var ms = root.GetProperty("msPerFrame");
        Assert.True(ms.GetProperty("p99").GetDouble() >= ms.GetProperty("median").GetDouble());
        Assert.Equal("[10,20,0]", root.GetProperty("player").GetRawText());
        Assert.Equal(0, root.GetProperty("enemies").GetInt32());
        // A game key that clashes with a built-in one is left out, not written twice.
        Assert.Equal(1, root.EnumerateObject().Count(p => p.Name == "frames"));
        Assert.Equal((30, "arena"), (r.Frames, r.Scene));
    }

    [Fact]
    public void WithoutASceneOptionTheSetUpsSceneRuns()
    {
        var r = HeadlessRunner.Run(new HeadlessOptions { Frames = 3, Seed = 4, Setup = Setup() });
        // Only the scene that Setup loaded itself exists here, and its single object is the Title.
        Assert.Equal(("menu", 1), (r.Scene, r.Objects));
    }

    [Fact]
    public void UnknownSceneListsTheKnownOnes()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => HeadlessRunner.Run(new HeadlessOptions { Frames = 1, Scene = "arnea", Setup = Setup() }));
        // The known scenes are listed in the order they were registered, so swapping the Register
        // calls in Setup changes this text.
        Assert.Equal("no scene named \"arnea\"; known scenes: menu, arena", ex.Message);
    }

    [Fact]
    public void InputScriptDrivesTheRun()
    {
        var input = TempFile(".txt");
        File.WriteAllText(input, "0 keydown Right\n0.5 keyup Right\n");
        try
        {
            // The player starts at x = 10, so 29 units of walking end at 39.
            var r = HeadlessRunner.Run(new HeadlessOptions { Frames = 60, InputFile = input, Scene = "arena", Setup = Setup() });
            // Held from frame 1 to frame 29 (the release is sampled in frame 30): 29 frames of 1 unit.
            Assert.Equal(39f, r.Engine.FindWithTag("Player")!.transform.Position.X, 3);
        }
        finally { File.Delete(input); }
    }

    [Fact]
    public void BadInputScriptStopsBeforeTheFirstFrame()
    {
        var input = TempFile(".txt");
        File.WriteAllText(input, "0 keydown Right\n1 kedown Left\n");
        try
        {
            // The first script line is valid and the second is not. The message names the file
            // without its folder and counts lines from 1.
            var ex = Assert.Throws<FormatException>(() => HeadlessRunner.Run(new HeadlessOptions { Frames = 10, InputFile = input, Setup = Setup() }));
            Assert.Equal($"{Path.GetFileName(input)}:2: unknown action \"kedown\" (keydown, keyup, pointerdown, pointermove, pointerup, paddown, padup, padstick)", ex.Message);
        }
        finally { File.Delete(input); }
    }

    [Fact]
    public void QuitEndsTheRunEarly()
    {
        // The walker asks to quit when frameCount is 9, and the run then reports 10 frames, far
        // short of the 100 allowed.
        var r = HeadlessRunner.Run(new HeadlessOptions { Frames = 100, Scene = "arena", Setup = Setup(quitAtFrame: 9) });
        Assert.Equal(10, r.Frames);
        Assert.Equal(10, JsonDocument.Parse(r.Json).RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void DumpHasTheWholeTree()
    {
        // The runner creates this file. If it fails before that, File.Delete in the finally block
        // does not throw for a file missing from an existing folder.
        var dump = TempFile(".json");
        try
        {
            HeadlessRunner.Run(new HeadlessOptions { Frames = 2, Scene = "arena", DumpFile = dump, Setup = Setup() });
            var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;

            Assert.Equal("arena", root.GetProperty("scene").GetString());
            var roots = root.GetProperty("roots").EnumerateArray().ToList();
            Assert.Equal(new[] { "Player", "Floor" }, roots.Select(r => r.GetProperty("name").GetString()));

            var player = roots[0];
            Assert.Equal("Player", player.GetProperty("tag").GetString());
            Assert.Equal(new[] { "Walker" }, player.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
            var children = player.GetProperty("children").EnumerateArray().ToList();
            Assert.Equal(new[] { "Gun", "Holster" }, children.Select(c => c.GetProperty("name").GetString()));

            var gun = children[0];
            // The dump holds world positions: Gun's local (4,0) on top of the player's (10,20)
            // gives (14,20).
            Assert.Equal("[14,20,0]", gun.GetProperty("position").GetRawText());
            Assert.Equal(90, gun.GetProperty("rotation").GetDouble());
            // Arena sets only the number 5; the name is looked up from it.
            Assert.Equal((5, "UI"), (gun.GetProperty("layer").GetProperty("index").GetInt32(), gun.GetProperty("layer").GetProperty("name").GetString()));
            Assert.Equal(new[] { "Marker" }, gun.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
            Assert.Empty(gun.GetProperty("children").EnumerateArray());

            var holster = children[1];
            Assert.False(holster.GetProperty("activeSelf").GetBoolean());
            Assert.False(holster.GetProperty("activeInHierarchy").GetBoolean());
            // Switching off Holster must not touch its sibling, as activity is passed from parent
            // to child only.
            Assert.True(gun.GetProperty("activeInHierarchy").GetBoolean());
        }
        finally { File.Delete(dump); }
    }
}
