using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Demo;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Game;

/// <summary>The game's start-up: registers the scenes (the splash at build index 0, every level, then the engine demo) and loads the one asked for.</summary>
public static class GameEntry
{
    public const string FirstScene = "very_beginner";

    /// <summary>The shipped levels' folder: assets/levels next to the executable.</summary>
    public static string ShippedLevelsDirectory => Path.Combine(App.DataPath, "assets", "levels");

    /// <summary>The folder the level files are read from; the shipped one unless a test points elsewhere.</summary>
    public static string LevelsDirectory { get; set; } = ShippedLevelsDirectory;

    /// <summary>The shipped levels. Throws <see cref="Content.Levels.LevelFormatException"/> with every problem of every file.</summary>
    public static IReadOnlyList<GameLevel> LoadLevels() => LevelCatalogue.Load(LevelsDirectory);

    /// <summary><paramref name="levels"/> with <paramref name="tried"/> in place of the level of the same code, or after them.</summary>
    public static IReadOnlyList<GameLevel> WithLevel(IReadOnlyList<GameLevel> levels, GameLevel tried)
    {
        var list = levels.ToList();
        int i = list.FindIndex(l => l.Code == tried.Code);
        if (i >= 0) list[i] = tried; else list.Add(tried);
        return list;
    }

    /// <summary>The names of the scenes <see cref="Setup(Engine, IReadOnlyList{GameLevel}, string?)"/> registers.</summary>
    public static IEnumerable<string> SceneNames(IReadOnlyList<GameLevel> levels) => levels.Select(l => l.Code).Prepend(SplashScene.Name).Append(DemoScene.Name);

    /// <summary>Loads the shipped levels, registers them and loads the first (tests and headless runs; the window opens the splash).</summary>
    public static void Setup(Engine e) => Setup(e, LoadLevels(), FirstScene);

    /// <summary>Registers <paramref name="levels"/> and the demo; loads <paramref name="startScene"/> (the splash when it is unknown; nothing when null).</summary>
    public static void Setup(Engine e, IReadOnlyList<GameLevel> levels, string? startScene)
    {
        GameTags.ConfigureLayerMatrix(e);
        GameStatics.Attach(e);
        BindPad(e.Input);
        // Build index 0: the game starts on the splash screen, which leads to the saved resume level.
        e.Scenes.Register(SplashScene.Name, en => SplashScene.Build(en, levels));
        var slots = Slots.GetOrCreateValue(e);
        foreach (var level in levels)
        {
            var slot = new LevelSlot { Level = level };
            slots[level.Code] = slot;
            // Templates are made on the first visit and kept: a level's tuning changes only when it is replaced.
            e.Scenes.Register(level.Code, _ => LevelScene.Build(slot.Level, slot.Templates ??= new GameTemplates(slot.Level.Tuning)));
        }
        e.Scenes.Register(DemoScene.Name, DemoScene.Build);
        if (startScene == null) return;
        e.Scenes.LoadNow(e.Scenes.Contains(startScene) ? startScene : e.Scenes.NameOf(0));
    }

    private sealed class LevelSlot
    {
        public required GameLevel Level;
        public GameTemplates? Templates;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Dictionary<string, LevelSlot>> Slots = new();

    /// <summary>
    /// From the next load of the scene <paramref name="code"/> on, it is built from <paramref name="level"/> (a level
    /// file saved again while it is watched). False when <see cref="Setup(Engine, IReadOnlyList{GameLevel}, string?)"/>
    /// registered no level of that code on this engine.
    /// </summary>
    public static bool ReplaceLevel(Engine e, string code, GameLevel level)
    {
        if (!Slots.TryGetValue(e, out var slots) || !slots.TryGetValue(code, out var slot)) return false;
        slot.Level = level;
        slot.Templates = null;
        return true;
    }

    /// <summary>
    /// The pad plays as the keys: A uses (E), Start is the menu (Escape), Y switches manual aim (Q), X leaves a
    /// cleared level (R), Back restarts the level (Backspace). In menus the D-pad or the left stick chooses a button and A clicks it.
    /// </summary>
    public static void BindPad(InputState input)
    {
        input.BindPadButton(PadButton.A, Key.E);
        input.BindPadButton(PadButton.X, Key.R);
        input.BindPadButton(PadButton.Start, Key.Escape);
        input.BindPadButton(PadButton.Y, Key.Q);
        input.BindPadButton(PadButton.Back, UICtrl.RestartKey);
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
        yield return new("lives", Respawner.respawner.IsAlive() ? Respawner.respawner!.playerLives : null);
        var root = torso?.Parent;
        yield return new("health", root?.gameObject.GetComponent<CharacterData>()?.charData.curHealth);
        var weapon = root?.gameObject.GetComponent<Weapon>();
        yield return new("ammo", weapon?.weaponData.curAmmo);
        yield return new("gun", weapon?.selectedGun?.gunName);
        yield return new("kills", FightTally.kills);
        yield return new("deaths", FightTally.deaths);
        yield return new("shots", FightTally.shots);
        yield return new("hits", FightTally.hits);
        foreach (var kv in LevelObjectCounts.Summary(e)) yield return kv;
    }
}
