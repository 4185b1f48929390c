/*
 * Exercises what hurts things in a level: the blast and burning zones of an explosion, barrels
 * that burst, and lamps that break. Damage reaches its target either through physics overlaps,
 * which need frames to pass, or through a direct call to the damage receiver, which takes effect
 * at once. A bursting barrel spawns an explosionFire whose zones then hurt characters, lamps and
 * other barrels, so the later tests build on the zone rules proved first. Frames(n) advances in
 * steps of 0.02 s, so 5 frames make one 0.1 s tick.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Xunit;

namespace Roomfire.Game.Tests;

public class DamageZoneTests
{
    /// <summary>
    /// The explosion's own template with one of its two zones (the blast, radius 46, or the burning core,
    /// radius 22), kept burning past its flames so a test can stand in it as long as it likes.
    /// </summary>
    private static DamageZone Zone(CharacterScene s, Vector3 at, bool explode)
    {
        // Call this before the frame that should see the zone, since the overlap is found in that
        // frame's physics step.
        var fire = SceneObject.Instantiate(s.templates.ExplosionFire, at);
        fire.GetComponent<ParticleBurst>()!.settings.destroyWhenDone = false;
        // The other zone is switched off so that the health lost comes from one kind of damage
        // alone.
        fire.transform.Find(explode ? "burning" : "blast")!.gameObject.SetActive(false);
        return fire.transform.Find(explode ? "blast" : "burning")!.gameObject.GetComponent<DamageZone>()!;
    }

    private static (CharacterScene s, Character c, CharacterData d) Standing()
    {
        // With a walk speed of 0 the character stays where the test puts it, so entering and
        // leaving a zone happens when the test moves it.
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemy.selectedGun = 0; });
        var c = s.Spawn(false, Vector3.Zero);
        // The first frame lets the character start up before a test reads its health or places a
        // zone.
        s.engine.Frame(0.02f);
        return (s, c, c.GetComponent<CharacterData>()!);
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 5)]
    public void A_zone_takes_the_damage_of_its_kind_whatever_the_template_said(bool explode, int expected)
    {
        var (s, _, _) = Standing();
        // Placed far from the character at the origin, as this test is about the zone's own damage
        // value.
        var z = Zone(s, new Vector3(500, 500, 0), explode);
        // 77 matches neither kind, so finding 30 or 5 afterwards proves that the zone set the
        // value itself.
        z.damage = 77;
        s.engine.Frame(0.02f);
        Assert.Equal(expected, z.damage);
    }

    [Fact]
    public void An_explosion_zone_over_a_character_hurts_it_once_by_30_through_one_enter()
    {
        var (s, _, d) = Standing();
        Zone(s, Vector3.Zero, explode: true);
        // 20 frames are 0.4 s, long enough for four ticks if the blast repeated. One hit leaves
        // 100 - 30 = 70.
        s.engine.Frames(20);
        Assert.Equal(70, d.charData.curHealth);
    }

    [Fact]
    public void A_continuous_zone_hurts_5_at_the_next_frame_step_and_5_every_tenth_until_left()
    {
        var (s, c, d) = Standing();
        Zone(s, Vector3.Zero, explode: false);
        s.engine.Frame(0.02f); // physics: entered; then the first tick in this frame's step
        Assert.Equal(95, d.charData.curHealth);
        s.engine.Frames(25); // half a second more: a tick every 0.1 s, at most one a frame
        // Four or five ticks fit into 0.5 s depending on how the countdown falls against the
        // frames, so health may be anywhere from 70 to 75.
        Assert.InRange(d.charData.curHealth, 95 - 5 * 5, 95 - 4 * 5);
        c.transform.Position = new Vector3(300, 0, 0);
        s.engine.Frame(0.02f);
        // Read after the frame that handles the exit, so a last tick within that frame would not
        // upset the comparison.
        int left = d.charData.curHealth;
        s.engine.Frames(20);
        Assert.Equal(left, d.charData.curHealth);
    }

    [Fact]
    public void Stepping_out_and_back_in_does_not_restart_the_tick_countdown()
    {
        var (s, c, d) = Standing();
        Zone(s, Vector3.Zero, explode: false);
        s.engine.Frame(0.02f);
        Assert.Equal(95, d.charData.curHealth); // the first tick: 0.1 s to the next
        c.transform.Position = new Vector3(300, 0, 0);
        s.engine.Frame(0.02f);
        c.transform.Position = Vector3.Zero;
        s.engine.Frame(0.02f);
        // Back inside after 0.04 s: the running countdown goes on, no tick on coming back.
        Assert.True(c.GetComponent<Damage>()!.damageZonePain);
        Assert.Equal(95, d.charData.curHealth);
        // Four more frames bring the time since the first tick to 0.12 s: past the 0.1 s countdown
        // but short of a second one, so exactly 5 points go.
        s.engine.Frames(4);
        Assert.Equal(90, d.charData.curHealth);
    }

    [Fact]
    public void Leaving_either_of_two_overlapping_zones_stops_the_ticking()
    {
        var (s, c, d) = Standing();
        Zone(s, new Vector3(-20, 0, 0), explode: false);
        // The centres are 40 apart and the radius is 22, so the zones overlap around the origin,
        // where the character stands in both.
        Zone(s, new Vector3(20, 0, 0), explode: false);
        s.engine.Frames(5);
        var receiver = c.GetComponent<Damage>()!;
        Assert.True(receiver.damageZonePain);
        c.transform.Position = new Vector3(-30, 0, 0); // still in the left zone, out of the right
        s.engine.Frame(0.02f);
        // The receiver keeps one flag for all zones, so the exit from the right zone clears it
        // although the left zone, 10 away, still covers the character.
        Assert.False(receiver.damageZonePain);
        Assert.Equal(5, receiver.damage);
        int h = d.charData.curHealth;
        s.engine.Frames(20);
        Assert.Equal(h, d.charData.curHealth);
    }

    [Fact]
    public void The_players_regeneration_wait_keeps_restarting_inside_a_zone()
    {
        // 5000 health outlasts 4 s of ticks, about 40 * 5 = 200 points, so the player cannot die
        // before the check.
        var p = new LonePlayer(t => t.player.characterParams = new CharacterParams { maxHealth = 5000, curHealth = 5000 });
        Zone(p.scene, Vector3.Zero, explode: false);
        p.scene.engine.Frames(200); // 4 s: longer than the wait
        Assert.False(p.Data.megaEffectsDone);
        // A tick puts the wait back to 3 s, and the next comes about 0.1 s later, so the counter
        // stays well above 2.5.
        Assert.True(p.Data.regenWaitCounter > 2.5f);
    }
}

/// <summary>
/// The barrel's limit is tested by direct damage first, then by bullets, and last by the explosions
/// of other barrels.
/// </summary>
public class ExplosiveTests
{
    private static (CharacterScene s, SceneObject barrel, Explosive x) Barrel()
    {
        var s = new CharacterScene();
        var b = SceneObject.Instantiate(s.templates.Barrel, new Vector3(200, 200, 0));
        s.engine.Frame(0.02f);
        return (s, b, b.GetComponentInChildren<Explosive>()!);
    }

    /// <summary>
    /// Counts live fires by name; the IsAlive test leaves out those already destroyed.
    /// </summary>
    private static int Fires(Engine e) => e.Objects.Count(o => o.IsAlive() && o.Name == "explosionFire");

    [Theory]
    [InlineData(new[] { 100 }, false)]
    [InlineData(new[] { 101 }, true)]
    [InlineData(new[] { 50, 50 }, false)]
    [InlineData(new[] { 50, 51 }, true)]
    [InlineData(new[] { 200, 30, 30 }, true)] // damage after the burst changes nothing
    public void Exactly_100_damage_holds_and_one_point_more_bursts_once(int[] hits, bool bursts)
    {
        var (s, barrel, x) = Barrel();
        // The receiver is called directly, so no physics is involved and the damage adds up
        // exactly: 50 + 50 holds, 50 + 51 bursts.
        foreach (var h in hits) x.GetComponent<Damage>()!.DamageFunc!(h);
        // The fire exists as soon as the damage call returns, while the barrel itself is checked
        // after the next frame.
        Assert.Equal(bursts ? 1 : 0, Fires(s.engine));
        s.engine.Frame(0.02f);
        Assert.Equal(!bursts, barrel.IsAlive());
        if (!bursts) return;
        var fire = s.engine.Objects.First(o => o.Name == "explosionFire");
        Assert.Equal(new Vector3(200, 200.4f, 0), fire.transform.Position);
        // 52 frames are 1.04 s, by which time the flames have burnt out and removed themselves.
        s.engine.Frames(52);
        Assert.Equal(0, Fires(s.engine));
        // A scorch mark stays where it burst.
        var scorch = Assert.Single(s.engine.Rendering.Decals.Snapshot(CombatTemplates.OrderSplat));
        Assert.Equal((200f, 200.4f), (scorch.x, scorch.y));
    }

    [Fact]
    public void Rifle_bullets_set_a_barrel_off_on_the_fourth_hit_and_the_blast_hurts_a_character_next_to_it()
    {
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemy.selectedGun = 0; });
        var barrel = SceneObject.Instantiate(s.templates.Barrel, new Vector3(100, 0, 0));
        // 36 from the barrel puts the bystander inside the blast's radius of 46.
        var bystander = s.Spawn(false, new Vector3(100, 36, 0));
        s.engine.Frame(0.02f);
        var data = bystander.GetComponent<CharacterData>()!;
        for (int i = 0; i < 4; i++)
        {
            // Checked before each shot, so the barrel must survive three bullets. As it bursts
            // above 100, the fourth hit suits a bullet damage from 26 to 33.
            Assert.True(barrel.IsAlive(), $"burst after {i} bullets");
            var p = SceneObject.Instantiate(s.templates.Bullets["rifle"], new Vector3(60, 0, 0)).GetComponent<Projectile>()!;
            // The target lies behind the barrel, so the bullet's path crosses it.
            p.targetPosition = new Vector3(200, 0, 0);
            p.bulletSpeed = 600;
            s.engine.Frames(10);
        }
        Assert.False(barrel.IsAlive());
        s.engine.Frames(5);
        // The blast alone takes 30; the bound is not an equality because burning ticks may take
        // more.
        Assert.True(data.charData.curHealth <= 70, $"health {data.charData.curHealth}");
    }

    [Fact]
    public void A_burst_hurts_a_neighbouring_barrel_by_its_blast_and_burning_and_two_bursts_set_off_a_third()
    {
        var s = new CharacterScene();
        var a = SceneObject.Instantiate(s.templates.Barrel, new Vector3(0, 0, 0));
        // Barrel b stands between the other two, 30 from each, within reach of both blasts.
        var b = SceneObject.Instantiate(s.templates.Barrel, new Vector3(30, 0, 0));
        var c = SceneObject.Instantiate(s.templates.Barrel, new Vector3(60, 0, 0));
        s.engine.Frame(0.02f);
        var bx = b.GetComponentInChildren<Explosive>()!;
        a.GetComponentInChildren<Explosive>()!.Damage(101);
        s.engine.Frames(60);
        // 30 from the blast and 5 a tick from the burning core for the second it lasts: hurt, but it holds.
        Assert.True(b.IsAlive());
        // A health of 0 is allowed, since a barrel bursts only when its damage exceeds 100.
        Assert.InRange(bx.health, 0, 70);
        c.GetComponentInChildren<Explosive>()!.Damage(101);
        // The second fire adds another 30 and its ticks to what b has already lost, which takes it
        // below 0.
        s.engine.Frames(60);
        Assert.False(b.IsAlive());
    }
}

/// <summary>
/// A lamp must break from either source of damage, and the two cases share the same wait and check.
/// </summary>
public class LampHazardTests
{
    [Theory]
    [InlineData(true)]  // a bullet
    [InlineData(false)] // an explosion nearby
    public void A_lamp_breaks_under_a_bullet_or_a_blast(bool byBullet)
    {
        var s = new CharacterScene();
        var lamp = SceneObject.Instantiate(s.templates.Lamp, new Vector3(100, 0, 0)).GetComponentInChildren<Lamp>()!;
        s.engine.Frame(0.02f);
        if (byBullet)
        {
            var p = SceneObject.Instantiate(s.templates.Bullets["rifle"], new Vector3(60, 0, 0)).GetComponent<Projectile>()!;
            // Aimed beyond the lamp at x = 100, so the bullet meets it on the way.
            p.targetPosition = new Vector3(200, 0, 0);
            p.bulletSpeed = 600;
        }
        else SceneObject.Instantiate(s.templates.Barrel, new Vector3(100, 30, 0)).GetComponentInChildren<Explosive>()!.Damage(101);
        s.engine.Frames(10);
        Assert.True(lamp.killed);
    }
}
