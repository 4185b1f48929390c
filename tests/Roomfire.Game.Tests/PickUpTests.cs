/*
 * Puts a player with a rifle on or near weapon pick-ups and checks when ammo is added, when guns
 * are swapped, which of two pick-ups reacts and when the use button shows. A test builds a Stand,
 * lays guns down with Drop and runs engine frames, since the pick-up rules act as frames pass.
 * Input comes from key E or from calling UseDown and UseUp on the static TouchButtons, which
 * belongs to the scene the Stand has built. Results are read back from the weapon's data, the
 * pick-ups' flags and the UI statics.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class PickUpTests
{
    private sealed class Stand
    {
        public readonly CharacterScene s;
        public readonly Character player;
        public readonly Weapon weapon;

        public Stand(int rifleAmmo)
        {
            // Gun 0 is the rifle the tests expect in hand. The ammo is written only after the
            // first frame, so that nothing set up during that frame can replace the test's count.
            s = new CharacterScene(tune: t => t.player.selectedGun = 0);
            player = s.Spawn(true, Vector3.Zero);
            s.engine.Frame(0.02f);
            weapon = player.GetComponent<Weapon>()!;
            weapon.weaponData.curAmmo = rifleAmmo;
        }

        /// <summary>
        /// The ammo is overridden before the next frame runs, so the pick-up rules meet the test's
        /// number and not the template's.
        /// </summary>
        public WeaponPickUp Drop(string gun, int ammo, Vector3 at)
        {
            var p = SceneObject.Instantiate(s.templates.PickUps[gun], at).GetComponent<WeaponPickUp>()!;
            p.ammo = ammo;
            return p;
        }

        /// <summary>
        /// A taken pick-up is switched off, not removed, so the filter on active objects is what
        /// leaves it out. The list is a snapshot: call again after more frames.
        /// </summary>
        public List<WeaponPickUp> Lying() => s.engine.Objects
            .Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<WeaponPickUp>()).OfType<WeaponPickUp>().ToList();

        public bool ButtonShown => TouchButtons.btns!.useButton!.ActiveSelf;
    }

    [Theory]
    // rifle ammo in hand (of 180), gun and ammo on the floor, press E, then: gun in hand, its ammo, the pick-up
    // taken, the use button shown, the rifle left behind with its count (0: none left)
    [InlineData(180, "rifle", 30, true, "rifle", 180, false, true, 0)]     // full: nothing, the button shows, pressing changes nothing
    [InlineData(50, "rifle", 30, false, "rifle", 80, true, false, 0)]      // same gun: topped up at once, no button needed
    [InlineData(0, "rifle", 30, false, "rifle", 30, true, false, 0)]       // same gun, empty: topped up, never a button
    [InlineData(12, "shotgun", 8, false, "rifle", 12, false, true, 0)]     // another gun: waits for E
    [InlineData(12, "shotgun", 8, true, "shotgun", 8, true, false, 12)]    // E swaps and leaves the rifle with its 12
    [InlineData(0, "shotgun", 8, false, "shotgun", 8, true, false, 0)]     // empty gun: swaps by itself, leaves nothing
    public void The_pick_up_rules(int rifleAmmo, string gun, int ammo, bool pressE,
        string holds, int holdsAmmo, bool taken, bool button, int leftRifle)
    {
        var st = new Stand(rifleAmmo);
        var pick = st.Drop(gun, ammo, new Vector3(2, 0, 0));
        // The pick-up lies 2 units from the player, within reach from the start. These frames let
        // the automatic cases happen before any key is pressed.
        st.s.engine.Frames(3);
        if (pressE)
        {
            // E is down for exactly one frame. In the fifth row this turns a rifle with 12 into a
            // shotgun with 8, and the rifle is laid down holding its 12.
            st.s.engine.Input.PushKeyDown(Key.E);
            st.s.engine.Frame(0.02f);
            st.s.engine.Input.PushKeyUp(Key.E);
        }
        st.s.engine.Frames(3);
        Assert.Equal(holds, st.weapon.weaponData.gunName);
        Assert.Equal(holdsAmmo, st.weapon.weaponData.curAmmo);
        Assert.Equal(taken, !pick.gameObject.ActiveSelf);
        // The dropped pick-up is excluded because in the first three rows it is a rifle itself; in
        // the first row it still lies there and would pass for one left behind.
        var rifles = st.Lying().Where(p => p.gunName == "rifle" && p != pick).ToList();
        if (leftRifle > 0) Assert.Equal(leftRifle, Assert.Single(rifles).ammo);
        else Assert.Empty(rifles);
        // The button column counts only in rows where the pick-up stays on the floor.
        if (!taken) Assert.Equal(button, st.ButtonShown);
        // Taking a gun sounds (the sound lasts longer than these few frames); leaving it does not.
        Assert.Equal(taken, st.player.sobj[0]!.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void Topping_up_past_the_maximum_shows_the_sum_once_and_is_cut_back_at_the_next_frame()
    {
        // 170 and 30 make 200, which is 20 over the maximum of 180.
        var st = new Stand(170);
        st.Drop("rifle", 30, new Vector3(2, 0, 0));
        // Stops at the very frame in which the count changes, because one frame later it is
        // already cut back. The limit of five keeps the loop finite if nothing is picked up.
        for (int i = 0; i < 5 && st.weapon.weaponData.curAmmo == 170; i++) st.s.engine.Frame(0.02f);
        Assert.Equal("200", StatusIndicator.status!.ammoText!.text);
        st.s.engine.Frame(0.02f);
        Assert.Equal(180, st.weapon.weaponData.curAmmo);
        // The cut to 180 does not rewrite the text, so the indicator still shows the sum.
        Assert.Equal("200", StatusIndicator.status.ammoText.text);
    }

    [Fact]
    public void The_use_button_swaps_like_E_and_lowers_its_flag()
    {
        var st = new Stand(12);
        st.Drop("plasmagun", 9, new Vector3(2, 0, 0));
        st.s.engine.Frames(3);
        Assert.True(st.ButtonShown);
        Assert.Same(GameArt_PickUp("plasmagun"), TouchButtons.btns!.useBtnImg!.sprite);
        TouchButtons.btns.UseDown();
        // The flag is already down before another frame runs or the button is released: the
        // waiting pick-up has taken the press. Compare the next test, where no pick-up takes it.
        Assert.False(TouchButtons.use);
        st.s.engine.Frames(2);
        Assert.Equal(("plasmagun", 9), (st.weapon.weaponData.gunName, st.weapon.weaponData.curAmmo));
        TouchButtons.btns.UseUp();
        Assert.False(TouchButtons.use);
    }

    [Fact]
    public void A_press_nobody_takes_stays_up_until_released()
    {
        // A full rifle over a rifle pick-up shows the button but has nothing to gain, so the press
        // is left unused and only UseUp lowers the flag.
        var st = new Stand(180);
        st.Drop("rifle", 30, new Vector3(2, 0, 0));
        st.s.engine.Frames(3);
        TouchButtons.btns!.UseDown();
        st.s.engine.Frames(2);
        Assert.True(TouchButtons.use);
        Assert.Equal(180, st.weapon.weaponData.curAmmo);
        TouchButtons.btns.UseUp();
        Assert.False(TouchButtons.use);
    }

    [Fact]
    public void Of_two_pick_ups_underfoot_only_the_nearer_reacts_and_leaving_it_hands_over_to_the_other()
    {
        var st = new Stand(12);
        var near = st.Drop("shotgun", 8, new Vector3(3, 0, 0));
        var far = st.Drop("plasmagun", 9, new Vector3(-8, 0, 0));
        st.s.engine.Frames(3);
        Assert.True(near.isActive);
        Assert.False(far.isActive);
        Assert.Same(near, st.weapon.selectedPickUp);
        // Walk off the near one (it lies to the right; reach is 12 + 10 units) but stay on the far one.
        st.player.transform.Position = new Vector3(-22, 0, 0);
        // At x = -22 the player is 25 units from the near one and 14 from the far one, so with a
        // reach of 22 only the far one is left.
        st.s.engine.Frames(3);
        Assert.False(near.isActive);
        Assert.True(far.isActive);
        Assert.Same(far, st.weapon.selectedPickUp);
    }

    [Fact]
    public void Stepping_off_the_only_pick_up_clears_its_active_flag_and_hides_the_button_at_once()
    {
        var st = new Stand(12);
        var pick = st.Drop("shotgun", 8, new Vector3(2, 0, 0));
        st.s.engine.Frames(3);
        Assert.True(pick.isActive && st.ButtonShown);
        // 200 units away is far outside the reach of 22, and there is no second pick-up to take
        // over.
        st.player.transform.Position = new Vector3(200, 0, 0);
        st.s.engine.Frames(2);
        Assert.False(pick.isActive);
        Assert.False(pick.onObject);
        Assert.False(st.ButtonShown);
        // The holder keeps pointing at it, and the use button then does nothing with it.
        Assert.Same(pick, st.weapon.selectedPickUp);
        TouchButtons.btns!.UseDown();
        st.s.engine.Frames(2);
        Assert.Equal("rifle", st.weapon.weaponData.gunName);
        Assert.True(pick.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_pick_ups_equally_near_the_one_that_came_into_reach_first_reacts(bool rightFirst)
    {
        var st = new Stand(12);
        // Both guns are placed relative to where the player really stands, 6 units to each side,
        // so that the two distances come out exactly equal.
        var at = st.player.transform.Position;
        var first = st.Drop("shotgun", 8, at + new Vector3(rightFirst ? 6 : -6, 0, 0));
        // The first gun must be noticed before the second exists; these frames fix the order of
        // arrival. Running the test with the sides swapped rules out that left or right decides.
        st.s.engine.Frames(2);
        var second = st.Drop("plasmagun", 9, at + new Vector3(rightFirst ? -6 : 6, 0, 0));
        st.s.engine.Frames(3);
        Assert.Equal(2, st.weapon.pickUpsDistances.Count);
        Assert.Equal(st.weapon.pickUpsDistances[0], st.weapon.pickUpsDistances[1]);
        Assert.True(first.isActive);
        Assert.False(second.isActive);
        Assert.Same(first, st.weapon.selectedPickUp);
    }

    [Fact]
    public void Enemies_ignore_pick_ups()
    {
        var s = new CharacterScene(tune: t => t.enemy.walkSpeed = 0);
        var e = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        // An empty gun is the case in which a player would swap without pressing anything, so an
        // enemy standing still on the shotgun is the strictest check.
        e.GetComponent<Weapon>()!.weaponData.curAmmo = 0;
        var p = SceneObject.Instantiate(s.templates.PickUps["shotgun"], Vector3.Zero);
        s.engine.Frames(4);
        Assert.Empty(e.GetComponent<Weapon>()!.weaponPickUps);
        Assert.True(p.ActiveSelf);
    }

    /// <summary>
    /// The result is compared by reference, so the art lookup has to hand out the same sprite
    /// object that the button was given.
    /// </summary>
    private static Sprite GameArt_PickUp(string gun) => Content.Art.GameArt.GunPickUp(gun);
}
