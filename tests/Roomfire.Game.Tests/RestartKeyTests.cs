/*
 * Checks that Backspace and the pad's Back button build the running level anew, from play and from
 * the pause menu, but not once the move to the next level has begun. Run sets up an engine with
 * the first shipped level and counts how often its scene is built, which is how the tests
 * recognise a restart. A restart replaces the characters and the UI, so the tests read the statics
 * again after each one.
 */
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Backspace (the pad's Back) restarts the running level at once, as the menu's retry does.</summary>
public class RestartKeyTests
{
    /// <summary>
    /// Owns a fresh save folder for one test and must be disposed to give it up, hence the using in
    /// each test.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly Engine e;
        public int builds;
        private readonly IDisposable data;
        public readonly string dir;

        public Run()
        {
            data = TestDataFolder.Fresh(out dir);
            var level = ShippedLevels.Load("01_very_beginner.level");
            e = GameFixture.NewEngine(3);
            GameTags.ConfigureLayerMatrix(e);
            GameEntry.BindPad(e.Input);
            Time.timeScale = 1f;
            var templates = new GameTemplates(level.Tuning);
            // The first load makes the count 1, so one restart shows as 2. The templates are made
            // once and shared by all builds of the scene.
            e.Scenes.Register(level.Code, _ => { builds++; LevelScene.Build(level, templates); });
            e.Scenes.LoadNow(level.Code);
            e.Frames(5, 1 / 60f);
        }

        /// <summary>
        /// Holds the key for one frame; the three frames after the release give a restart time to
        /// load.
        /// </summary>
        public void Press(Key k)
        {
            e.Input.PushKeyDown(k);
            e.Frame(1 / 60f);
            e.Input.PushKeyUp(k);
            e.Frames(3, 1 / 60f);
        }

        public void Dispose() => data.Dispose();
    }

    private static CharacterData PlayerData() =>
        GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject.GetComponent<CharacterData>()!;

    [Fact]
    public void Backspace_restarts_the_level_with_its_lives_enemies_and_health_as_a_retry_does()
    {
        using var r = new Run();
        int lives = Respawner.respawner!.playerLives;
        int enemies = CharacterMaster.cm!.enemies.Count;
        int maxHealth = PlayerData().charData.maxHealth;
        // There must be a life to lose and an enemy to spare, so that the two kills below do not
        // end the level.
        Assert.True(lives >= 1 && enemies > 1);

        // Some of the level played: the player died once and an enemy is down.
        var enemyRoot = GameMaster.SearchCharacter(CharacterMaster.cm.enemies[0].transform)!.gameObject;
        enemyRoot.GetComponent<Damage>()!.DamageFunc!(9999);
        GameMaster.SearchCharacter(CharacterMaster.cm.players[0].transform)!.gameObject.GetComponent<Damage>()!.DamageFunc!(9999);
        r.e.Frames(3, 1 / 60f);
        Assert.Equal(lives - 1, Respawner.respawner!.playerLives);
        Assert.Equal(enemies - 1, CharacterMaster.cm!.enemies.Count);
        // The first build has already stored progress. Without deleting it, the check at the end
        // would pass on the old file.
        File.Delete(Path.Combine(r.dir, "levels.dat"));

        r.Press(Key.Backspace);
        // Exactly 2: a single press must not restart the level twice.
        Assert.Equal(2, r.builds);
        Assert.Equal(lives, Respawner.respawner!.playerLives);
        Assert.Equal(enemies, CharacterMaster.cm!.enemies.Count);
        Assert.Equal(maxHealth, PlayerData().charData.curHealth);
        // The level start stored progress again, as every level start does.
        Assert.True(File.Exists(Path.Combine(r.dir, "levels.dat")));
    }

    [Fact]
    public void The_pads_back_button_restarts_and_so_does_backspace_from_the_paused_menu()
    {
        using var r = new Run();
        r.e.Input.PushPadButton(PadButton.Back, true);
        r.e.Frame(1 / 60f);
        r.e.Input.PushPadButton(PadButton.Back, false);
        r.e.Frames(3, 1 / 60f);
        Assert.Equal(2, r.builds);

        r.Press(Key.Escape);
        Assert.Equal(0f, Time.timeScale);
        r.Press(Key.Backspace);
        Assert.Equal(3, r.builds);
        // The pause set the time scale to 0 and may leave rotation frozen. Both are static and
        // outlive the scene, so the restart has to undo them or the new level would start stopped.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(UICtrl.ui!.menu!.ActiveSelf);
        Assert.False(Character.freezeRotation);
    }

    [Fact]
    public void Backspace_does_nothing_once_the_move_to_the_next_level_has_begun()
    {
        using var r = new Run();
        // Raises the flag directly instead of playing the level to its end; the count of 1 is then
        // the first load alone.
        UICtrl.ui!.ending = true;
        r.Press(Key.Backspace);
        Assert.Equal(1, r.builds);
    }
}
