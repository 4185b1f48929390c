using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Tests;

/// <summary>A headless engine with the game's layers, hooks rethrowing, and the hub statics cleared (and cleared at each scene load).</summary>
internal static class GameFixture
{
    public static Engine NewEngine(int seed = 1)
    {
        GameTags.DefineLayers();
        ResetStatics();
        var e = new Engine(seed) { HookErrors = HookErrorPolicy.Throw };
        GameStatics.Attach(e);
        return e;
    }

    /// <summary>A fresh engine with the game's layer matrix, running <paramref name="level"/> as its scene.</summary>
    public static Engine PlayLevel(GameLevel level, int seed)
    {
        var e = NewEngine(seed);
        GameTags.ConfigureLayerMatrix(e);
        var templates = new GameTemplates(level.Tuning);
        e.Scenes.Register(level.Code, _ => LevelScene.Build(level, templates));
        e.Scenes.LoadNow(level.Code);
        return e;
    }

    /// <summary>Hub statics live for the process; each test starts without the previous test's hubs.</summary>
    public static void ResetStatics() => GameStatics.Reset();

    public static void Frames(this Engine e, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) e.Frame(dt);
    }

    /// <summary>Frames of 1/60 s until the condition holds: how many it took, or -1 after 10 s.</summary>
    public static int FramesUntil(this Engine e, Func<bool> done)
    {
        for (int n = 1; n <= 600; n++)
        {
            e.Frame(1f / 60f);
            if (done()) return n;
        }
        return -1;
    }

    public static Sprite Pixel(string name) => new(name, 1, 1, new uint[] { 0xffffffff });

    public static List<Sprite> Sprites(string prefix, int n) => Enumerable.Range(0, n).Select(i => Pixel(prefix + i)).ToList();
}
