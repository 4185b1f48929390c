/*
 * Checks what the player sees during a fight: health, ammo and lives, the manual aim sign, the
 * restart window, and the flash and jolt of a hit. The tests build a running scene, act through
 * damage calls, key presses or direct setters, and read the widgets through the static hubs
 * StatusIndicator.status, TouchButtons.btns and UICtrl.ui. Frames are run between steps wherever
 * the change is made by the update and not by the call itself.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

public class StatusDisplayTests
{
    /// <summary>
    /// The two int limits show that no digit or sign is lost at the widest values.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(12, "12")]
    [InlineData(100, "100")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Numbers_show_in_plain_decimal_and_health_never_below_0(int value, string shown)
    {
        var s = new CharacterScene();
        s.engine.Frame(0.02f);
        var st = StatusIndicator.status!;
        st.SetHealth(value);
        st.SetAmmo(value);
        st.SetLives(value);
        // With -5, health shows 0 while ammo and lives show -5: only health is held at zero.
        Assert.Equal(value < 0 ? "0" : shown, st.hpText!.text);
        Assert.Equal(shown, st.ammoText!.text);
        Assert.Equal(shown, st.livesText!.text);
        // The bar follows health and stays within its frame.
        Assert.InRange(st.hpBar!.sizeDelta.X, 0f, st.hpBarWidth);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_dead_player_shows_0_health_and_no_gun_until_the_next_player_holds_one(int lives)
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        // The enemy spawner template also carries the Respawner, whose lives this test sets and
        // which brings the next player.
        SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frames(2);
        var st = StatusIndicator.status!;
        Assert.NotEqual("", st.ammoText!.text);
        Assert.True(st.ammoImage!.enabled);
        // Set after the two frames, because the spawner works out the lives itself when it starts
        // and would overwrite an earlier value.
        Respawner.respawner!.playerLives = lives;
        var root = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!;
        // 152 is more than the full 100 health, so a single hit kills. The asserts that follow run
        // before any frame, so the display has to be cleared within this call.
        root.gameObject.GetComponent<Damage>()!.DamageFunc!(152);
        Assert.Equal("0", st.hpText!.text);
        Assert.Equal("", st.ammoText.text);
        Assert.False(st.ammoImage.enabled);
        s.engine.Frames(3);
        // With a life left the next player comes with his gun; on the last one the display stays empty.
        bool again = lives > 0;
        Assert.Equal(again, st.ammoImage.enabled);
        Assert.Equal(again, st.ammoText.text.Length > 0);
        Assert.Equal(again ? "100" : "0", st.hpText.text);
    }

    [Fact]
    public void The_interface_carries_what_the_fight_looks_up()
    {
        var s = new CharacterScene();
        s.engine.Frame(0.02f);
        var ui = UICtrl.ui!.transform;
        var bg = ui.Find(CharacterData.HealthBgPath)!;
        // Needed because Assert.All passes on an empty list, so a bar without children would go
        // unnoticed.
        Assert.True(bg.ChildCount >= 1);
        Assert.All(bg.Children, c => Assert.NotNull(c.gameObject.GetComponent<UIImage>()));
        var btns = TouchButtons.btns!;
        Assert.False(btns.useButton!.ActiveSelf);
        Assert.Equal("gun", btns.useBtnImg!.name);
        Assert.False(btns.restartWindow!.ActiveSelf);
    }

    [Fact]
    public void The_manual_aim_sign_shows_while_Q_is_on_and_a_new_player_finds_the_hidden_joystick()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frames(2);
        var sign = UICtrl.ui!.transform.Find("onScreen/aimMode/sign")!.gameObject;
        var pad = CharacterCtrl.jWalk!;
        Assert.False(sign.ActiveSelf);
        // The key is held for one frame and released in the next, which makes one press and
        // switches the mode once.
        s.engine.Input.PushKeyDown(Key.Q);
        s.engine.Frame(0.02f);
        s.engine.Input.PushKeyUp(Key.Q);
        s.engine.Frame(0.02f);
        Assert.True(sign.ActiveSelf);
        Assert.False(pad.gameObject.ActiveSelf);
        // Dying in manual aiming: the new player keeps the live pad and shows it again.
        Respawner.respawner!.playerLives = 1;
        var root = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!;
        // The player dies while the pad is hidden, so the next one has to cope with an inactive
        // joystick object.
        root.gameObject.GetComponent<Damage>()!.DamageFunc!(1000);
        s.engine.Frames(3);
        Assert.Single(CharacterMaster.cm.players);
        // Must be the same object, not just an equal one: the pad outlives the player, and the
        // static reference has to go on pointing at it.
        Assert.Same(pad, CharacterCtrl.jWalk);
        Assert.True(pad.gameObject.ActiveSelf);
        Assert.False(sign.ActiveSelf);
        // A second press, now with the new player, shows that the mode starts off again and that
        // the kept pad still answers to it.
        s.engine.Input.PushKeyDown(Key.Q);
        s.engine.Frame(0.02f);
        s.engine.Input.PushKeyUp(Key.Q);
        s.engine.Frame(0.02f);
        Assert.False(pad.gameObject.ActiveSelf);
        Assert.True(sign.ActiveSelf);
    }

    [Fact]
    public void Retry_in_the_restart_window_loads_the_running_scene_again()
    {
        var e = GameFixture.NewEngine();
        GameTags.ConfigureLayerMatrix(e);
        var tuning = new LevelTuning();
        GameTemplates? t = null;
        int builds = 0;
        e.Scenes.Register("arena", _ =>
        {
            builds++;
            // The templates are built once and used for both loads, while builds counts how often
            // the scene itself is made: once by LoadNow, once by Retry.
            t ??= new GameTemplates(tuning);
            SceneObject.Instantiate(t.Bootstrap(enemySpawnerIsOn: false), Vector3.Zero);
        });
        e.Scenes.LoadNow("arena");
        e.Frames(2);
        var window = TouchButtons.btns!.restartWindow!;
        window.SetActive(true);
        // Stops game time as a pause would. Retry has to set it back to 1, or the reloaded scene
        // would stand still.
        Time.timeScale = 0f;
        window.GetComponent<RestartWindow>()!.Retry();
        e.Frames(2);
        Assert.Equal(2, builds);
        Assert.Equal(1f, Time.timeScale);
        // The hub is read again because the reload made a new interface; the variable window still
        // refers to the old one.
        Assert.False(TouchButtons.btns!.restartWindow!.ActiveSelf);
    }

    [Fact]
    public void The_player_hit_flashes_and_jolts_the_view_which_comes_back_to_the_follower()
    {
        var p = new LonePlayer();
        // Gives the camera time to settle on the player, so that rest is a steady position to
        // compare with.
        p.scene.engine.Frames(30);
        var cam = Camera.main!.transform;
        var rest = cam.Position;
        p.Hit(10);
        // The flash is set by the hit itself and is checked before a frame runs; the jolt of the
        // camera needs the next frame.
        Assert.NotEqual(Color.White, p.player.bodyRender!.color);
        p.scene.engine.Frame(0.02f);
        Assert.NotEqual(rest, cam.Position);
        p.scene.engine.Frames(20);
        Assert.Equal(Color.White, p.player.bodyRender.color);
        // The camera eases back, so it has to be within half a unit of its rest position, not
        // exactly on it.
        Assert.True(Vector3.Distance(rest, cam.Position) < 0.5f);
    }
}
