/*
 * Checks what a running level shows the player: the slow-down and message at a death, the glowing
 * screen edges at a hit, the controls hint, the markers for chasers out of view and the tracers on
 * bullets. Most tests load a small room, run a few frames so that the UI and the characters are
 * up, cause the event directly through Damage or the enemies' AI fields, and read the parts
 * hanging on UICtrl.ui. Time.timeScale is static and outlives a test, so those that check it set
 * it to 1 first. Frames are 1/60 s, which lets frame counts stand for real time.
 */
using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>What tells a player why he was hurt or died, where the chasers are, and how to play.</summary>
public class PlayerFeedbackTests
{
    /// <summary>
    /// Starts from the first registered player and climbs to the character's root. It is looked up
    /// afresh at each use, so after a respawn or a reload it gives the player registered now; with
    /// no player registered it throws.
    /// </summary>
    private static GameObjectRoot PlayerRoot() => new(GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject);

    private readonly record struct GameObjectRoot(SceneObject o)
    {
        public Damage Damage => o.GetComponent<Damage>()!;
        public Transform T => o.transform;
    }

    [Fact]
    public void A_death_slows_the_game_for_half_a_second_says_the_lives_left_and_gives_time_back()
    {
        // Eleven enemies: two lives.
        var enemies = Enumerable.Range(0, 11).Select(i => (3 + i, 5)).ToArray();
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, enemies));
        Time.timeScale = 1f;
        e.Frames(2, 1 / 60f);
        var beat = UICtrl.ui!.deathBeat!;
        // 9999 is far more than the player's health, so one call kills. The message and slow-down
        // are checked after the following frame.
        PlayerRoot().Damage.DamageFunc!(9999);
        e.Frame(1 / 60f);
        Assert.Equal("you died: 1 life left", beat.said);
        Assert.Equal(beat.slowScale, Time.timeScale);
        Assert.True(beat.flash!.enabled && beat.flash.color.a > 0.3f);
        e.Frames(25, 1 / 60f);  // about 0.43 s of real time
        Assert.Equal(beat.slowScale, Time.timeScale);
        // With the frame at the death, 26 frames (0.43 s) were still slow; these six make 32 (0.53
        // s). The two checks thus close in on half a second of real time, not of slowed game time.
        e.Frames(6, 1 / 60f);
        Assert.Equal(1f, Time.timeScale);
        e.Frames(120, 1 / 60f);
        Assert.False(beat.flash.enabled);

        // The last life: the restart window speaks, the beat says nothing.
        PlayerRoot().Damage.DamageFunc!(9999);
        // After this second death the player must be registered again, since the next call to
        // PlayerRoot looks him up for the third and final one.
        e.Frames(2, 1 / 60f);
        Assert.Equal("you died: 0 lives left", beat.said);
        PlayerRoot().Damage.DamageFunc!(9999);
        e.Frame(1 / 60f);
        Assert.True(TouchButtons.btns!.restartWindow!.ActiveSelf);
        Assert.Equal("", beat.said);
    }

    [Fact]
    public void The_pause_menu_opened_during_the_slow_down_keeps_the_game_paused()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, [(12, 5)]));
        Time.timeScale = 1f;
        e.Frames(2, 1 / 60f);
        PlayerRoot().Damage.DamageFunc!(9999);
        e.Frame(1 / 60f);
        Assert.True(UICtrl.ui!.deathBeat!.Slowing);
        UICtrl.ui.MenuButton();
        // One second is well past the end of the slow-down. When that runs out it must not write
        // its normal speed over the menu's 0.
        e.Frames(60, 1 / 60f);
        Assert.Equal(0f, Time.timeScale);
        // Leaving the menu gives full speed, not the slow scale that was in force when it was
        // opened.
        UICtrl.ui.ReturnButton();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_death_while_the_screen_fades_to_the_next_level_or_a_load_during_the_slow_down_leaves_normal_speed()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, [(12, 5), (13, 5)]));
        Time.timeScale = 1f;
        e.Frames(2, 1 / 60f);
        // A load that does not reset the time scale itself (the next level's, once the fade is dark).
        PlayerRoot().Damage.DamageFunc!(9999);
        e.Frame(1 / 60f);
        Assert.Equal(UICtrl.ui!.deathBeat!.slowScale, Time.timeScale);
        // The load cuts the slow-down short while the time scale is still low, so without a reset
        // the new scene would run slowly.
        Scenes.Load("room");
        e.Frames(2, 1 / 60f);
        Assert.Equal(1f, Time.timeScale);

        // The UI is read again because the load has built a new one. With the ending flag up, a
        // death must not start a slow-down at all.
        UICtrl.ui!.ending = true;
        PlayerRoot().Damage.DamageFunc!(9999);
        e.Frame(1 / 60f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1f, 0f, 3)]   // from the right: the right edge
    [InlineData(-1f, 0f, 2)]  // left
    [InlineData(0f, 1f, 0)]   // above: the top edge
    [InlineData(0f, -1f, 1)]  // below
    public void A_bullet_hit_glows_the_screen_edge_towards_the_shooter(float fx, float fy, int edge)
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, [(12, 5)]));
        e.Frames(2, 1 / 60f);
        var cue = UICtrl.ui!.hitCue!;
        var p = PlayerRoot();
        // A bullet travelling away from the shooter, towards the player.
        p.Damage.FromBullet(new Vector3(-fx, -fy, 0), false);
        p.Damage.DamageFunc!(1);
        for (int i = 0; i < 4; i++)
            if (i == edge) Assert.Equal(1f, cue.Strength(i), 2);
            else Assert.Equal(0f, cue.Strength(i), 2);
        Assert.True(cue.edges[edge]!.enabled);
        // After a second the strength must be exactly 0 and the image switched off, not merely
        // faint.
        e.Frames(60, 1 / 60f);
        Assert.Equal(0f, cue.Strength(edge));
        Assert.False(cue.edges[edge]!.enabled);
    }

    [Fact]
    public void A_hit_from_no_one_place_glows_every_edge_and_a_diagonal_two()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, [(12, 5)]));
        e.Frames(2, 1 / 60f);
        var cue = UICtrl.ui!.hitCue!;
        var p = PlayerRoot();
        p.Damage.DamageFunc!(1);  // a burning floor: no direction
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(cue.Strength(i) > 0.5f));
        p.Damage.FromBullet(new Vector3(-1, -1, 0), false);  // from the upper right
        p.Damage.DamageFunc!(1);
        // Edges run top, bottom, left, right. Both edges of a diagonal glow at full strength, not
        // at a share of it, and the bottom and left ones lit by the previous hit drop to 0: a new
        // hit replaces the old glow.
        Assert.Equal((1f, 0f, 0f, 1f), (cue.Strength(0), cue.Strength(1), cue.Strength(2), cue.Strength(3)));
    }

    [Fact]
    public void The_controls_hint_fades_after_the_player_moves_on_the_first_levels_only()
    {
        var level = ShippedLevels.Load("01_very_beginner.level");
        var e = GameFixture.PlayLevel(level, 2);
        var hint = UICtrl.ui!.transform.Find("onScreen/controlsHint")!.gameObject;
        e.Frames(120, 1 / 60f);
        Assert.True(hint.ActiveInHierarchy);  // standing still: it stays
        e.Input.PushKeyDown(Key.D);
        // Half a second of walking does not hide the hint yet; it goes during the 200 frames (3.3
        // s) that follow.
        e.Frames(30, 1 / 60f);
        e.Input.PushKeyUp(Key.D);
        Assert.True(hint.ActiveInHierarchy);
        e.Frames(200, 1 / 60f);
        Assert.False(hint.ActiveInHierarchy);

        var later = GameFixture.PlayLevel(ShippedLevels.Load("04_the_base.level"), 2);
        later.Frames(2, 1 / 60f);
        Assert.False(UICtrl.ui!.transform.Find("onScreen/controlsHint")!.gameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2f, 0f, 0.97f, 0.5f)]      // far right: the right edge, level with the middle
    [InlineData(0f, -3f, 0.5f, 0.03f)]     // straight below
    [InlineData(1f, 1f, 0.97f, 0.97f)]     // up and right: the corner
    [InlineData(2f, 1f, 0.97f, 0.735f)]
    public void A_marker_sits_where_the_line_to_its_enemy_leaves_the_view(float x, float y, float ex, float ey)
    {
        // The result is in parts of the view with 0.5 as its middle. The longer side of the
        // direction is scaled to 0.47 and the other keeps its proportion: (2, 1) gives 0.5 + 0.47
        // = 0.97 and 0.5 + 0.235 = 0.735.
        var p = ThreatMarkers.EdgePoint(new Vector2(x, y), 0.47f);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void Only_chasing_enemies_beyond_the_view_get_a_marker()
    {
        // Two enemies stand far down a long room and one near the player; the split at x = 1000
        // below tells them apart.
        var e = LevelSceneTests.Load(LevelSceneTests.Room(80, 8, [(70, 4), (72, 4), (6, 4)]));
        e.Frames(3, 1 / 60f);
        var threats = UICtrl.ui!.GetComponent<ThreatMarkers>()!;
        var cm = CharacterMaster.cm!;
        var ais = cm.enemies.Select(t => GameMaster.SearchCharacter(t.transform)!.gameObject.GetComponent<EnemyAI>()!).ToList();
        var far = ais.Where(a => a.transform.Position.X > 1000).ToList();
        var near = ais.Single(a => a.transform.Position.X < 1000);
        // Clears whatever the AI decided in the first frames. Not chasing and a zero loseTarget
        // together mean there is no hunt to mark.
        foreach (var a in ais) { a.chasing = false; a.loseTarget = Vector3.Zero; }
        e.Frame(1 / 60f);
        Assert.Equal(0, threats.shown);
        // One near enemy in sight and chasing, one far one running to where it last knew the player.
        near.chasing = true;
        far[0].loseTarget = CharacterMaster.cm!.players[0].transform.Position;
        far[0].loseCounter = far[0].loseTimer = 4f;
        e.Frame(1 / 60f);
        // Of the three, the near one chases but is in view and the second far one is out of view
        // but idle, so just one marker is due. It sits at the right edge, where the far enemy is.
        Assert.Equal(1, threats.shown);
        var marker = threats.markers[0];
        Assert.True(marker.gameObject.ActiveSelf);
        Assert.True(marker.anchorMin.X > 0.9f, $"at {marker.anchorMin}");
        Assert.False(threats.markers[1].gameObject.ActiveSelf);
    }

    [Fact]
    public void Every_bullet_carries_its_tracer_behind_it()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(16, 8, [(12, 5)]));
        e.Frames(2, 1 / 60f);
        // Looks at the bullet template of each gun in the registry, not at fired bullets, so a gun
        // added there is covered without a change here.
        foreach (var gun in GameMaster.gm!.weapons)
        {
            var tracer = gun.bullet!.transform.Find("tracer")!.gameObject.GetComponent<SpriteRenderer>()!;
            Assert.NotNull(tracer.sprite);
            Assert.Equal(1f, tracer.sprite!.Pivot.X);  // its head on the bullet, the streak behind
            Assert.True(tracer.sprite.Width >= 16);
        }
    }
}
