using System.Reflection;
using System.Runtime.CompilerServices;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// Every mutable static of the game is a scene's (cleared at every scene load), a run's (cleared for a new game)
/// or the process's (configuration and caches of fixed data). A new static that is none of them fails here.
/// </summary>
public class GameStaticsTests
{
    /// <summary>Kept across scenes, as a new game has them.</summary>
    private static readonly Dictionary<string, object?> RunStatics = new()
    {
        ["GameMaster.gameStart"] = true,
        ["DataManager.dm"] = null,
        ["TouchButtons.use"] = false,
        ["FightTally.kills"] = 0,
        ["FightTally.deaths"] = 0,
        ["FightTally.shots"] = 0,
        ["FightTally.hits"] = 0,
    };

    /// <summary>The same for every game of the process.</summary>
    private static readonly HashSet<string> ProcessStatics =
    [
        "GameEntry.<LevelsDirectory>k__BackingField", // set once by the command line
        "ObjectKinds.all", "ObjectKinds.byName",       // the level format's kinds, found once
        "GameTags.defined",                             // the layer names, defined once
    ];

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    private static List<FieldInfo> MutableStatics() => typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral)
        .ToList();

    private static List<FieldInfo> SceneStatics() => MutableStatics()
        .Where(f => !RunStatics.ContainsKey(Name(f)) && !ProcessStatics.Contains(Name(f))).ToList();

    /// <summary>Something other than a new game's value in every static (a made-up object where it holds none).</summary>
    private static void Spoil(IEnumerable<FieldInfo> fields)
    {
        foreach (var f in fields)
        {
            var t = f.FieldType;
            object? v = t == typeof(bool) ? !(bool)Fresh(f)!
                : t == typeof(int) ? (int)Fresh(f)! + 7
                : t == typeof(float) ? (float)Fresh(f)! + 7f
                : f.GetValue(null) ?? (t.IsClass && !t.IsAbstract ? RuntimeHelpers.GetUninitializedObject(t) : null);
            Assert.True(v != null, $"{Name(f)}: the test cannot give a {t.Name} another value");
            f.SetValue(null, v);
        }
    }

    private static object? Default(FieldInfo f) => f.FieldType.IsValueType ? System.Activator.CreateInstance(f.FieldType) : null;

    /// <summary>What a new game holds.</summary>
    private static object? Fresh(FieldInfo f) => RunStatics.TryGetValue(Name(f), out var v) ? v : Default(f);

    [Theory]
    [InlineData("splash")]
    [InlineData("demo")]
    [InlineData("room")]
    public void Every_scene_load_clears_every_scene_static_before_the_scene_is_built(string scene)
    {
        var e = GameFixture.NewEngine();
        GameEntry.Setup(e, [LevelSceneTests.Room(12, 8, [(8, 4)])], "room");
        e.Frames(2, 1 / 60f);
        var statics = SceneStatics();
        Assert.Contains(statics, f => f.GetValue(null) != null && !Equals(f.GetValue(null), Default(f))); // the level did set hubs
        Spoil(statics);
        var left = new List<string>();
        int loads = 0;
        // Runs right after the game's own handler: what the new scene's builder would see.
        e.Scenes.Loading += _ => { loads++; left.AddRange(statics.Where(f => !Equals(f.GetValue(null), Default(f))).Select(Name)); };
        e.Scenes.LoadNow(scene == "room" ? "room" : scene == "splash" ? SplashScene.Name : Roomfire.Game.Demo.DemoScene.Name);
        Assert.Equal(1, loads);
        Assert.Empty(left);
    }

    [Fact]
    public void Reset_gives_a_new_games_values_to_every_static_but_the_processs()
    {
        var fields = MutableStatics().Where(f => !ProcessStatics.Contains(Name(f))).ToList();
        Assert.All(RunStatics.Keys, k => Assert.Contains(fields, f => Name(f) == k)); // the lists name real fields
        Spoil(fields);
        GameStatics.Reset();
        Assert.Empty(fields
            .Where(f => !Equals(f.GetValue(null), Fresh(f)))
            .Select(Name));
    }
}
