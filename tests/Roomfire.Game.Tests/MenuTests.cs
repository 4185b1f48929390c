/*
 * Drives the in-game menu through key presses, clicks and direct calls, then reads which panels
 * show, whether time runs, how the cover fades and what is stored. MenuScene sets up the engine, a
 * fresh data folder and the level scenes, and the tests share its helpers for input. Game state is
 * reached through statics such as UICtrl.ui, GameMaster.gm and DataManager.dm, which belong to the
 * running scene, so they are read again after a reload. MenuScene must be disposed to release its
 * data folder.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// Level scenes with the real interface, hub and catalogue templates and no characters: the catalogue's first,
/// second and last levels, after a stand-in splash at build index 0. <see cref="enemies"/> enemy markers keep a
/// level uncleared. Save files go to a fresh folder per scene.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    public readonly Engine engine;
    public readonly GameTemplates templates;
    public const string First = "very_beginner", Second = "dualism", Last = "round_arena";
    private readonly IDisposable dataDir;
    /// <summary>
    /// Read each time a level scene is built, so a change takes effect at the next load, not in the
    /// running scene.
    /// </summary>
    public int enemies;
    /// <summary>
    /// Gets the level's name on each build, so a reload of the same level shows up as a second
    /// entry.
    /// </summary>
    public readonly List<string> built = new();

    /// <summary>
    /// The order matters: static state is reset and the scenes are registered, then beforeFirst may
    /// prepare stored data in the fresh folder, and only then is the first level loaded. The last
    /// frame lets the scene start before its enemies are counted.
    /// </summary>
    public MenuScene(int enemies = 1, Action<MenuScene>? beforeFirst = null)
    {
        this.enemies = enemies;
        engine = GameFixture.NewEngine();
        dataDir = TestDataFolder.Fresh(out _);
        // Pause, focus and time scale are static and outlive a test, so a paused or unfocused test
        // before this one would otherwise carry over.
        AudioListener.pause = false;
        Platform.Core.App.IsFocused = true;
        Time.timeScale = 1f;
        templates = new GameTemplates(new LevelTuning());
        engine.Scenes.Register("splash", _ => { });
        foreach (var name in new[] { First, Second, Last })
            engine.Scenes.Register(name, _ =>
            {
                built.Add(name);
                SceneObject.Instantiate(templates.Bootstrap(enemySpawnerIsOn: false), Vector3.Zero);
                SceneObject.Instantiate(templates.LevelCatalogue, Vector3.Zero);
                // Uses the field, not the constructor's parameter of the same name, so the count
                // current at the time of the load applies.
                for (int i = 0; i < this.enemies; i++) new SceneObject("enemy" + i) { Tag = GameTags.Enemy };
            });
        beforeFirst?.Invoke(this);
        engine.Scenes.LoadNow(First);
        engine.Frame(0.02f);
        CharacterMaster.cm!.FindEnemies();
    }

    public UICtrl Ui => UICtrl.ui!;
    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>
    /// Press and release each get their own frame, so the game sees the key held for one frame and
    /// then let go.
    /// </summary>
    public void Key(Key k)
    {
        engine.Input.PushKeyDown(k);
        engine.Frame(0.02f);
        engine.Input.PushKeyUp(k);
        engine.Frame(0.02f);
    }

    /// <summary>Clicks the middle of the named button of the interface, as a player would.</summary>
    public void Click(string path)
    {
        // The path is made of object names below the interface root, not of the texts on the
        // buttons. A wrong path throws and a hidden button fails, so a step can't pass by doing
        // nothing.
        var o = Ui.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path);
        Assert.True(o.ActiveInHierarchy, path + " is not shown");
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        float x = r.x + r.width / 2, y = r.y + r.height / 2;
        engine.Input.PushPointerDown(x, y);
        engine.Frame(0.02f);
        engine.Input.PushPointerUp(x, y);
        engine.Frame(0.02f);
    }

    /// <summary>
    /// The first frame lets the removals take effect before FindEnemies counts again; the second
    /// lets the rest of the scene act on the new count.
    /// </summary>
    public void ClearEnemies()
    {
        foreach (var e in SceneObject.FindGameObjectsWithTag(GameTags.Enemy)) SceneObject.Destroy(e);
        engine.Frame(0.02f);
        CharacterMaster.cm!.FindEnemies();
        engine.Frame(0.02f);
    }

    public void Dispose() => dataDir.Dispose();
}

/// <summary>
/// Checks which panels each key or button leads to, and that time and character rotation stop while
/// the menu is open.
/// </summary>
public class MenuFlowTests
{
    private const string Panels = "menu menuBtns levelScroll sure endGame bottomBtns playerInfo";

    /// <summary>
    /// Names the visible panels in the fixed order of the array, so expected strings must use that
    /// order too. A panel that is active under a hidden parent is left out, which is why closing
    /// "menu" also drops the panels inside it.
    /// </summary>
    private static string ShownPanels(MenuScene s)
    {
        var u = s.Ui;
        var all = new (string name, SceneObject? o)[]
        {
            ("menu", u.menu), ("menuBtns", u.menuBtns), ("levelScroll", u.levelScroll), ("sure", u.sure),
            ("endGame", u.endGame), ("bottomBtns", u.bottomBtns), ("playerInfo", u.playerInfo),
        };
        return string.Join(" ", all.Where(p => s.Shown(p.o)).Select(p => p.name));
    }

    // Steps: Escape and L are keys; the others are clicks on the menu's buttons.
    [Theory]
    [InlineData("", "playerInfo", 1f)]
    [InlineData("Esc", "menu menuBtns bottomBtns", 0f)]
    [InlineData("Esc Esc", "playerInfo", 1f)]
    [InlineData("Esc continue", "playerInfo", 1f)]
    [InlineData("Esc levels", "menu levelScroll bottomBtns", 0f)]
    [InlineData("Esc levels Esc", "menu menuBtns bottomBtns", 0f)]
    [InlineData("Esc levels back", "menu menuBtns bottomBtns", 0f)]
    [InlineData("L", "menu endGame bottomBtns", 0f)]
    [InlineData("L Esc", "menu menuBtns bottomBtns", 0f)]
    [InlineData("L menu", "menu menuBtns bottomBtns", 0f)]
    [InlineData("Esc quit", "menu sure", 0f)]
    [InlineData("Esc quit no", "menu menuBtns bottomBtns", 0f)]
    [InlineData("Esc quit Esc", "playerInfo", 1f)]
    [InlineData("Esc quit Esc Esc", "menu menuBtns bottomBtns", 0f)]
    [InlineData("Esc quit Esc L", "menu endGame bottomBtns", 0f)]
    [InlineData("Esc levels Esc Esc L", "menu endGame bottomBtns", 0f)]
    [InlineData("Esc L", "menu menuBtns bottomBtns", 0f)]
    [InlineData("pause", "menu menuBtns bottomBtns", 0f)]
    public void Keys_and_buttons_move_between_the_panels(string steps, string shown, float timeScale)
    {
        using var s = new MenuScene();
        s.engine.Frames(40); // past the fade-in
        // An empty string gives no steps, so the first case checks the untouched scene. The longer
        // cases pin down where a key depends on the panel: Escape from "sure" returns to the game,
        // while "no" returns to the menu buttons, and L does nothing while the menu buttons show.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "Esc": s.Key(Key.Escape); break;
                case "L": s.Key(Key.L); break;
                case "pause": s.Click("pauseBtn"); break;
                // These three buttons share a parent and are named like their steps, so the step
                // completes the path.
                case "continue" or "levels" or "quit": s.Click("menu/panel/menuBtns/" + step); break;
                case "back": s.Click("menu/panel/levelScroll/back"); break;
                case "no": s.Click("menu/panel/sure/no"); break;
                case "menu": s.Click("menu/panel/endGame/menu"); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(shown, ShownPanels(s));
        Assert.Equal(timeScale, s.engine.Time.TimeScale);
        // Rotation must be frozen exactly when time stands still, or the character could turn
        // behind the menu.
        Assert.Equal(timeScale == 0f, Character.freezeRotation);
        Assert.Contains("menu", Panels);
    }

    [Fact]
    public void Clean_screen_stays_paused_without_the_menu_and_Escape_brings_menu_and_readout_back()
    {
        using var s = new MenuScene();
        s.engine.Frames(40);
        s.Key(Key.Escape);
        // The first DevArmingCount clicks only arm the switch and one more turns it on. A further
        // click would turn it off again, so the count must be exact.
        for (int i = 0; i < UICtrl.DevArmingCount + 1; i++) s.Click("menu/version");
        var fps = GameMaster.gm!.GetComponent<DrawFPS>()!;
        Assert.True(s.Ui.isDev && fps.enabled && s.Shown(s.Ui.screenModeBtn));
        s.Click("menu/bottomBtns/clean screen");
        // The panels look as they do in play, but time must stay at 0 and rotation frozen, which
        // the next checks tell apart from a closed menu.
        Assert.Equal("playerInfo", ShownPanels(s));
        Assert.False(fps.enabled);
        Assert.Equal(0f, s.engine.Time.TimeScale);
        Assert.True(Character.freezeRotation);
        s.Key(Key.Escape);
        Assert.True(s.Shown(s.Ui.menuBtns));
        Assert.True(fps.enabled);
    }

    [Fact]
    public void A_menu_opened_while_the_level_fades_in_is_drawn_above_the_still_cover()
    {
        using var s = new MenuScene();
        // Escape is pressed soon after the load, while the cover is still mostly opaque. Pausing
        // stops the fade, so 60 more frames must leave it above half.
        s.Key(Key.Escape);
        s.engine.Frames(60);
        Assert.True(s.Ui.startMenu!.ActiveSelf && s.Ui.clr.a > 0.5f);
        var items = new List<UiDrawItem>();
        s.engine.Ui.BuildDrawList(s.engine, items);
        var cover = s.Ui.startMenu.GetComponent<UIImage>()!;
        var coverAt = items.FindIndex(i => i.sprite == cover.sprite && i.color == cover.DrawColor);
        var continueAt = items.FindIndex(i => i.text == "continue");
        // A later item in the list is drawn on top, so the cover must come before the "continue"
        // text. The lower bound of 0 also catches a cover that was not found, for which FindIndex
        // gives -1.
        Assert.InRange(coverAt, 0, continueAt - 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bottom_row_of_the_menu_is_centred_on_the_buttons_it_shows(bool developer)
    {
        using var s = new MenuScene();
        var u = s.Ui;
        s.Key(Key.Escape);
        // Runs DevArmingCount + 1 calls, the number that turns developer mode on, which adds a
        // button to the row.
        if (developer) for (int i = 0; i <= UICtrl.DevArmingCount; i++) u.DevMode();
        Assert.Equal(developer, s.Shown(u.screenModeBtn));
        // The row is measured a frame after the switch, so its layout has taken in the added
        // button.
        s.engine.Frame(0.02f);
        var items = new List<UiDrawItem>();
        s.engine.Ui.BuildDrawList(s.engine, items);
        var shown = u.bottomBtns!.transform.Children.Where(c => c.gameObject.ActiveSelf)
            .Select(c => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        // Guards the check below, which a row of too few buttons could pass without showing
        // anything.
        Assert.True(shown.Count >= 5, $"{shown.Count} buttons in the row");
        float left = shown.Min(r => r.x), right = shown.Max(r => r.xMax);
        float screen = s.engine.Rendering.ScreenWidth;
        // Centred means equal gaps at both sides, to within one unit: a row from 250 to 550 on a
        // screen 800 wide has 250 on the left and 800 - 550 = 250 on the right.
        Assert.Equal(screen - right, left, 1f);
    }

    [Fact]
    public void Developer_mode_needs_the_arming_run_once_per_scene()
    {
        using var s = new MenuScene();
        var u = s.Ui;
        // These calls use up the arming run. After it each call simply flips the mode: on, off,
        // on, with no second run in the same scene.
        for (int i = 0; i < UICtrl.DevArmingCount; i++) u.DevMode();
        Assert.False(u.isDev);
        u.DevMode();
        Assert.True(u.isDev && GameMaster.gm!.drawFps);
        u.DevMode();
        Assert.False(u.isDev || GameMaster.gm!.drawFps || s.Shown(u.screenModeBtn));
        u.DevMode();
        Assert.True(u.isDev);
    }

    [Fact]
    public void Retry_reloads_the_running_scene_and_a_level_list_load_resumes_time()
    {
        using var s = new MenuScene();
        s.engine.Frames(40);
        s.Key(Key.Escape);
        s.Click("menu/panel/menuBtns/retry");
        // The first entry is the load in the constructor, the second the retry.
        Assert.Equal(new[] { MenuScene.First, MenuScene.First }, s.built);
        // The menu had set the time scale to 0, so a reload that kept it would start the level
        // frozen.
        Assert.Equal(1f, s.engine.Time.TimeScale);
        Assert.False(Character.freezeRotation);
        s.Key(Key.Escape);
        s.Ui.LoadScene(MenuScene.Last);
        s.engine.Frame(0.02f);
        Assert.Equal(MenuScene.Last, s.engine.Scenes.ActiveName);
        Assert.Equal(1f, s.engine.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_opens_the_menu_once()
    {
        using var s = new MenuScene();
        s.engine.Frames(40);
        // Only the moment of losing focus may open the menu. If the game reacted to being
        // unfocused on each frame, the menu would open again after Escape closes it below.
        Platform.Core.App.IsFocused = false;
        s.engine.Frame(0.02f);
        Assert.True(s.Shown(s.Ui.menuBtns));
        s.Key(Key.Escape); // the player closes it while still away: it stays closed
        s.engine.Frames(3);
        Assert.False(s.Shown(s.Ui.menu));
        Platform.Core.App.IsFocused = true;
        s.engine.Frames(3);
        Assert.False(s.Shown(s.Ui.menu));
    }
}

/// <summary>
/// Times the cover's fades and the blinking button by counting frames of a known length.
/// </summary>
public class MenuFadeTests
{
    [Fact]
    public void The_cover_fades_in_over_about_0_63_s_then_goes_away()
    {
        using var s = new MenuScene();
        var u = s.Ui;
        // Counts frames until the cover is switched off, taken as 1/60 s each: 36 to 42 frames fit
        // the range.
        int n = s.engine.FramesUntil(() => !u.startMenu!.ActiveSelf);
        Assert.InRange(n / 60f, 0.6f, 0.7f);
    }

    [Fact]
    public void A_fade_to_dark_takes_about_0_63_s_and_stands_still_while_paused()
    {
        using var s = new MenuScene();
        var u = s.Ui;
        s.engine.Frames(40);
        // Starts the fade to dark, as the end of a level would need it.
        u.ending = true;
        s.engine.Frames(10, 1f / 60f);
        float alpha = u.clr.a;
        u.MenuButton();
        s.engine.Frames(60, 1f / 60f);
        Assert.Equal(alpha, u.clr.a);
        Assert.False(u.dark);
        u.ReturnButton();
        // The 10 frames before the pause count, the 60 paused ones don't. The total must be 38 to
        // 42 frames, so the fade has to go on from where it stopped and not start over.
        int n = 10 + s.engine.FramesUntil(() => u.dark);
        Assert.InRange(n / 60f, 0.62f, 0.7f);
        Assert.True(u.startMenu!.ActiveSelf);
    }

    [Fact]
    public void The_leave_level_button_swaps_its_colours_every_0_3_s()
    {
        using var s = new MenuScene();
        var u = s.Ui;
        u.exitLevelBtn!.SetActive(true);
        var first = u.bg!.color;
        var swaps = new List<int>();
        var last = first;
        // 120 frames of 0.01 s make 1.2 s, room for three swaps near frames 31, 62 and 93.
        for (int f = 1; f <= 120; f++)
        {
            s.engine.Frame(0.01f);
            if (u.bg.color != last) { swaps.Add(f); last = u.bg.color; }
        }
        // 0.3 s of countdown, then the swap in the next frame (frames of 0.01 s).
        Assert.True(swaps.Count >= 3);
        Assert.InRange(swaps[0], 30, 32);
        // Compares neighbouring swaps, so a drift in the countdown shows even when the first swap
        // came on time.
        Assert.All(swaps.Zip(swaps.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 30, 32));
        Assert.Equal(0.75f, u.bg.color.a);
        Assert.Equal(1f, u.img!.color.a);
    }
}

/// <summary>
/// Checks that sound and difficulty reach the stored options. Mind the name soundPause: true means
/// the sound is on, the reverse of AudioListener.pause.
/// </summary>
public class MenuSettingsTests
{
    [Fact]
    public void A_first_start_turns_the_sound_on_and_stores_it()
    {
        using var s = new MenuScene();
        Assert.False(AudioListener.pause);
        Assert.Equal("sound: yes", s.Ui.soundText!.text);
        var dm = DataManager.dm!;
        // Sets the field to the opposite first, so the true read back can only come from what the
        // start stored.
        dm.soundPause = false;
        dm.LoadOptions();
        Assert.True(dm.soundPause);
        Assert.False(dm.noData);
    }

    [Fact]
    public void A_stored_muted_switch_starts_muted_and_one_tap_unmutes()
    {
        // Stores the sound as off in the fresh folder before the first level loads, so the level's
        // own start has to pick it up.
        using var s = new MenuScene(beforeFirst: m =>
        {
            var o = new SceneObject("dm");
            var dm = o.AddComponent<DataManager>();
            dm.soundPause = false;
            dm.SaveOptions();
        });
        Assert.True(AudioListener.pause);
        Assert.Equal("sound: no", s.Ui.soundText!.text);
        s.engine.Frames(40);
        s.Key(Key.Escape);
        // "sound: yes" is the name of the button object and stays the same, though its text reads
        // "sound: no" at this point.
        s.Click("menu/bottomBtns/sound: yes");
        Assert.False(AudioListener.pause);
        Assert.Equal("sound: yes", s.Ui.soundText.text);
        DataManager.dm!.LoadOptions();
        Assert.True(DataManager.dm.soundPause);
    }

    [Theory]
    [InlineData("easy", 0)]
    [InlineData("normal", 1)]
    [InlineData("hard", 2)]
    public void Difficulty_buttons_store_and_light_the_choice(string button, int value)
    {
        using var s = new MenuScene();
        s.engine.Frames(40);
        s.Key(Key.Escape);
        s.Click("menu/bottomBtns/" + button);
        var dm = DataManager.dm!;
        // -1 is none of the three choices, so the value found after loading must come from
        // storage.
        dm.difficulty = -1;
        dm.LoadOptions();
        Assert.Equal(value, dm.difficulty);
        // Goes through all three buttons, so the chosen one must be lit and the other two must
        // not.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == value ? s.Ui.difficultyOn : s.Ui.difficultyOff, s.Ui.difficultyBtns[i].color);
    }
}
