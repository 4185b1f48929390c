/*
 * Tests doors, switches, activators and trigger groups on scene objects put together by hand,
 * without a level file. A test creates a LevelObjectKit first, then its objects, and runs frames
 * through kit.E so that start-up and movement happen. Trigger handlers are called directly with
 * colliders from DoorTests.Sensor, so who enters and leaves is decided by the test and not by
 * physics. DoorTests.Door also serves the switch and trigger group tests. TouchButtons.use is
 * static and outlives a test, so tests that use it reset it.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;
using Activator = Roomfire.Game.LevelObjects.Activator;

namespace Roomfire.Game.Tests;

public class DoorTests
{
    /// <summary>A door centred at the origin: halves at x ±16 (kinematic door tiles), a doorway trigger.</summary>
    internal static OpenDoor Door(bool horizontal = true, bool active = true)
    {
        var o = new SceneObject("door");
        foreach (var (name, dx) in new[] { ("right", 16f), ("left", -16f) })
        {
            var half = new SceneObject(name) { Tag = GameTags.World, Layer = GameTags.LayerWorld };
            // The offset is set before the half gets its parent; the door stands at the origin, so
            // world and local position are the same.
            half.transform.Position = horizontal ? new Vector3(dx, 0, 0) : new Vector3(0, dx, 0);
            half.transform.SetParent(o.transform);
            half.AddComponent<SpriteRenderer>();
            half.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
            half.AddComponent<BoxCollider2D>().size = new Vector2(32, 32);
            // Makes the half breakable, which the test that shoots at the door needs. The
            // direction flags must agree with the door's own horizontal value.
            var t = half.AddComponent<TileDestroy>();
            t.blue = true;
            if (horizontal) t.doorHor = true; else t.doorVer = true;
        }
        var trigger = o.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // The trigger is as wide as both halves together, 64 units, and reaches 80 units out on
        // either side, so a character is noticed before touching the door.
        trigger.size = horizontal ? new Vector2(64, 160) : new Vector2(160, 64);
        // Added once the halves and the trigger exist. Its fields are set after AddComponent, so
        // tests run one frame before they use DoorRight and DoorLeft.
        var d = o.AddComponent<OpenDoor>();
        d.horizontal = horizontal;
        d.isActive = active;
        return d;
    }

    internal static Collider2D Sensor(string tag = GameTags.Character)
    {
        var o = new SceneObject("sensor") { Tag = tag };
        // Parked far from the objects at the origin, so physics reports no overlap of its own and
        // the handlers run just when a test calls them.
        o.transform.Position = new Vector3(1000, 1000, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        return c;
    }

    /// <summary>
    /// A frame of 0.02 s at 64 units per second moves a half 1.28 units: 10 frames give 12.8 and 27
    /// give 34.56. The 28th would reach 35.84 and is cut to the stop at 35.2, where the half stays
    /// however long the door is held open.
    /// </summary>
    [Theory]
    // horizontal, frames of 0.02 s in the doorway, expected offset of the right half from its closed point
    [InlineData(true, 10, 12.8f)]
    [InlineData(true, 27, 34.56f)]
    [InlineData(true, 28, 35.2f)]
    [InlineData(true, 60, 35.2f)]
    [InlineData(false, 28, 35.2f)]
    public void Halves_slide_35_2_units_at_64_per_second(bool horizontal, int frames, float offset)
    {
        var kit = new LevelObjectKit();
        var door = Door(horizontal);
        kit.E.Frame(0.02f);
        var right = door.DoorRight!;
        var left = door.DoorLeft!;
        var r0 = right.Position;
        var l0 = left.Position;
        door.OnTriggerEnter2D(Sensor());
        kit.E.Frames(frames, 0.02f);
        var axis = horizontal ? Vector3.UnitX : Vector3.UnitY;
        Assert.Equal(offset, Vector3.Dot(right.Position - r0, axis), 3);
        Assert.Equal(-offset, Vector3.Dot(left.Position - l0, axis), 3);
        // Takes the expected slide away from the movement and wants nothing left, which rules out
        // drift on the other axes.
        Assert.Equal(0f, (right.Position - r0 - axis * offset).Length(), 3);
    }

    [Fact]
    public void Locking_an_open_door_freezes_it_open_and_unlocking_lets_it_close()
    {
        var kit = new LevelObjectKit();
        var door = Door();
        var sensor = Sensor();
        kit.E.Frame(0.02f);
        float closedX = door.DoorRight!.Position.X;
        door.OnTriggerEnter2D(sensor);
        kit.E.Frames(40, 0.02f);
        // Locked before the character leaves, so the exit arrives while the door may not move. 40
        // frames are 0.8 s, more than the 0.55 s a full slide takes, so a door that ignored the
        // lock would be shut by the check.
        door.isActive = false;
        door.OnTriggerExit2D(sensor);
        kit.E.Frames(40, 0.02f);
        Assert.Equal(closedX + 35.2f, door.DoorRight.Position.X, 3);
        // No trigger call follows. The door has to remember the exit it got while locked and close
        // on that alone.
        door.isActive = true;
        kit.E.Frames(40, 0.02f);
        Assert.Equal(closedX, door.DoorRight.Position.X, 3);
    }

    [Fact]
    public void An_inactive_door_stays_shut_but_sounds_when_a_character_enters_and_leaves()
    {
        var kit = new LevelObjectKit();
        var door = Door(active: false);
        var sound = door.GetComponentInChildren<AudioSource>()!;
        sound.clip = new AudioClip("slide", new short[2205], 22050); // a tenth of a second
        var sensor = Sensor();
        kit.E.Frame(0.02f);
        float x = door.DoorRight!.Position.X;
        door.OnTriggerEnter2D(sensor);
        Assert.True(sound.isPlaying);
        kit.E.Frames(40, 0.02f);
        // Opening says that someone is in the doorway, not that the halves move: the lock holds
        // them still but leaves the flag and the sound working.
        Assert.True(door.Opening);
        Assert.Equal(x, door.DoorRight.Position.X);
        Assert.False(sound.isPlaying);
        door.OnTriggerExit2D(sensor);
        Assert.True(sound.isPlaying);
    }

    [Theory]
    [InlineData(GameTags.Player)]
    [InlineData(GameTags.Enemy)]
    [InlineData(GameTags.Bullet)]
    public void Only_colliders_tagged_Character_open_it(string tag)
    {
        var kit = new LevelObjectKit();
        var door = Door();
        kit.E.Frame(0.02f);
        door.OnTriggerEnter2D(Sensor(tag));
        // Stay can open the door as well as enter, so the tag has to be checked in both handlers.
        door.OnTriggerStay2D(Sensor(tag));
        Assert.False(door.Opening);
    }

    [Fact]
    public void Two_in_the_doorway_one_leaves_the_next_stay_opens_again()
    {
        var kit = new LevelObjectKit();
        var door = Door();
        var a = Sensor();
        var b = Sensor();
        kit.E.Frame(0.02f);
        door.OnTriggerEnter2D(a);
        door.OnTriggerEnter2D(b);
        // The door keeps no count of who is inside: one exit clears Opening even though b still
        // stands there. The next stay call for b sets it again, so the stay handler is what keeps
        // a door open for a second character.
        door.OnTriggerExit2D(a);
        Assert.False(door.Opening);
        door.OnTriggerStay2D(b);
        Assert.True(door.Opening);
    }

    [Theory]
    // halves shot away: none, right, both
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void With_one_half_shot_away_the_other_still_slides_and_with_both_gone_the_door_goes(int shot)
    {
        var kit = new LevelObjectKit();
        var door = Door();
        // The lock light sequence plays on the right half: it must let go of it once cracked and gone.
        door.gameObject.AddComponent<Animate>().sprites = GameFixture.Sprites("lock", 3);
        kit.E.Frame(0.02f);
        var halves = new[] { door.DoorRight!, door.DoorLeft! };
        // The right half comes first in the array, so one shot breaks the right and leaves the
        // left to be measured.
        for (int i = 0; i < shot; i++) halves[i].gameObject.GetComponent<TileDestroy>()!.OnTriggerEnter2D(LevelObjectKit.Bullet(50));
        float leftX = door.DoorLeft!.Position.X;
        door.OnTriggerEnter2D(Sensor());
        kit.E.Frames(200, 0.02f); // 4 s: broken halves are gone after 3
        // The door object outlives the loss of one half and goes with the second. The 4 s of
        // frames are needed because a broken half lingers for 3.
        Assert.Equal(shot < 2, door.gameObject.IsAlive());
        if (shot == 1) Assert.Equal(leftX - 35.2f, door.DoorLeft.Position.X, 3);
    }

    [Fact]
    public void A_door_half_collider_follows_it_through_physics()
    {
        var kit = new LevelObjectKit();
        GameTags.ConfigureLayerMatrix(kit.E);
        var door = Door();
        kit.E.Frame(0.02f);
        door.OnTriggerEnter2D(Sensor());
        kit.E.Frames(40, 0.02f);
        // The right half now sits at x = 51.2: its old place is free, its new place blocks a ray.
        var mask = Layers.GetMask("world");
        // A closed right half covers x from 0 to 32; moved by 35.2 it covers 35.2 to 67.2. The ray
        // at 16 therefore passes through the gap and the one at 51.2 meets the middle of the half.
        // A collider that stayed behind would turn both results round.
        Assert.False(Physics2D.Raycast(new Vector2(16, 100), new Vector2(0, -1), 200, mask));
        Assert.True(Physics2D.Raycast(new Vector2(51.2f, 100), new Vector2(0, -1), 200, mask));
    }
}

public class SwitchTests
{
    /// <summary>Built as a scene would be, so its creation step sees its links.</summary>
    private static SwitchOn Switch(bool once, bool translate, params OpenDoor[] doors)
    {
        SwitchOn? made = null;
        // The callback has run by the time BuildDeferred returns, so made is set; the creation
        // step of the components waits until the callback is done.
        Engine.Current.BuildDeferred(() => made = SwitchNow(once, translate, doors));
        return made!;
    }

    private static SwitchOn SwitchNow(bool once, bool translate, OpenDoor[] doors)
    {
        var o = new SceneObject("switch");
        o.AddComponent<SpriteRenderer>();
        var indicator = new SceneObject("indicator");
        indicator.AddComponent<SpriteRenderer>();
        // The indicator is the first child, and tests reach it as GetChild(0).
        indicator.transform.SetParent(o.transform);
        var s = o.AddComponent<SwitchOn>();
        s.once = once;
        s.translate = translate;
        s.onSprite = GameFixture.Pixel("on");
        s.offSprite = GameFixture.Pixel("off");
        // Filled after AddComponent. Without the deferred build the creation step would see an
        // empty list and leave the doors as they were.
        s.doors.AddRange(doors);
        return s;
    }

    private static void Use(LevelObjectKit kit, bool touch)
    {
        // The touch flag is lowered by the switch that takes it. A key has to go up again, with a
        // frame to notice it, or the next use would not be a new press.
        if (touch) TouchButtons.use = true;
        else kit.E.Input.PushKeyDown(Key.E);
        kit.E.Frame(0.02f);
        if (!touch) { kit.E.Input.PushKeyUp(Key.E); kit.E.Frame(0.02f); }
    }

    [Theory]
    // once, uses, expected switch state and door state after them
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 3, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(false, 3, true)]
    public void A_once_switch_takes_one_use_and_a_free_one_toggles_every_time(bool once, int uses, bool on)
    {
        var kit = new LevelObjectKit();
        TouchButtons.use = false;
        var door = DoorTests.Door(active: true);
        var s = Switch(once, translate: false, door);
        var sound = s.GetComponentInChildren<AudioSource>()!;
        sound.clip = new AudioClip("click", new short[661], 22050); // 0.03 s: over before the next use
        Assert.False(door.isActive); // the switch clears its doors at creation
        s.OnTriggerEnter2D(DoorTests.Sensor(GameTags.Player));
        // Uses alternate between key and touch, beginning with the key, so both inputs are shown
        // to work the same switch.
        for (int i = 0; i < uses; i++) Use(kit, touch: i % 2 == 1);
        // Every use that acts sounds; a spent switch stays silent.
        Assert.Equal(!once || uses == 1, sound.isPlaying);
        Assert.Equal(on, s.isActive);
        Assert.Equal(on, door.isActive);
        Assert.Equal(on ? "on" : "off", s.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(on ? SwitchOn.IndicatorOn : SwitchOn.IndicatorOff, s.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!.color);
        // A touch press the spent switch does not take stays up for other consumers.
        bool lastTouchRefused = once && uses >= 2;
        // The second use is the touch one. A spent switch leaves its flag up, and the third use,
        // by key, does not change that.
        Assert.Equal(lastTouchRefused, TouchButtons.use);
        TouchButtons.use = false;
    }

    [Fact]
    public void The_touch_press_is_consumed_and_holding_it_does_not_use_again()
    {
        var kit = new LevelObjectKit();
        var s = Switch(once: false, translate: false);
        s.OnTriggerEnter2D(DoorTests.Sensor(GameTags.Player));
        TouchButtons.use = true;
        // The flag is raised once. The first frame takes it and lowers it, so the four after it
        // find no press.
        kit.E.Frames(5, 0.02f);
        Assert.True(s.isActive);
        Assert.False(TouchButtons.use);
    }

    [Fact]
    public void Out_of_reach_nothing_happens_and_the_press_stays_up_for_others()
    {
        var kit = new LevelObjectKit();
        var s = Switch(once: false, translate: false);
        var who = DoorTests.Sensor(GameTags.Player);
        s.OnTriggerEnter2D(who);
        s.OnTriggerExit2D(who);
        // Entering with the Character tag opens doors but does not put a player within reach of a
        // switch.
        s.OnTriggerEnter2D(DoorTests.Sensor(GameTags.Character)); // a door sensor is not a torso
        TouchButtons.use = true;
        kit.E.Frame(0.02f);
        Assert.False(s.isActive);
        Assert.True(TouchButtons.use);
        TouchButtons.use = false;
    }

    /// <summary>Who is in the zone, in order of entering (+) and leaving (-); whether the player's press then works it.</summary>
    [Theory]
    [InlineData("+enemy", false)]
    [InlineData("+enemy +player", true)]
    [InlineData("+player +enemy -enemy", true)]
    [InlineData("+enemy +player -enemy", true)]
    [InlineData("+player +enemy -player", false)]
    [InlineData("+player +player2 -player", true)]
    [InlineData("+player +player2 -player -player2", false)]
    [InlineData("+enemy -enemy -enemy +player", true)]
    public void The_zone_counts_who_is_in_it_and_only_the_player_in_it_works_the_switch(string moves, bool used)
    {
        var kit = new LevelObjectKit();
        TouchButtons.use = false;
        var s = Switch(once: false, translate: false);
        var who = new Dictionary<string, Collider2D>();
        // Each move is a sign and a name. A name keeps its collider for the whole row, so an exit
        // belongs to the same collider as the enter before it.
        foreach (var m in moves.Split(' '))
        {
            string name = m[1..];
            // Names beginning with "player" get the player tag, so player2 is a second player
            // collider and reach lasts until both have left. The row with two exits for one enemy
            // shows that an exit too many does not cancel the player who comes later.
            if (!who.TryGetValue(name, out var c)) who[name] = c = DoorTests.Sensor(name.StartsWith("player") ? GameTags.Player : GameTags.Enemy);
            if (m[0] == '+') s.OnTriggerEnter2D(c); else s.OnTriggerExit2D(c);
        }
        Assert.Equal(used, s.PlayerReach);
        Use(kit, touch: false);
        Assert.Equal(used, s.isActive);
    }

    [Fact]
    public void Two_doors_one_started_active_are_both_locked_then_both_unlocked_and_translate_moves_the_indicator()
    {
        var kit = new LevelObjectKit();
        TouchButtons.use = false;
        var a = DoorTests.Door(active: true);
        var b = DoorTests.Door(active: false);
        // Creating the switch turns both doors off, including the one that started active, so a
        // single use brings them to the same state.
        var s = Switch(once: true, translate: true, a, b);
        var indicator = s.transform.GetChild(0);
        float x = indicator.Position.X;
        s.OnTriggerEnter2D(DoorTests.Sensor(GameTags.Player));
        Use(kit, touch: false);
        Assert.True(a.isActive && b.isActive);
        // With translate set, switching on also shifts the indicator by 2 units along x.
        Assert.Equal(x + 2, indicator.Position.X);
    }

    [Fact]
    public void A_remote_use_needs_neither_reach_nor_input_and_is_taken_once()
    {
        var kit = new LevelObjectKit();
        TouchButtons.use = false;
        var s = Switch(once: true, translate: false);
        s.remote = true;
        // Nobody has entered the zone and no key or touch is given, so remote is the one cause
        // left. The switch clears the flag as it takes it, and the later frames do not act on it
        // again.
        kit.E.Frames(3, 0.02f);
        Assert.True(s.isActive);
        Assert.False(s.remote);
    }
}

public class ActivatorTests
{
    [Theory]
    [InlineData(GameTags.Player, true)]
    [InlineData(GameTags.Enemy, false)]
    [InlineData(GameTags.Character, false)]
    public void Hidden_objects_show_when_the_player_walks_in_once(string tag, bool shown)
    {
        var kit = new LevelObjectKit();
        var hidden = new SceneObject("hidden");
        var o = new SceneObject("activator");
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var act = o.AddComponent<Activator>();
        act.activate.Add(hidden.transform);
        // The listed objects are hidden by the activator itself in its first frame, so they may be
        // active when the scene is built.
        kit.E.Frame(0.02f);
        Assert.False(hidden.ActiveSelf);
        act.OnTriggerEnter2D(DoorTests.Sensor(tag));
        Assert.Equal(shown, hidden.ActiveSelf);
        Assert.Equal(shown, act.isActive);
        // Once it has fired, the trigger box is switched off, so walking in again cannot fire it
        // twice. Other tags leave it on and waiting.
        Assert.Equal(!shown, box.enabled);
    }
}

public class TriggerGroupTests
{
    [Fact]
    public void A_trigger_gathers_the_doors_among_its_children_in_order_with_gaps()
    {
        var kit = new LevelObjectKit();
        Trigger? t = null;
        kit.E.BuildDeferred(() =>
        {
            var group = new SceneObject("group");
            var a = DoorTests.Door();
            a.transform.SetParent(group.transform);
            new SceneObject("sign").transform.SetParent(group.transform);
            var b = DoorTests.Door();
            b.transform.SetParent(group.transform);
            // Added after its children are attached, so they are there to be gathered when it is
            // created.
            t = group.AddComponent<Trigger>();
        });
        // The list has one place per child, not per door: the sign at index 1 leaves a null there.
        // Code that walks Doors must expect such gaps, and in return an index matches the child's
        // position.
        Assert.Equal(3, t!.Doors.Count);
        Assert.NotNull(t.Doors[0]);
        Assert.Null(t.Doors[1]);
        Assert.NotNull(t.Doors[2]);
        Assert.NotSame(t.Doors[0], t.Doors[2]);
    }
}

public class EmptyActivatorTests
{
    [Fact]
    public void An_activator_with_nothing_to_show_stays_armed()
    {
        var kit = new LevelObjectKit();
        var o = new SceneObject("activator");
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var act = o.AddComponent<Activator>();
        kit.E.Frame(0.02f);
        // The player does walk in, but with an empty list the activator does not count as used:
        // isActive stays false and its box stays on.
        act.OnTriggerEnter2D(DoorTests.Sensor(GameTags.Player));
        Assert.False(act.isActive);
        Assert.True(box.enabled);
    }
}
