using Roomfire.Game.Content;
using Roomfire.Game.Demo;
using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>The game's start-up: registers the scenes (the splash, every level file, then the engine demo) and opens the splash.</summary>
public static class GameEntry
{
    public const string FirstScene = "very_beginner";

    /// <summary>The folder the level files are read from: assets/levels next to the executable.</summary>
    public static string LevelsDirectory => Path.Combine(App.DataPath, "assets", "levels");

    public static void Setup(Engine e) => Setup(e, loadFirst: true);

    public static void Setup(Engine e, bool loadFirst)
    {
        GameTags.ConfigureLayerMatrix(e);
        BindPad(e.Input);
        // Build index 0: the game starts on the splash screen, which leads to the saved resume level.
        e.Scenes.Register(SplashScene.Name, SplashScene.Build);
        foreach (var level in LevelCatalogue.Load(LevelsDirectory))
        {
            var l = level;
            GameTemplates? templates = null;
            // Templates are made on the first visit and kept: a level's tuning never changes in play.
            e.Scenes.Register(l.Layout.Code, _ => LevelScene.Build(l.Layout, templates ??= new GameTemplates(l.Tuning)));
        }
        e.Scenes.Register(DemoScene.Name, DemoScene.Build);
        if (!loadFirst) return;
        e.Scenes.LoadNow(SplashScene.Name);
    }

    /// <summary>The pad plays as the keys: A uses (E), Start is the menu (Escape), Y switches manual aim (Q).</summary>
    public static void BindPad(InputState input)
    {
        input.BindPadButton(PadButton.A, Key.E);
        input.BindPadButton(PadButton.Start, Key.Escape);
        input.BindPadButton(PadButton.Y, Key.Q);
    }

    /// <summary>What the headless summary adds: the player's torso position and the registry's counts.</summary>
    public static IEnumerable<KeyValuePair<string, object?>> Summary(Engine e)
    {
        var cm = CharacterMaster.cm;
        var player = cm.IsAlive() && cm!.players.Count > 0 ? cm.players[0] : null;
        var torso = player?.transform.Parent;
        yield return new("player", torso == null ? null : new[] { torso.Position.X, torso.Position.Y, torso.Position.Z });
        yield return new("players", cm.IsAlive() ? cm!.players.Count : 0);
        yield return new("enemies", cm.IsAlive() ? cm!.enemies.Count : 0);
    }
}
