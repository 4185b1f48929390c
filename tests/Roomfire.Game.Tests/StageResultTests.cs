/*
 * Plays small text-map levels without a display until the stage result shows, then compares its
 * figures and texts with the state of the fight and the best times file. The data folder is set
 * before a level is built, because the result is judged against the times stored there and a
 * better one is written back. The last test goes the other way and checks that stored times reach
 * the buttons of the level list.
 */
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The figures under "STAGE CLEAR" after whole headless fights, and the best time they keep.</summary>
public class StageResultTests
{
    [Fact]
    public void A_won_fight_shows_its_time_kills_shots_and_hits_and_keeps_the_best_time()
    {
        // An empty folder holds no earlier time, so this clear has to count as a new best.
        using var data = TestDataFolder.Fresh(out var dir);
        var e = FightTests.Level("""
            ##########
            #P......e#
            ##########
            """, "undead: true\n");
        int frames = 0;
        var result = UICtrl.ui!.stageResult!;
        // Stops at the first frame that shows the result, with 1200 frames (20 s of game time) as
        // the limit. The variable frames then holds the number of frames run, which bounds the
        // expected time below.
        for (; frames < 1200 && !result.shown; frames++) e.Frame(1f / 60f);
        Assert.True(result.shown);
        Assert.Equal(1, result.kills);
        Assert.Equal(0, result.deaths);
        // One rifle bullet per round spent.
        var weapon = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject.GetComponent<Weapon>()!;
        // Full magazine less what is left gives the rounds spent, which holds only while nothing
        // refills curAmmo during the fight.
        Assert.Equal(Content.Guns.Rifle().curAmmo - weapon.weaponData.curAmmo, result.shots);
        // Sixty health at twelve a hit: five hits at least, and never more hits than shots.
        Assert.InRange(result.hits, 5, result.shots);
        // Game time from the level's first frame to the clear.
        Assert.InRange(result.seconds, (frames - 2) / 60.0, (frames + 1) / 60.0);
        Assert.True(result.newBest);
        Assert.Equal($"time {BestTimes.Format(result.seconds)}    new best!", result.timeText!.text);
        Assert.Equal("kills 1    deaths 0", result.fightText!.text);
        Assert.StartsWith($"shots {result.shots}    hits {result.hits} (", result.aimText!.text);
        Assert.True(result.panel!.ActiveSelf);

        var kept = BestTimes.Read(Path.Combine(dir, BestTimes.FileName));
        // The level's name is the key in the file. Three decimals are compared, since the time has
        // passed through text.
        Assert.Equal(result.seconds, kept["fight"], 3);
    }

    [Fact]
    public void Deaths_count_and_a_slower_clear_keeps_the_earlier_best()
    {
        using var data = TestDataFolder.Fresh(out var dir);
        File.WriteAllText(Path.Combine(dir, BestTimes.FileName), "fight 0.05\n");
        var e = FightTests.Level("""
            ##############
            #P..........e#
            #...........e#
            ##############
            """);
        // Five frames are about 0.083 s, already slower than the stored 0.05 s, so this clear
        // cannot become the best.
        e.Frames(5, 1f / 60f);
        // P kills every character: the player (one death, respawned) and both enemies.
        e.Input.PushKeyDown(Key.P);
        e.Frame(1f / 60f);
        e.Input.PushKeyUp(Key.P);
        var result = UICtrl.ui!.stageResult!;
        for (int i = 0; i < 60 && !result.shown; i++) e.Frame(1f / 60f);
        Assert.True(result.shown);
        // Two kills and one death: the player's own death is not added to the kills.
        Assert.Equal((2, 1), (result.kills, result.deaths));
        Assert.False(result.newBest);
        Assert.Equal(0.05, result.best, 3);
        Assert.EndsWith("best 0:00.0", result.timeText!.text);
        Assert.Equal(0.05, BestTimes.Read(Path.Combine(dir, BestTimes.FileName))["fight"], 3);
    }

    [Fact]
    public void The_level_list_shows_each_levels_best_time_on_its_button()
    {
        // The file is written through beforeFirst so that it is there before the list reads it.
        // Its first line is a comment, which the reader has to skip.
        using var s = new MenuScene(beforeFirst: m =>
            File.WriteAllText(Path.Combine(Platform.Core.App.PersistentDataPath, BestTimes.FileName), "# times\nvery_beginner 83.47\nround_arena 4000\n"));
        s.engine.Frame(0.02f);
        var lc = LevelCtrl.levelCtrl!;
        string Best(int i) => lc.levels[i].btn!.transform.Find("best")!.gameObject.GetComponent<UIText>()!.text;
        // 83.47 s is 1 min 23.47 s, and the tenths are cut, not rounded, which gives 23.4. The
        // 4000 s below become 66:40.0, as minutes run past 60 without hours. Level 1 has no entry,
        // so its text is empty.
        Assert.Equal("best 1:23.4", Best(0));
        Assert.Equal("best 66:40.0", Best(14));
        Assert.Equal("", Best(1));
    }
}
