using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Platform;

namespace Roomfire.Bench;

/// <summary>What the level benches share: a level read from text as the game reads a file, and a fresh engine with it.</summary>
internal static class BenchLevel
{
    /// <summary>A level the bench writes itself, parsed and validated as a level file, with no file on disk.</summary>
    public static GameLevel FromText(string text, string fileName) => GameLevel.From(LevelLoader.Parse(text, fileName));

    /// <summary>A fresh engine with the game's layers, hub resets and this level registered (not loaded yet).</summary>
    public static Engine Prepare(GameLevel level, int seed)
    {
        var e = new Engine(seed);
        GameTags.ConfigureLayerMatrix(e);
        GameStatics.Attach(e);
        var templates = new GameTemplates(level.Tuning);
        e.Scenes.Register(level.Code, _ => LevelScene.Build(level, templates));
        return e;
    }

    /// <summary>The level loaded and run one frame, so every object has started.</summary>
    public static Engine Start(GameLevel level, int seed, float dt)
    {
        var e = Prepare(level, seed);
        e.Scenes.LoadNow(level.Code);
        e.Frame(dt);
        return e;
    }
}
