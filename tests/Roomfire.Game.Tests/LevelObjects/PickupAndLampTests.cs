/*
 * Exercises pick-ups, lamps and small sprite helpers by building scene objects in code, stepping
 * an engine in frames of 0.02 s and reading the resulting state. Most tests call the trigger or
 * damage entry point directly, which keeps physics out of the result; the standing player and the
 * flying bullet instead go through whole frames of a scene. In each test the kit or engine comes
 * first, then the objects, then at least one frame or build step before start-up results are read.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class KeyAndPackTests
{
    /// <summary>A character root with its health, and the torso collider a pick-up meets.</summary>
    private static (CharacterData data, Collider2D torso) Character(string tag, int max, int cur)
    {
        // The data sits on the root while the tag and the collider sit two levels down, so a
        // pick-up has to climb from the collider it touched to reach the health and the keys.
        var root = new SceneObject("char");
        var data = root.AddComponent<CharacterData>();
        data.charData = new CharacterParams { maxHealth = max, curHealth = cur };
        var torso = root.AddChild("torso");
        var g = torso.AddChild("graphics");
        g.Tag = tag;
        var c = g.AddComponent<CircleCollider2D>();
        return (data, c);
    }

    /// <summary>
    /// Colours are tried in the order yellow, red, orange for the tint, and the row with all three
    /// set shows yellow winning. Access is separate from the tint: red or orange alone still ends
    /// in yellowAccess.
    /// </summary>
    [Theory]
    // yellow, red, orange, expected tint (r, g, b), grants the flag
    [InlineData(true, false, false, 1f, 0.92156863f, 0.015686275f, true)]
    [InlineData(false, true, false, 1f, 0f, 0f, true)]
    [InlineData(false, false, true, 0f, 1f, 0f, true)]
    [InlineData(true, true, true, 1f, 0.92156863f, 0.015686275f, true)]
    [InlineData(false, false, false, 0.5f, 0.5f, 0.5f, false)]
    public void Keys_are_tinted_by_their_first_colour_and_every_colour_grants_yellow_access(bool y, bool r, bool o, float cr, float cg, float cb, bool grants)
    {
        var kit = new LevelObjectKit();
        var key = new SceneObject("key");
        // Mid grey matches none of the key tints, so the row without a colour can show that the
        // sprite is left as it was.
        key.AddComponent<SpriteRenderer>().color = new Color(0.5f, 0.5f, 0.5f, 1);
        var k = key.AddComponent<ColorKey>();
        k.colorKeyData = new ColorKeyData { yellow = y, red = r, orange = o };
        kit.E.Frame(0.02f);
        Assert.Equal(new Color(cr, cg, cb, 1), key.GetComponent<SpriteRenderer>()!.color);

        var (data, torso) = Character(GameTags.Player, 100, 100);
        k.OnTriggerEnter2D(torso);
        // The key's removal is checked only after another frame has passed. It is used up in each
        // row, even the one that grants nothing.
        kit.E.Frame(0.02f);
        Assert.Equal(grants, data.accessKeys.yellowAccess);
        Assert.False(data.accessKeys.redAccess || data.accessKeys.blueAccess);
        Assert.False(key.IsAlive());
    }

    [Fact]
    public void An_enemy_touching_a_key_or_a_pack_changes_nothing()
    {
        var kit = new LevelObjectKit();
        var key = new SceneObject("key").AddComponent<ColorKey>();
        var pack = new SceneObject("pack").AddComponent<Pack>();
        pack.packData.megaHealth = true;
        // At 10 of 100 there is room to heal, so a pack that wrongly accepted an enemy would show
        // in curHealth.
        var (data, torso) = Character(GameTags.Enemy, 100, 10);
        kit.E.Frame(0.02f);
        key.OnTriggerEnter2D(torso);
        pack.OnTriggerEnter2D(torso);
        kit.E.Frame(0.02f);
        Assert.True(key.gameObject.IsAlive() && pack.gameObject.IsAlive());
        Assert.False(data.accessKeys.yellowAccess);
        Assert.Equal(10, data.charData.curHealth);
    }

    /// <summary>
    /// A pack adds 100 and caps the result at the maximum: 50 of 300 becomes 150, 1 of 100 becomes
    /// 100. Health already above the maximum is brought down to it, so 130 of 100 ends at 100 and
    /// the pack counts as taken. At exactly full health nothing happens and the pack stays. The
    /// other kinds neither heal nor disappear.
    /// </summary>
    [Theory]
    // kind, max, current health, health after, pack taken
    [InlineData("megaHealth", 100, 100, 100, false)]
    [InlineData("megaHealth", 100, 99, 100, true)]
    [InlineData("megaHealth", 100, 1, 100, true)]
    [InlineData("megaHealth", 300, 50, 150, true)]
    [InlineData("megaHealth", 100, 130, 100, true)]
    [InlineData("health", 100, 10, 10, false)]
    [InlineData("megaArmor", 100, 10, 10, false)]
    [InlineData("armor", 100, 10, 10, false)]
    public void Mega_health_heals_up_to_the_maximum_and_stays_at_full_health(string kind, int max, int cur, int after, bool taken)
    {
        var kit = new LevelObjectKit();
        var pack = new SceneObject("pack").AddComponent<Pack>();
        // The row names a public field of PackData, so renaming that field breaks the test with a
        // null reference. Setting it by reflection reaches the pack only because packData is a
        // reference; a struct would be boxed and the change lost.
        typeof(PackData).GetField(kind)!.SetValue(pack.packData, true);
        var (data, torso) = Character(GameTags.Player, max, cur);
        kit.E.Frame(0.02f);
        pack.OnTriggerEnter2D(torso);
        // The row with a maximum of 300 is the one that exposes double healing: a second helping
        // would give 250 instead of 150, while the other rows are held by the cap.
        pack.OnTriggerEnter2D(torso); // a second touch in the same frame takes nothing more
        kit.E.Frame(0.02f);
        Assert.Equal(after, data.charData.curHealth);
        Assert.Equal(!taken, pack.gameObject.IsAlive());
        Assert.Equal(taken, pack.done);
    }

    [Fact]
    public void A_hurt_player_stepping_on_a_pack_is_healed_and_hears_it()
    {
        // The health is set on the templates through the callback, so the player is built hurt
        // instead of being changed afterwards.
        var p = new LonePlayer(t => t.player.characterParams = new CharacterParams { maxHealth = 100, curHealth = 40 });
        // Placed right on the player so that the engine itself reports the overlap; no trigger
        // method is called here.
        var pack = SceneObject.Instantiate(p.scene.templates.MegaHealthPack, p.player.transform.Position);
        p.scene.engine.Frames(2);
        Assert.False(pack.IsAlive());
        Assert.Equal(100, p.Data.charData.curHealth);
        Assert.Equal("100", p.HpShown);
        // The pack sounds through the character's own source for it, not the regeneration's.
        Assert.True(p.player.sobj[1]!.GetComponent<AudioSource>()!.isPlaying);
    }

    /// <summary>
    /// The first flip may come anywhere in the first second or so, since the range leaves the
    /// starting phase open. After that a frame lasts one second, which is 50 engine frames.
    /// </summary>
    [Fact]
    public void A_pack_changes_frames_once_a_second_and_without_frames_keeps_its_sprite()
    {
        var kit = new LevelObjectKit(seed: 3);
        var o = new SceneObject("pack");
        var r = o.AddComponent<SpriteRenderer>();
        var pack = o.AddComponent<Pack>();
        pack.sprites = GameFixture.Sprites("p", 2);
        var still = new SceneObject("still");
        var own = GameFixture.Pixel("own");
        still.AddComponent<SpriteRenderer>().sprite = own;
        still.AddComponent<Pack>();
        var names = new List<string>();
        // 160 frames are 3.2 s, enough for the latest allowed first flip at 52 and the look 51
        // frames later at 103.
        for (int i = 0; i < 160; i++) { kit.E.Frame(0.02f); names.Add(r.sprite!.Name); }
        Assert.Equal("p0", names[0]);
        int firstFlip = names.IndexOf("p1");
        // IndexOf gives -1 when p1 never appears, which falls outside the range and fails here,
        // before it is used as an index.
        Assert.InRange(firstFlip, 1, 52);
        // One frame more than a second leaves room for rounding in the summed time. A slower cycle
        // would still show p1 here.
        Assert.Equal("p0", names[firstFlip + 51]);
        Assert.Same(own, still.GetComponent<SpriteRenderer>()!.sprite);
    }
}

public class LampTests
{
    /// <summary>
    /// Builds a lamp whose logic sits beside its glow under a common body. The lamp is handed
    /// neither the renderer nor the glow, and DamageFunc is not set here either; the tests rely on
    /// all three being filled once this returns.
    /// </summary>
    private static Lamp Lamp(LevelObjectKit kit)
    {
        var gm = new SceneObject("gm") { Tag = GameTags.Gm }.AddComponent<GameMaster>();
        var fx = SceneObject.CreateTemplate("explode");
        fx.Tag = LevelObjectKit.ShardTag;
        // Both effects use one template with the shard tag, so each break adds two to the count.
        gm.explodeSource = fx;
        gm.explodeParts = fx;
        var body = new SceneObject("lamp");
        body.AddComponent<SpriteRenderer>();
        var glow = body.AddChild("glow");
        // The offset tells the glow's position from the body's, which lets a test see where the
        // effects appear.
        glow.transform.LocalPosition = new Vector3(0, 4, 0);
        var logic = body.AddChild("logic");
        logic.AddComponent<Damage>();
        var lamp = logic.AddComponent<Lamp>();
        lamp.onn = GameFixture.Pixel("onn");
        lamp.off = GameFixture.Pixel("off");
        kit.E.Frame(0.02f);
        return lamp;
    }

    /// <summary>
    /// The rows pin the lamp's health at 10: a hit of 9 leaves it whole, 10 or 5 + 5 breaks it. In
    /// the last row the hit of 50 already breaks it, and the two hits that follow add no effects.
    /// </summary>
    [Theory]
    // hits, broken, effect copies
    [InlineData(new[] { 5 }, false, 0)]
    [InlineData(new[] { 5, 5 }, true, 2)]
    [InlineData(new[] { 10 }, true, 2)]
    [InlineData(new[] { 9 }, false, 0)]
    [InlineData(new[] { 50, 5, 5 }, true, 2)]
    public void Breaks_at_zero_once(int[] hits, bool broken, int effects)
    {
        var kit = new LevelObjectKit();
        var lamp = Lamp(kit);
        var receiver = lamp.GetComponent<Damage>()!;
        foreach (var h in hits) receiver.DamageFunc!(h);
        Assert.Equal(broken, lamp.killed);
        // An unbroken lamp is expected to have no sprite, because the "onn" sprite is not put on
        // at the start, only by Repair.
        Assert.Equal(broken ? "off" : null, lamp.render!.sprite?.Name);
        Assert.Equal(!broken, lamp.lightShine!.gameObject.ActiveSelf);
        Assert.Equal(effects, kit.Count(LevelObjectKit.ShardTag));
        if (broken) Assert.Equal(new Vector3(0, 4, 0), SceneObject.FindWithTag(LevelObjectKit.ShardTag)!.transform.Position);
    }

    [Fact]
    public void A_repaired_lamp_shines_and_the_next_hit_of_one_breaks_it_again_with_effects_gone_after_three_seconds()
    {
        var kit = new LevelObjectKit();
        var lamp = Lamp(kit);
        lamp.Damage(10);
        lamp.Repair();
        Assert.Equal("onn", lamp.render!.sprite!.Name);
        Assert.True(lamp.lightShine!.gameObject.ActiveSelf);
        // Repair brings back the look and the glow but not the health: a fresh lamp withstands 9,
        // this one breaks at 1.
        lamp.Damage(1);
        Assert.True(lamp.killed);
        // Two effects from each of the two breaks, all still present because no frame has run
        // since the first.
        Assert.Equal(4, kit.Count(LevelObjectKit.ShardTag));
        // 155 frames are 3.1 s, just past the three seconds the effects last.
        kit.E.Frames(155, 0.02f);
        Assert.Equal(0, kit.Count(LevelObjectKit.ShardTag));
    }
}

public class SpriteHelperTests
{
    /// <summary>
    /// The order is OrderPlus minus the height, with the height truncated before the subtraction: 5
    /// and 2.7 give 5 - 2 = 3, whereas truncating 2.3 would give 2. For -2.7 truncation gives -2
    /// and so 7; rounding down would give 8.
    /// </summary>
    [Theory]
    // OrderPlus, y, expected order
    [InlineData(0, 10.9f, -10)]
    [InlineData(0, -10.9f, 10)]
    [InlineData(5, 2.7f, 3)]
    [InlineData(5, -2.7f, 7)]
    [InlineData(30, 0f, 30)]
    public void OrderCtrl_sorts_by_height_truncated_towards_zero(int plus, float y, int expected)
    {
        var e = GameFixture.NewEngine();
        SceneObject? made = null;
        // OrderPlus is set after AddComponent and the order is read without a frame in between, so
        // the expected values need start-up to wait until the whole build is done.
        e.BuildDeferred(() =>
        {
            made = new SceneObject("sorted");
            made.transform.Position = new Vector3(0, y, 0);
            made.AddComponent<SpriteRenderer>();
            made.AddComponent<OrderCtrl>().OrderPlus = plus;
        });
        Assert.Equal(expected, made!.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(expected, OrderCtrl.OrderAt(plus, y));
    }

    [Fact]
    public void OrderCtrl_follows_a_moving_object_and_keeps_its_last_order_back_at_the_start_height()
    {
        var e = GameFixture.NewEngine();
        var o = new SceneObject("o");
        o.transform.Position = new Vector3(0, 10.9f, 0);
        var r = o.AddComponent<SpriteRenderer>();
        o.AddComponent<OrderCtrl>();
        // Moved before the first frame, so the start height of 10.9 has to be taken when the
        // component is added.
        o.transform.Position = new Vector3(0, 40.5f, 0);
        e.Frame(0.02f);
        Assert.Equal(-40, r.sortingOrder);
        o.transform.Position = new Vector3(0, 10.9f, 0);
        e.Frame(0.02f);
        // Back at 10.9 the order would be -10 if it were worked out again; a height equal to the
        // starting one leaves the last value, -40, in place.
        Assert.Equal(-40, r.sortingOrder);
    }

    [Fact]
    public void ScaleMe_grows_from_2_to_8_4_and_stops()
    {
        var e = GameFixture.NewEngine();
        var o = new SceneObject("flash");
        var s = o.AddComponent<ScaleMe>();
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            e.Frame(0.02f);
            // Rounding removes the float error that repeated adding builds up, so the list can be
            // compared exactly. Only changes are recorded, which makes the test independent of how
            // many frames each step lasts.
            float x = MathF.Round(o.transform.LocalScale.X, 3);
            if (seen.Count == 0 || seen[^1] != x) seen.Add(x);
        }
        // Steps of 0.8 from 2: eight of them reach 8.4, and the component then switches itself
        // off.
        Assert.Equal(new[] { 2f, 2.8f, 3.6f, 4.4f, 5.2f, 6f, 6.8f, 7.6f, 8.4f }, seen);
        Assert.Equal(o.transform.LocalScale.X, o.transform.LocalScale.Y);
        Assert.False(s.enabled);
    }

    [Theory]
    // on: a switch, a door, both (the door wins), neither
    [InlineData("switch", 3)]
    [InlineData("door", 3)]
    [InlineData("both", 0)]
    [InlineData("none", 0)]
    public void Animate_plays_once_while_its_switch_or_door_is_active_and_holds_the_last_frame(string on, int lastFrame)
    {
        var e = GameFixture.NewEngine();
        var o = new SceneObject("animated");
        var child = new SceneObject("light");
        var r = child.AddComponent<SpriteRenderer>();
        child.transform.SetParent(o.transform);
        if (on is "switch" or "both") o.AddComponent<SwitchOn>().isActive = true;
        // In the "both" case the door is present but inactive while the switch is active. The
        // expected frame 0 shows that the door alone decides when there is one.
        if (on is "door" or "both") o.AddComponent<OpenDoor>().isActive = on == "door";
        var a = o.AddComponent<Animate>();
        a.sprites = GameFixture.Sprites("a", 4);
        // 0.6 s is enough to run through the four frames; a looping animation would not be sure to
        // rest on index 3.
        e.Frames(30, 0.02f);
        Assert.Equal(lastFrame, a.Counter);
        Assert.Equal("a" + lastFrame, r.sprite!.Name);
        Assert.Equal(on is "switch" or "door", a.isActive);
    }

    [Fact]
    public void A_flare_draws_one_above_its_parent_also_after_the_parent_changes()
    {
        var e = GameFixture.NewEngine();
        var parent = new SceneObject("light");
        var pr = parent.AddComponent<SpriteRenderer>();
        pr.sortingOrder = 7;
        var flare = parent.AddChild("flare");
        var fr = flare.AddComponent<SpriteRenderer>();
        flare.AddComponent<FlareCtrl>();
        e.Frame(0.02f);
        Assert.Equal(8, fr.sortingOrder);
        // Changing the parent after the first frame shows that the flare reads its order again
        // instead of keeping the one from the start.
        pr.sortingOrder = -3;
        e.Frame(0.02f);
        Assert.Equal(-2, fr.sortingOrder);
    }
}

public class LampBulletTests
{
    [Fact]
    public void A_rifle_bullet_flying_past_a_lamp_bursts_it_through_its_blast_zone_and_flies_on()
    {
        var e = GameFixture.NewEngine();
        // Sets which layers may meet; this test depends on it because the hit has to come from
        // physics.
        GameTags.ConfigureLayerMatrix(e);
        var t = new GameTemplates(new LevelTuning());
        var gmObj = SceneObject.Instantiate(t.GameMaster, Vector3.Zero);
        var lampObj = SceneObject.Instantiate(t.Lamp, new Vector3(100, 0, 0));
        var lamp = lampObj.GetComponentInChildren<Lamp>()!;
        var gm = gmObj.GetComponent<GameMaster>()!;
        var bullet = SceneObject.Instantiate(gm.weapons[0].bullet!, Vector3.Zero);
        var p = bullet.GetComponent<Projectile>()!;
        p.bulletSpeed = 600;
        p.targetPosition = new Vector3(500, 0, 0);
        // Taken as units a second, 600 over 0.4 s carries the bullet about 240: past the lamp at
        // 100 and the 150 checked below, yet short of its target at 500.
        e.Frames(20, 0.02f);
        Assert.True(lamp.killed);
        Assert.True(bullet.IsAlive() && bullet.transform.Position.X > 150, "the bullet flies on");
    }
}
