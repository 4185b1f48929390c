/*
 * Runs LevelCtrl against real scene loads and a real levels.dat in a fresh folder for each test. A
 * test builds a World, may write a progress file first, then calls Enter, which loads a scene and
 * runs one frame so that the catalogue can start. The results are read from the LevelCtrl
 * returned, from the static UICtrl.ui and DataManager.dm, and from the file read back. Those
 * statics are replaced or reused from scene to scene, so a progress file has to be written before
 * the Enter that should see it.
 */
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// The level catalogue in small level scenes (the data manager, an interface with the stage-clear text, the
/// catalogue from the game's own template): unlock rules, the next level, the list's buttons, the title.
/// </summary>
public class LevelCtrlTests
{
    /// <summary>
    /// Taken from the template's own entries, so the index of a code here is also its index in
    /// btnsList and in the saved levelsData. The tests count on 15 entries, with arena_level at 2,
    /// the_base at 3, vertical at 11 and rings at 12.
    /// </summary>
    private static readonly string[] Codes = ProgressionTemplates.CatalogueEntries.Select(e => e.code).ToArray();

    /// <summary>
    /// One engine with its registered scenes, tied to one data folder. Two worlds on the same
    /// folder share levels.dat, which is how a relaunch is played out.
    /// </summary>
    private sealed class World
    {
        public readonly Engine e;
        public readonly string dir;
        private readonly GameTemplates templates = new(new LevelTuning());

        /// <summary>
        /// Without a scene list each catalogue code gets a scene, plus "custom", which is
        /// registered but not in the catalogue. A shorter list stands for levels whose file is
        /// absent. The same Build serves each name, so scenes differ by name alone.
        /// </summary>
        public World(string dir, IEnumerable<string>? scenes = null)
        {
            this.dir = dir;
            e = GameFixture.NewEngine();
            foreach (var code in scenes ?? Codes.Append("custom")) e.Scenes.Register(code, _ => Build());
        }

        /// <summary>
        /// Order matters here: the data manager, the interface and the tagged button list are made
        /// before the catalogue, which is instantiated last and so finds them in place. The clear
        /// text and the list start hidden, so a test that sees them active knows that the catalogue
        /// switched them on.
        /// </summary>
        private void Build()
        {
            SceneObject.Instantiate(templates.DataManager, System.Numerics.Vector3.Zero);
            var ui = new SceneObject("UI") { Tag = GameTags.Ui };
            var ctrl = ui.AddComponent<UICtrl>();
            var stage = ui.AddChild("stageClear");
            var text = stage.AddChild("text");
            text.AddComponent<UIText>();
            text.AddComponent<Title>();
            stage.SetActive(false);
            ctrl.stageClearTxt = stage;
            UICtrl.ui = ctrl;
            var list = ui.AddChild("levelButtons");
            list.Tag = GameTags.LevelButtons;
            list.SetActive(false);
            SceneObject.Instantiate(templates.LevelCatalogue, System.Numerics.Vector3.Zero);
        }

        /// <summary>
        /// LoadNow builds the scene and the single frame runs the catalogue's start step. Without
        /// that frame the unlocking, the buttons and the saved file would not be there to check.
        /// </summary>
        public LevelCtrl Enter(string code)
        {
            e.Scenes.LoadNow(code);
            e.Frame(1 / 60f);
            return LevelCtrl.levelCtrl!;
        }

        /// <summary>A new process: statics gone, the same data folder.</summary>
        public World Relaunch() => new(dir);

        /// <summary>
        /// Reads the file itself, not the manager's memory, so a passing check means that progress
        /// reached the disk. It throws if nothing has been written yet.
        /// </summary>
        public SaveData Saved() => SaveFormat.ReadProgress(File.ReadAllBytes(Path.Combine(dir, "levels.dat")));

        /// <summary>
        /// Gives each title the prefix "saved ", so a test can tell a title read from the file from
        /// the catalogue's own.
        /// </summary>
        public void WriteSaved(string? current, params (string code, bool on)[] entries)
            => File.WriteAllBytes(Path.Combine(dir, "levels.dat"), SaveFormat.WriteProgress(new SaveData
            {
                currentLevel = current,
                levelsData = entries.Select(x => (LevelData?)new LevelData { code = x.code, isActive = x.on, title = "saved " + x.code }).ToArray(),
            }));
    }

