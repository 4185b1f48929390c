/*
 * Plays the game's flow frame by frame through simulated input: clearing a level and moving on,
 * the splash, the start scene list and the pad, with the frame rate readout and the screenshot key
 * beside them. Most tests push a key, pointer or pad state, run frames, then read public fields,
 * the active scene or the interface's draw list. Input takes effect when a frame runs, so a press
 * needs a frame, and a second press needs a release and a frame between. Singletons such as
 * LoadNextLevel.load and UICtrl.ui belong to the scene last built, so a test that crosses a scene
 * change keeps its own reference.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// Covers the way out of a level: an empty enemy list sets messageOn, the clear text runs, then the
/// button or R starts the fade, and a dark screen brings the load. The last level shows the end
/// panel in place of the fade.
/// </summary>
public class LevelCompletionTests
{
    [Fact]
    public void A_level_with_no_enemy_from_the_first_frame_types_STAGE_CLEAR_at_once()
    {
        using var s = new MenuScene(enemies: 0);
        Assert.True(LoadNextLevel.load!.messageOn);
        Assert.Equal(LoadNextLevel.StageClear, LevelCtrl.levelCtrl!.stageClearTxtComp!.wordStr);
        Assert.True(s.Ui.stageClearTxt!.ActiveSelf);
    }

    /// <summary>
    /// Follows the whole sequence with an enemy present at first, so that each stage can be seen to
    /// wait for the one before it.
    /// </summary>
    [Fact]
    public void The_leave_level_button_waits_for_the_text_then_R_fades_and_loads_the_next_level_once()
    {
        using var s = new MenuScene();
        var load = LoadNextLevel.load!;
        var u = s.Ui;
        // Enemies are still alive during these frames, so the message must not start by itself.
        s.engine.Frames(5);
        Assert.False(load.messageOn);
        s.ClearEnemies();
        Assert.True(load.messageOn);
        s.engine.Frames(5);
        Assert.False(u.exitLevelBtn!.ActiveSelf); // the text still runs
        u.stageClearTxt!.SetActive(false); // what the title does when its message has run
        s.engine.Frame(0.02f);
        Assert.True(u.exitLevelBtn.ActiveSelf && load.exitLevelBtnDone);

        // The second press arrives when the load has already started and must not start another;
        // the list of built scenes at the end would show a third entry if it did.
        s.Key(Key.R);
        s.Key(Key.R);
        Assert.True(load.loadStarted && u.ending);
        // Gives the fade up to 120 frames, two seconds at 60 a second, and stops as soon as the
        // scene changes. The ten frames after it leave time for a repeated load to show.
        for (int i = 0; i < 120 && s.engine.Scenes.ActiveName == MenuScene.First; i++) s.engine.Frame(1f / 60f);
        s.engine.Frames(10);
        Assert.Equal(MenuScene.Second, s.engine.Scenes.ActiveName);
        Assert.Equal(new[] { MenuScene.First, MenuScene.Second }, s.built);
    }

    [Fact]
    public void The_next_scene_is_asked_for_in_the_first_frame_that_finds_it_dark()
    {
        using var s = new MenuScene(enemies: 0);
        // Held in a local because the load happens inside the next frame; loadingProcess is then
        // read from the object that asked for the scene.
        var load = LoadNextLevel.load!;
        // Sets the end state of the fade by hand, so no R and no waiting is needed: one frame has
        // to be enough to change the scene.
        s.Ui.dark = true;
        s.engine.Frame(0.02f);
        Assert.Equal(MenuScene.Second, s.engine.Scenes.ActiveName);
        Assert.True(load.loadingProcess);
    }

    [Fact]
    public void Enemies_appearing_again_hold_the_R_key_until_the_list_is_empty()
    {
        using var s = new MenuScene(enemies: 0);
        // The tag alone is not enough. FindEnemies rebuilds the list that the R key is checked
        // against, so it has to be called after the object is made.
        new SceneObject("late") { Tag = GameTags.Enemy };
        CharacterMaster.cm!.FindEnemies();
        s.Key(Key.R);
        Assert.False(LoadNextLevel.load!.loadStarted);
        s.ClearEnemies();
        s.Key(Key.R);
        Assert.True(LoadNextLevel.load!.loadStarted);
    }

    /// <summary>
    /// The same click has two outcomes. On an ordinary level it starts the load and the button
    /// goes; on the last level it opens the end panel, starts no load and leaves the button in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leave_level_button_hides_itself_when_clicked_except_on_the_last_level(bool last)
    {
        using var s = new MenuScene(enemies: 0);
        if (last) s.engine.Scenes.LoadNow(MenuScene.Last);
        // Lets the newly loaded scene run its start step, after which isEnd is known.
        s.engine.Frame(0.02f);
        Assert.Equal(last, LevelCtrl.levelCtrl!.isEnd);
        s.Ui.stageClearTxt!.SetActive(false); // the message has run
        s.engine.Frame(0.02f);
        Assert.True(s.Ui.exitLevelBtn!.ActiveSelf);
        s.Click("exitLevelBtn");
        Assert.Equal(last, s.Shown(s.Ui.endGame));
        Assert.Equal(!last, LoadNextLevel.load!.loadStarted);
        Assert.Equal(last, s.Ui.exitLevelBtn.ActiveSelf);
    }

    [Fact]
    public void The_last_level_shows_the_end_panel_each_time_saves_the_first_level_and_never_fades()
    {
        using var s = new MenuScene(enemies: 0);
        s.engine.Scenes.LoadNow(MenuScene.Last);
        s.engine.Frame(0.02f);
        var load = LoadNextLevel.load!;
        Assert.True(LevelCtrl.levelCtrl!.isEnd);
        // The second round proves that the end panel can be closed and opened again, and is not
        // spent after its first use.
        for (int round = 0; round < 2; round++)
        {
            s.Ui.ReturnButton();
            s.Ui.ReturnButton();
            Assert.False(s.Shown(s.Ui.endGame));
            TouchButtons.btns!.NextLevel();
            Assert.True(s.Shown(s.Ui.endGame));
            Assert.Equal(0f, s.engine.Time.TimeScale);
            Assert.False(load.loadStarted || s.Ui.ending);
        }
        // Sixty more frames would be ample for a fade that had been started by mistake to change
        // the scene.
        s.engine.Frames(60);
        Assert.Equal(MenuScene.Last, s.engine.Scenes.ActiveName);
        // The engine is still in the last level, yet activeScene now names the first one, which is
        // what gets saved as the place to continue from.
        Assert.Equal(DataManager.dm!.gameStart, LevelCtrl.levelCtrl!.activeScene);
        // Reads the file again, so the next check is on what was stored and not on what the
        // manager still held in memory.
        DataManager.dm.Load();
        Assert.Equal(DataManager.dm.gameStart, DataManager.dm.saveData!.currentLevel);
    }
}

/// <summary>
/// Checks the readout in three layers: the text and height as plain functions, the smoothed
/// deltaTime over many frames, and the label that ends up in the draw list.
/// </summary>
public class FrameReadoutTests
{
    /// <summary>
    /// 1/60 s is 16.67 ms, shown as 16.7. At 1e-5 s the rate would be 100000, so it is held at
    /// 99999, while 2e-5 s gives 50000 and passes unchanged. A zero time must give the ceiling too,
    /// not an infinite rate.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(0.00125f, "1.3 ms (800 fps)")]
    [InlineData(0.0333f, "33.3 ms (30 fps)")]
    // Paused: nothing measured yet, or decayed far below a microsecond; the rate stops at its ceiling.
    [InlineData(0f, "0.0 ms (99999 fps)")]
    [InlineData(1e-40f, "0.0 ms (99999 fps)")]
    [InlineData(1e-5f, "0.0 ms (99999 fps)")]
    [InlineData(2e-5f, "0.0 ms (50000 fps)")]
    public void Text_has_one_decimal_of_milliseconds_and_a_whole_frame_rate(float dt, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // Under this culture a plain number format would give "16,7 ms". The finally below puts
        // the earlier culture back even when the check fails, so other tests on the thread are not
        // affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a decimal comma must not leak in
        try { Assert.Equal(text, DrawFPS.Text(dt)); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The result is cut to a whole number, not rounded: 1080 * 2 / 100 is 21.6 and gives 21, and
    /// 49 gives 0.98 and so 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 21)]
    [InlineData(720, 14)]
    [InlineData(49, 0)]
    [InlineData(2160, 43)]
    public void Height_is_two_hundredths_of_the_screen(int screen, int height) => Assert.Equal(height, DrawFPS.Height(screen));

    /// <summary>
    /// Five seconds of frames let the smoothed value settle before it is read.
    /// </summary>
    [Fact]
    public void Settles_at_the_frame_rate_and_keeps_showing_it_while_paused()
    {
        var e = GameFixture.NewEngine();
        var fps = new SceneObject("gm").AddComponent<DrawFPS>();
        e.Frames(300, 1f / 60f);
        Assert.Equal("16.7 ms (60 fps)", DrawFPS.Text(fps.deltaTime));
        e.Time.TimeScale = 0f;
        e.Frames(300, 1f / 60f);
        Assert.Equal("16.7 ms (60 fps)", DrawFPS.Text(fps.deltaTime));
        // Time is still stopped here, and the value moves to 33.3 ms all the same, so the readout
        // follows the real frame time and not the scaled one.
        e.Frames(300, 1f / 30f);
        Assert.Equal("33.3 ms (30 fps)", DrawFPS.Text(fps.deltaTime));
    }

    /// <summary>
    /// Finds the first readout among the engine's objects and throws when there is none.
    /// </summary>
    private static DrawFPS fpsOf(Engine e) => e.Objects.Select(o => o.GetComponent<DrawFPS>()).First(f => f != null)!;

    [Fact]
    public void Switched_on_while_paused_it_shows_the_frames_from_its_first_one()
    {
        var e = GameFixture.NewEngine();
        e.Time.TimeScale = 0f;
        new SceneObject("gm").AddComponent<DrawFPS>();
        var items = new List<UiDrawItem>();
        // Looks after 1, 201, 401, 601, 801 and 1001 frames. The first look shows that the average
        // starts at the first frame's time and does not climb from zero; the later ones show that
        // it does not drift during a long pause.
        for (int i = 0; i < 1200; i += 200)
        {
            e.Frames(i == 0 ? 1 : 200, 1f / 60f);
            e.Ui.BuildDrawList(e, items);
            // The same list is passed in each round, so a single item also means that
            // BuildDrawList refills it and does not append.
            Assert.Equal("16.7 ms (60 fps)", Assert.Single(items).text);
        }
    }

    /// <summary>
    /// Two wide screens and a tall one, because the status display's lower edge depends on the
    /// screen size. Screen y grows downwards, so being below the panel means a y of at least its
    /// yMax.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void In_play_it_sits_below_the_status_display_and_at_the_top_without_it(int width, int height)
    {
        var s = new CharacterScene();
        s.engine.Rendering.ScreenWidth = width;
        s.engine.Rendering.ScreenHeight = height;
        GameMaster.gm!.Fps(true);
        // Frames are run after switching the readout on, so it has a measured time before its
        // label is looked up by text.
        s.engine.Frames(3, 1f / 60f);
        var panel = StatusIndicator.status!.panel!.GetScreenRect();
        var items = new List<UiDrawItem>();
        s.engine.Ui.BuildDrawList(s.engine, items);
        var label = items.Single(i => i.text == DrawFPS.Text(fpsOf(s.engine).deltaTime));
        Assert.True(label.rect.y >= panel.yMax, $"the readout at y {label.rect.y} overlaps the status display down to {panel.yMax}");
        Assert.True(label.rect.y < height / 3f, "the readout left the top corner");
        // No frame runs between hiding the panel and building the list again, so the label's place
        // has to be worked out when the list is built.
        StatusIndicator.status.panel.gameObject.SetActive(false);
        s.engine.Ui.BuildDrawList(s.engine, items);
        Assert.Equal(0f, items.Single(i => i.kind == UiDrawKind.Text && i.text != null && i.text.EndsWith("fps)")).rect.y);
    }

    /// <summary>
    /// Compares references, not contents: while the figures stay the same, the readout must hand
    /// out the same string object and not make a new one per frame.
    /// </summary>
    [Fact]
    public void Steady_frames_reuse_the_text()
    {
        var e = GameFixture.NewEngine();
        new SceneObject("gm").AddComponent<DrawFPS>();
        // A long run first, because while the average is still moving the text may change and a
        // new string would be right.
        e.Frames(400, 1f / 60f);
        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        var first = items[0].text;
        e.Frames(5, 1f / 60f);
        e.Ui.BuildDrawList(e, items);
        Assert.Same(first, items[0].text);
        Assert.Equal("16.7 ms (60 fps)", first);
    }

    [Fact]
    public void Draws_one_label_in_the_top_left_with_the_height_as_its_size()
    {
        var e = GameFixture.NewEngine();
        e.Rendering.ScreenWidth = 1920;
        e.Rendering.ScreenHeight = 1080;
        new SceneObject("gm").AddComponent<DrawFPS>();
        e.Frames(3, 1f / 60f);
        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        var label = Assert.Single(items);
        Assert.Equal(DrawFPS.Text(fpsOf(e).deltaTime), label.text);
        // The label spans the full width and is 21 high, the cut-down two hundredths of 1080; the
        // same 21 is used as font size.
        Assert.Equal(new RectF(0, 0, 1920, 21), label.rect);
        Assert.Equal(21f, label.fontSize);
        Assert.Equal(TextAnchor.UpperLeft, label.alignment);
        Assert.Equal(DrawFPS.TextColor, label.color);
    }
}

/// <summary>
/// Covers the file name, which is a plain function, and the request made by the K key when there is
/// no window to capture.
/// </summary>
public class ScreenshotTests
{
    [Fact]
    public void Name_holds_the_size_and_the_local_time_inside_the_screenshots_folder()
    {
        const string format = "yyyy-MM-dd_HH-mm-ss";
        // The local time of the call: between the clock read just before and just after (this format sorts as text).
        var before = Platform.Core.App.LocalNowFormatted(format);
        var name = Screenshot.ScreenShotName(2550, 3300);
        var after = Platform.Core.App.LocalNowFormatted(format);
        var folder = Platform.Core.App.DataPath.TrimEnd('/', '\\') + "/screenshots/";
        Assert.StartsWith(folder, name);
        // The pattern is anchored at both ends, so nothing may stand before or after the size and
        // the time. Cutting off the folder by its length relies on the StartsWith check above it.
        var m = Regex.Match(name[folder.Length..], @"^screen_2550x3300_(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})\.png$");
        Assert.True(m.Success, name);
        var stamp = m.Groups[1].Value;
        Assert.True(DateTime.TryParseExact(stamp, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out _), stamp);
        // The second can change between the clock reads, so the stamp is held between the two and
        // not compared with one of them.
        Assert.True(string.CompareOrdinal(before, stamp) <= 0 && string.CompareOrdinal(stamp, after) <= 0, $"{before} <= {stamp} <= {after}");
        // The overload that is given the time puts its arguments in unchanged, even a negative
        // size, so the name can be checked exactly.
        Assert.EndsWith("screen_7x-1_2026-01-02_03-04-05.png", Screenshot.ScreenShotName(7, -1, "2026-01-02_03-04-05"));
    }

    [Fact]
    public void K_without_a_window_is_said_once_and_the_request_dropped()
    {
        var e = GameFixture.NewEngine();
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        var shot = cam.AddComponent<Screenshot>();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            for (int i = 0; i < 3; i++)
            {
                // Each round releases the key and runs a frame, so that the next push counts as a
                // new press and not as a held key.
                e.Input.PushKeyDown(Key.K);
                e.Frame(0.02f);
                e.Input.PushKeyUp(Key.K);
                e.Frame(0.02f);
            }
            // A fourth request, made directly and not by key. It must neither add a log line nor
            // leave takeHiResShot set, which would carry the request into later frames.
            shot.TakeHiResShot();
            e.Frame(0.02f);
        }
        Assert.Single(lines);
        Assert.Contains("not possible", lines[0]);
        Assert.False(shot.takeHiResShot);
        Assert.Equal((2550, 3300), (shot.resWidth, shot.resHeight));
    }
}

public class SplashTests
{
    /// <summary>
    /// Loads the real splash, with two level scenes that do nothing but note their name in built,
    /// so a test sees which level was started and how often. The callback runs after these are
    /// registered and before the splash loads, which lets a test add scenes of its own.
    /// </summary>
    private static (Engine e, MenuManager mm, List<string> built) Splash(Action<Engine>? before = null)
    {
        var e = GameFixture.NewEngine();
        var built = new List<string>();
        e.Scenes.Register(SplashScene.Name, SplashScene.Build);
        foreach (var n in new[] { "very_beginner", "dualism" }) e.Scenes.Register(n, _ => built.Add(n));
        before?.Invoke(e);
        e.Scenes.LoadNow(SplashScene.Name);
        var mm = SceneObject.Find("Splash")!.GetComponent<MenuManager>()!;
        return (e, mm, built);
    }

    [Fact]
    public void Cover_fades_out_in_a_third_of_a_second_a_tap_fades_it_in_and_the_first_level_loads()
    {
        using var data = TestDataFolder.Fresh(out _);
        {
            var (e, mm, built) = Splash();
            // A tap during the fade-out is ignored.
            e.Input.PushPointerDown(640, 360);
            e.Frame(1f / 60f);
            e.Input.PushPointerUp(640, 360);
            // Adds the frame already run with the tap. The range allows 20 to 24 frames at 60 a
            // second.
            int n = 1 + e.FramesUntil(() => mm.gotLogo);
            Assert.InRange(n / 60f, 0.33f, 0.4f);
            Assert.False(mm.startGame);
            // Half a second with no input: if the early tap had been remembered, the level would
            // load within this time.
            e.Frames(30, 1f / 60f);
            Assert.Empty(built);

            e.Input.PushPointerDown(640, 360);
            e.Frame(1f / 60f);
            e.Frames(20, 1f / 60f); // held: the fade back in waits
            Assert.True(mm.startGame);
            // After 20 held frames the cover is still fully clear, so the fade back in is tied to
            // the release and not to the press.
            Assert.True(mm.clr.a <= 0f);
            e.Input.PushPointerUp(640, 360);
            int back = e.FramesUntil(() => built.Count > 0);
            Assert.InRange(back / 60f, 0.33f, 0.42f);
            Assert.Equal(new[] { "very_beginner" }, built);
            Assert.NotNull(DataManager.dm);
        }
    }

    /// <summary>A resume point that is not a level: one removed since, the splash itself, the demo, a stray name.</summary>
    [Theory]
    [InlineData("gone")]
    [InlineData("splash")]
    [InlineData("demo")]
    [InlineData("\u001b]0;owned\u0007")]
    public void A_resume_point_naming_no_level_starts_a_new_game_logged_once(string resume)
    {
        using var data = TestDataFolder.Fresh(out _);
        {
            // Registers "demo" so that it is a scene the engine could load. Being registered must
            // not be enough for a resume point: it has to be a level as well.
            var (e, mm, built) = Splash(e => e.Scenes.Register("demo", _ => { }));
            e.Frame(1f / 60f);
            // Replaces the progress after the splash has started, so the manager in memory does
            // not know of it until Start reads the file again.
            File.WriteAllBytes(DataManager.dm!.LevelsPath, SaveFormat.WriteProgress(new SaveData
            {
                currentLevel = resume,
                levelsData = new LevelData?[] { new() { code = "very_beginner", title = "Very beginner", isActive = true } },
            }));
            var lines = new List<string>();
            using (Log.Capture(lines.Add))
            {
                mm.Start(); // what the splash shows, read again from this file
                Assert.Equal("continue: Very beginner", mm.resumeText!.text);
                // Sets the state that a finished fade-out, a tap and a full cover would leave, so
                // that three frames are enough to start the level.
                mm.gotLogo = mm.startGame = true;
                mm.clr.a = 1f;
                e.Frames(3, 1f / 60f);
            }
            Assert.Equal(new[] { "very_beginner" }, built);
            var line = Assert.Single(lines);
            // The log must show the name in its quoted form. The last case holds an escape
            // character, which must not reach the log raw, where a terminal could act on it.
            Assert.Contains(Quote.Double(resume), line);
            Assert.DoesNotContain('\u001b', line);
        }
    }
}

/// <summary>
/// Checks what GameEntry sets up: the scene order, the start scene and the pad's keys, then the
/// menu played through those keys.
/// </summary>
public class GameStartTests
{
    [Fact]
    public void The_splash_is_build_index_0_then_the_levels_in_order_then_the_demo()
    {
        var e = GameFixture.NewEngine();
        var levels = GameEntry.LoadLevels();
        GameEntry.Setup(e, levels, startScene: null);
        var names = Enumerable.Range(0, e.Scenes.Count).Select(e.Scenes.NameOf).ToList();
        Assert.Equal(GameEntry.SceneNames(levels), names);
        Assert.Equal(SplashScene.Name, names[0]);
        Assert.Equal(GameEntry.FirstScene, names[1]);
        Assert.Equal("demo", names[^1]);
        // An unknown start scene falls back to the splash. The engine is made inline, so it is
        // reached through Engine.Current, which is the latest one created.
        GameEntry.Setup(GameFixture.NewEngine(), levels, "no such scene");
        Assert.Equal(SplashScene.Name, Engine.Current.Scenes.ActiveName);
    }

    /// <summary>
    /// One pushed pad state and one frame have to be enough for the bound key to read as newly
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData(PadButton.A, Key.E)]
    [InlineData(PadButton.Start, Key.Escape)]
    [InlineData(PadButton.Y, Key.Q)]
    [InlineData(PadButton.X, Key.R)]
    public void Pad_buttons_press_the_game_keys(PadButton button, Key key)
    {
        var e = GameFixture.NewEngine();
        GameEntry.BindPad(e.Input);
        e.Input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, button));
        e.Frame(0.02f);
        Assert.True(e.Input.GetKeyDown(key));
    }

    [Fact]
    public void Start_on_the_pad_opens_and_closes_the_menu()
    {
        using var s = new MenuScene();
        GameEntry.BindPad(s.engine.Input);
        s.engine.Frames(40);
        // A press is a frame with the button down and a frame with it up. Without the second, the
        // next Start would look like the same button still held and the menu would not close.
        void Press()
        {
            s.engine.Input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, PadButton.Start));
            s.engine.Frame(0.02f);
            s.engine.Input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, PadButton.None));
            s.engine.Frame(0.02f);
        }
        Press();
        Assert.True(s.Shown(s.Ui.menuBtns));
        Press();
        Assert.False(s.Shown(s.Ui.menu));
    }

    [Fact]
    public void In_play_the_d_pad_chooses_no_button_and_A_stays_the_use_key()
    {
        using var s = new MenuScene();
        GameEntry.BindPad(s.engine.Input);
        s.engine.Frames(40);
        // Shows a button that could be chosen, so that the empty selection below comes from being
        // in play and not from having nothing to select.
        s.Ui.exitLevelBtn!.SetActive(true);
        var still = System.Numerics.Vector2.Zero;
        s.engine.Input.PushPad(new PadState(true, still, still, PadButton.DPadDown));
        s.engine.Frame(0.02f);
        Assert.Null(s.engine.Ui.Selected);
        s.engine.Input.PushPad(new PadState(true, still, still, PadButton.A));
        s.engine.Frame(0.02f);
        Assert.True(s.engine.Input.GetKeyDown(Key.E));
    }

    [Fact]
    public void With_the_pad_the_menu_is_played_by_d_pad_and_A()
    {
        using var s = new MenuScene();
        GameEntry.BindPad(s.engine.Input);
        s.engine.Frames(40);
        void Press(PadButton b)
        {
            s.engine.Input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, b));
            s.engine.Frame(0.02f);
            s.engine.Input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, PadButton.None));
            s.engine.Frame(0.02f);
        }
        Press(PadButton.Start);
        Press(PadButton.DPadDown);
        // The first push down after opening the menu picks its top entry; each later push moves
        // one entry on.
        Assert.Equal("continue", s.engine.Ui.Selected!.gameObject.Name); // the pause button under the menu is not chosen
        Press(PadButton.DPadDown);
        Assert.Equal("retry", s.engine.Ui.Selected!.gameObject.Name);
        Press(PadButton.DPadDown);
        Assert.Equal("levels", s.engine.Ui.Selected!.gameObject.Name);
        Press(PadButton.A);
        Assert.True(s.Shown(s.Ui.levelScroll));
        Press(PadButton.DPadDown);
        // Opening the level list with A must not have passed the press on to a level button, so
        // the scene is still the first one.
        Assert.Equal(MenuScene.First, s.engine.Scenes.ActiveName);
        Assert.Same(LevelCtrl.levelCtrl!.btnsList[0]!.GetComponent<UIButton>(), s.engine.Ui.Selected); // the list's first level
        // With the later levels locked, the next entry under the first level is "back"; hidden
        // buttons are stepped over.
        Press(PadButton.DPadDown);
        Assert.Equal("back", s.engine.Ui.Selected!.gameObject.Name);
        Press(PadButton.A);
        Assert.True(s.Shown(s.Ui.menuBtns));
    }
}

public class PadAimTests
{
    /// <summary>
    /// Follows the right stick, the second vector of PadState, through three states: ignored before
    /// manual mode, firing while pushed, and released near the centre.
    /// </summary>
    [Fact]
    public void In_manual_mode_the_right_stick_aims_from_the_character_and_fires_while_pushed()
    {
        var s = new CharacterScene();
        var c = s.Spawn(true, new System.Numerics.Vector3(100, 50, 0));
        var ctrl = c.GetComponent<CharacterCtrl>()!;
        var input = s.engine.Input;
        GameEntry.BindPad(input);
        s.engine.Frame(0.02f);
        void Pad(float x, float y, PadButton b = PadButton.None)
        {
            input.PushPad(new PadState(true, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(x, y), b));
            s.engine.Frame(0.02f);
        }
        Pad(1, 0); // not in manual mode: the stick does nothing
        Assert.False(ctrl.isShoot);
        // Y is bound to the Q key, which switches manual mode on; the empty state after it
        // releases the button.
        Pad(0, 0, PadButton.Y);
        Pad(0, 0);
        Assert.True(ctrl.IsManualShooting);
        Pad(0, 1);
        Assert.True(ctrl.isShoot);
        var from = c.transform.Position;
        Assert.Equal(from.X, ctrl.shootPoint.X, 2);
        // A stick pushed fully up puts the aim point PadAimDistance straight above the character,
        // with X unchanged. Both are compared to two decimals.
        Assert.Equal(from.Y + CharacterCtrl.PadAimDistance, ctrl.shootPoint.Y, 2);
        // The stick seldom rests at exactly zero, so a small offset such as 0.05 on both axes has
        // to count as let go, or firing would not stop.
        Pad(0.05f, 0.05f); // back inside the dead zone: released
        Assert.False(ctrl.isShoot);
    }
}

/// <summary>
/// Plays the same pad bindings from a script file through HeadlessRunner, from the splash to the
/// paused menu, with no test code between frames.
/// </summary>
public class PadHeadlessTests
{
    [Fact]
    public void A_scripted_pad_starts_from_the_splash_and_opens_the_menu()
    {
        // The runner supplies its own engine, so the statics left by earlier tests are cleared
        // here before it starts.
        GameFixture.ResetStatics();
        using var data = TestDataFolder.Fresh(out _);
        // A new Guid in the name keeps runs at the same time from sharing a script. The finally
        // deletes the file even when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"roomfire-pad-{Guid.NewGuid():N}.txt");
        // The cover fades out in a third of a second; A then starts; Start opens the menu in the level.
        File.WriteAllText(path, "0.6 paddown A\n0.7 padup A\n2.5 paddown Start\n2.6 padup Start\n");
        try
        {
            // The 180 frames have to reach past the last script entries, at 2.5 and 2.6 seconds,
            // or the run would end before the menu opens.
            var result = HeadlessRunner.Run(new HeadlessOptions
            {
                Frames = 180, Seed = 7, InputFile = path,
                Setup = e => GameEntry.Setup(e, GameEntry.LoadLevels(), SplashScene.Name),
            });
            Assert.Equal(GameEntry.FirstScene, result.Scene);
            Assert.True(UICtrl.ui!.menu!.ActiveSelf);
            // A stopped clock shows that Start opened the menu as a pause and did not just make it
            // visible.
            Assert.Equal(0f, result.Engine.Time.TimeScale);
        }
        finally { File.Delete(path); }
    }
}
