/*
 * Checks the JSON scene dump by parsing it back, for odd names and for a tree deeper than the dump
 * writes, and checks that a headless run can stop before its first frame.
 */
using System.Text.Json;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RobustnessHostingTests
{
    [Theory]
    [InlineData("quote\" back\\slash")]
    [InlineData("new\nline\ttab\0nul")]
    [InlineData("名前 🔥")]
    [InlineData("\uD800lone")] // half a surrogate pair
    public void Dump_of_odd_names_is_valid_json(string name)
    {
        var e = TestEngine.Create();
        new SceneObject(name) { Tag = name };
        using var doc = JsonDocument.Parse(SceneDump.ToJson(e));
        var root = doc.RootElement.GetProperty("roots")[0];
        // Half a surrogate pair has no valid UTF-8 form, so that name cannot come back unchanged
        // and only the parsing is checked.
        if (!name.Contains('\uD800')) Assert.Equal(name, root.GetProperty("name").GetString());
    }

    [Fact]
    public void Dump_of_a_very_deep_tree_is_valid_json()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("root");
        for (int i = 0; i < SceneDump.MaxTreeDepth + 5; i++) o = o.AddChild("c" + i);
        var json = SceneDump.ToJson(e);
        // The parser's default depth limit of 64 could reject the nested objects and arrays before
        // the dump's own limit is tested.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 * SceneDump.MaxTreeDepth });
        Assert.Equal("root", doc.RootElement.GetProperty("roots")[0].GetProperty("name").GetString());
        Assert.Contains("\"childrenLeftOut\": 1", json); // the last written level counts what it leaves out
    }

    [Fact]
    public void A_huge_frame_count_does_not_reserve_memory_up_front()
    {
        // Quitting in Setup ends the run with no frames, so the count serves only as a possible
        // buffer size.
        var r = HeadlessRunner.Run(new HeadlessOptions { Frames = int.MaxValue, Setup = e => e.Quit() });
        Assert.Equal(0, r.Frames);
    }
}