    /// <summary>
    /// Lists the codes of the active buttons in catalogue order, whatever order they were unlocked
    /// in. Progress with rings and dualism open therefore reads "dualism rings".
    /// </summary>
    private static string Shown(LevelCtrl c) => string.Join(" ", c.btnsList.Select((b, i) => b.IsAlive() && b!.ActiveSelf ? Codes[i] : null).Where(x => x != null));

    [Fact]
    public void First_launch_unlocks_the_first_level_writes_progress_and_types_its_title()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        var c = w.Enter("very_beginner");

        Assert.Equal(("very_beginner", "dualism", false), (c.activeScene, c.nextScene, c.isEnd));
        Assert.Equal("very_beginner", Shown(c));
        Assert.True(c.btns!.gameObject.ActiveSelf);
        Assert.Equal("UI", c.btns.Parent!.gameObject.Name);
        var saved = w.Saved();
        Assert.Equal("very_beginner", saved.currentLevel);
        Assert.Equal(Codes, saved.levelsData!.Select(l => l!.code));
        // One open flag followed by 14 closed ones: the whole catalogue is written on the first
        // launch, not just the level entered.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 14)), saved.levelsData!.Select(l => l!.isActive));

        Assert.True(UICtrl.ui!.stageClearTxt!.ActiveSelf);
        Assert.Equal("Very beginner", c.stageClearTxtComp!.wordStr);
        // The blank text is as long as the title: "Very beginner" has 13 characters, so 13 spaces.
        Assert.Equal("             ", c.stageClearTxtComp.emptyStr);
        Assert.Equal("Very beginner", c.btnsList[0]!.GetComponentInChildren<UIText>()!.text);
    }

    /// <summary>
    /// Takes both ends of the catalogue and their neighbours. Index 13 still names Codes[14] as
    /// next, while index 14 has no successor, so nextScene is null and isEnd is true.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(14)]
    public void The_last_level_is_the_end_any_other_names_the_one_after_it(int index)
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var c = new World(dir).Enter(Codes[index]);
        Assert.Equal(index == 14, c.isEnd);
        Assert.Equal(index == 14 ? null : Codes[index + 1], c.nextScene);
    }

    [Fact]
    public void A_locked_level_reached_through_the_flow_unlocks_shows_and_is_resumed_after_a_relaunch()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        w.Enter("very_beginner");
        // Jumps from index 0 to index 2, so dualism between them has to stay locked. That gives
        // the flags true, false, true below.
        var c = w.Enter("arena_level");
        Assert.Equal("very_beginner arena_level", Shown(c));
        var saved = w.Saved();
        Assert.Equal("arena_level", saved.currentLevel);
        Assert.Equal(new[] { true, false, true }, saved.levelsData!.Take(3).Select(l => l!.isActive));

        var again = w.Relaunch();
        // Clears the static and loads through a manager made by hand, so the resume point checked
        // next comes from the file and not from the earlier scene's manager.
        DataManager.dm = null;
        var dm = new SceneObject("dm").AddComponent<DataManager>();
        dm.Load();
        Assert.Equal("arena_level", dm.saveData!.currentLevel);
        // Entering the_base unlocks it as well, so its name is taken out before comparing with
        // what was open before the relaunch.
        Assert.Equal("very_beginner arena_level", Shown(again.Enter("the_base")).Replace(" the_base", ""));
    }

    [Fact]
    public void Saved_entries_are_matched_by_code_in_any_order()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        // Writes the catalogue backwards. Matching by position would open the wrong levels, for
        // instance index 2 from the end in place of rings.
        w.WriteSaved("rings", Codes.Reverse().Select(code => (code, code is "rings" or "dualism")).ToArray());
        var c = w.Enter("very_beginner");
        Assert.Equal("very_beginner dualism rings", Shown(c));
        Assert.Equal("Very beginner", c.btnsList[0]!.GetComponentInChildren<UIText>()!.text); // the saved title is not taken
    }

    [Fact]
    public void Entries_missing_from_the_file_keep_their_state_and_unknown_saved_codes_are_skipped_and_logged_once()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        w.WriteSaved("squares", ("old_level", true), ("squares", true));
        var lines = new List<string>();
        LevelCtrl c;
        using (Log.Capture(lines.Add))
        {
            c = w.Enter("horizont");
            Assert.Equal("horizont squares", Shown(c));
            // The second entry meets the same unknown code again; the log must still hold one line
            // about it.
            w.Enter("horizont");
        }
        Assert.Single(lines, l => l.Contains("old_level"));
        var saved = w.Saved();
        Assert.Equal(15, saved.levelsData!.Length);
        // very_beginner was not in the file: its catalogue flag (open) stays, though its button stays as made (hidden).
        Assert.True(saved.levelsData[0]!.isActive);
    }

    [Fact]
    public void A_level_without_a_file_is_left_out_of_the_list_and_skipped_by_the_flow_logged_once()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir, Codes.Where(code => code != "the_base"));
        var lines = new List<string>();
        LevelCtrl c;
        using (Log.Capture(lines.Add))
        {
            c = w.Enter("arena_level");
            // Enters twice so that the single log line below also proves that the message is not
            // repeated per scene load.
            c = w.Enter("arena_level");
        }
        Assert.Equal("go_forwards", c.nextScene);
        Assert.Null(c.btnsList[3]);
        Assert.Equal("[roomfire] level catalogue: no level file for the_base; left out of the level list", Assert.Single(lines));

        // A resume point whose scene is not registered falls back to the first level, while rings,
        // which is registered, is returned as it stands.
        DataManager.dm!.saveData!.currentLevel = "the_base";
        Assert.Equal("very_beginner", DataManager.dm.ResumeScene());
        DataManager.dm.saveData.currentLevel = "rings";
        Assert.Equal("rings", DataManager.dm.ResumeScene());
    }

    [Fact]
    public void With_only_the_first_level_file_the_first_level_is_the_last()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        // The 14 later entries have no scene to go to, so the search for a next level runs off the
        // end of the catalogue and the first level counts as the last.
        var c = new World(dir, new[] { "very_beginner" }).Enter("very_beginner");
        Assert.True(c.isEnd);
        Assert.Null(c.nextScene);
    }

    [Fact]
    public void A_scene_outside_the_catalogue_unlocks_nothing_and_leaves_progress_alone()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        // Makes a progress file first, so the byte comparison after "custom" has something to
        // compare with.
        w.Enter("dualism");
        var before = File.ReadAllBytes(Path.Combine(dir, "levels.dat"));
        var c = w.Enter("custom");
        Assert.Null(c.currentLevelItem);
        Assert.True(c.isEnd);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "levels.dat")));
        Assert.Equal("very_beginner dualism", Shown(c));
    }

    [Fact]
    public void A_level_button_pressed_in_the_paused_menu_resumes_time_and_loads_its_level()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        w.WriteSaved("very_beginner", ("very_beginner", true), ("rings", true));
        var c = w.Enter("very_beginner");
        Time.timeScale = 0f;
        // Index 12 is rings. The click only queues the load: LoadPending is true at once, and the
        // scene changes during the next frame.
        c.btnsList[12]!.GetComponent<UIButton>()!.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(w.e.Scenes.LoadPending);
        w.e.Frame(1 / 60f);
        Assert.Equal("rings", w.e.Scenes.ActiveName);
        w.e.Frame(1 / 60f); // the new catalogue's start step
        Assert.Equal("rings", w.Saved().currentLevel);
    }

    [Fact]
    public void Shown_buttons_stand_one_under_the_other_in_catalogue_order()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var w = new World(dir);
        w.WriteSaved("x", ("dualism", true), ("vertical", true));
        var c = w.Enter("very_beginner");
        float Y(int i) => c.btnsList[i]!.GetComponent<RectTransform>()!.anchoredPosition.Y;
        // The offset counts shown buttons, not catalogue indexes: vertical is entry 11 but the
        // third one shown, so it stands at -2 spacings and hidden levels leave no gap.
        Assert.Equal(new[] { 0f, -c.btnSpacing, -2 * c.btnSpacing }, new[] { Y(0), Y(1), Y(11) });
    }
}
