/*
 * Fires single projectiles in a small scene and checks their line of flight, their spread, what
 * they do on hitting walls and characters, and how long they live. Launch makes a bullet and fills
 * in what a shooter would; the first frame after that settles its direction, so tests run a frame
 * before reading it. Spread comes from the bullet's own accuracy plus that of the shooting side,
 * which each scene sets through its tune callback. Frames without a given length last 0.02 s.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

public class ProjectileTests
{
    /// <summary>
    /// Both sides' accuracy is set to 0, so the accuracy argument is the only source of spread. No
    /// frame has run when the bullet is returned.
    /// </summary>
    private static (CharacterScene s, Projectile p) Bullet(Vector3 at, Vector3 target, int speed = 400, float accuracy = 0f)
    {
        var s = new CharacterScene(tune: t => { t.player.characterAccuracy = 0; t.enemy.characterAccuracy = 0; t.enemy.walkSpeed = 0; });
        var p = Launch(s, at, target, speed, accuracy);
        return (s, p);
    }

    /// <summary>
    /// The fields must be filled in before the next frame, when the projectile works out its
    /// direction from them. The scene has to exist first, because the hit particles come from the
    /// static GameMaster.
    /// </summary>
    private static Projectile Launch(CharacterScene s, Vector3 at, Vector3 target, int speed = 400, float accuracy = 0f, int damage = 10, bool isPlayer = true)
    {
        var p = SceneObject.Instantiate(s.templates.Bullets["rifle"], at).GetComponent<Projectile>()!;
        p.targetPosition = target;
        p.bulletSpeed = speed;
        p.accuracy = accuracy;
        p.damage = damage;
        p.isPlayer = isPlayer;
        // What the shooter fills in from its gun.
        p.hitParticles = GameMaster.gm!.rifle.hitParticles;
        p.hitParticlesBlood = GameMaster.gm.rifle.hitParticlesBlood;
        return p;
    }

    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(-30f, 80f)]
    [InlineData(0f, -10f)]
    public void Without_spread_it_flies_straight_through_the_target_point_and_beyond(float tx, float ty)
    {
        var start = new Vector3(10, 20, 0);
        var target = start + new Vector3(tx, ty, 0);
        var (s, p) = Bullet(start, target);
        s.engine.Frames(30);
        var d = Vector3.Normalize(target - start);
        var travelled = p.transform.Position - start;
        // The dot product is the distance covered along the aimed line. It must exceed the
        // distance to the target, about 112 units in the first row, to show that the bullet does
        // not stop there.
        Assert.True(Vector3.Dot(travelled, d) > (target - start).Length());
        // The cross product with a unit vector gives the sideways distance from the line, here
        // allowed only for rounding.
        Assert.True(MathF.Abs(travelled.X * d.Y - travelled.Y * d.X) < 0.05f);
        // It faces its flight.
        Assert.InRange(Vec.DeltaAngle(p.transform.Rotation, Angle.Of(d.XY())), -0.01f, 0.01f);
    }

    [Fact]
    public void The_spread_stays_within_gun_plus_side_accuracy_and_turning_the_shooter_later_does_not_bend_it()
    {
        var s = new CharacterScene(tune: t => t.player.characterAccuracy = 3);
        var shots = Enumerable.Range(0, 40).Select(_ => Launch(s, Vector3.Zero, new Vector3(100, 0, 0), accuracy: 5)).ToList();
        s.engine.Frame(0.02f);
        var angles = shots.Select(p => Angle.Of(p.direction.XY())).ToList();
        // The gun's 5 and the player's 3 add up to 8 degrees to either side. The check after it
        // makes sure that the shots really scatter.
        Assert.All(angles, a => Assert.InRange(a, -8.001f, 8.001f));
        Assert.True(angles.Max() - angles.Min() > 6f);
        var dirs = shots.Select(p => p.direction).ToList();
        s.engine.Frames(5);
        // Compared exactly: once drawn, the direction must not change at all.
        Assert.Equal(dirs, shots.Select(p => p.direction));
    }

    [Theory]
    // the gun's accuracy, the player's and the enemies' side accuracy, shot by the player → the widest spread
    [InlineData(0f, 6f, 0f, true, 6f)]    // a steady gun in unsteady hands
    [InlineData(2f, 4f, 0f, true, 6f)]    // the two add up
    [InlineData(2f, 0f, 4f, false, 6f)]   // an enemy's shot takes the enemies' accuracy
    [InlineData(2f, 4f, 0f, false, 2f)]   // and not the player's
    public void The_spread_is_the_gun_s_accuracy_plus_the_shooting_side_s(float gun, float player, float enemy, bool byPlayer, float widest)
    {
        var s = new CharacterScene(tune: t => { t.player.characterAccuracy = player; t.enemy.characterAccuracy = enemy; });
        var shots = Enumerable.Range(0, 40).Select(_ => Launch(s, Vector3.Zero, new Vector3(100, 0, 0), accuracy: gun, isPlayer: byPlayer)).ToList();
        s.engine.Frame(0.02f);
        // Shots scatter to both sides, so the sign is dropped. In the last row an enemy's shot has
        // 2 + 0 = 2, so none may pass 2 degrees and the widest must pass 1.5; adding the player's
        // 4 by mistake would break the first check.
        var angles = shots.Select(p => MathF.Abs(Angle.Of(p.direction.XY()))).ToList();
        Assert.All(angles, a => Assert.InRange(a, 0f, widest + 0.001f));
        // Forty uniform draws reach the outer quarter of the range.
        Assert.True(angles.Max() > widest * 0.75f, $"widest {angles.Max()} of {widest}");
    }

    [Fact]
    public void A_wall_and_a_character_touched_in_one_step_both_take_effect_and_the_bullet_ends_once()
    {
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemy.selectedGun = 0; t.player.characterAccuracy = 0; });
        var e = s.Spawn(false, new Vector3(0, 0, 0));
        FightScene.Wall(new Vector3(0, 16, 0), new Vector2(64, 16));
        s.engine.Frame(0.02f);
        var data = e.GetComponent<CharacterData>()!;
        // Starts between the enemy at 0 and the wall at 16, so that one step touches both.
        var p = Launch(s, new Vector3(0, 8, 0), new Vector3(0, 100, 0), damage: 25);
        s.engine.Frame(0.02f);
        // 100 less 25: a hit counted twice would leave 50.
        Assert.Equal(75, data.charData.curHealth);
        Assert.False(p.IsAlive());
        Assert.Equal(1, s.engine.Rendering.Decals.CountAt(CombatTemplates.OrderSplat));
        Assert.Single(s.engine.Objects, o => o.IsAlive() && o.Name == "hitSparks");
        Assert.Single(s.engine.Objects, o => o.IsAlive() && o.Name == "hitBlood");
        // One carrier for the hit sounds, with the three wall and the three flesh sources; gone a second later.
        var carrier = Assert.Single(s.engine.Objects, o => o.IsAlive() && o.Name == "bulletSound");
        Assert.Equal(6, carrier.transform.ChildCount);
        // Each hit sounds one of its three: the wall's and the flesh's.
        Assert.Equal(2, carrier.transform.Children.Count(c => c.gameObject.GetComponent<AudioSource>()!.isPlaying));
        // 52 frames are 1.04 s, just past the second that the sound carrier lives.
        s.engine.Frames(52);
        // Joining the names makes a failure say which objects were left over.
        Assert.Equal("", string.Join(",", s.engine.Objects.Where(o => o.IsAlive() && (o.Name == "bulletSound" || o.Name == "hitSparks" || o.Name == "hitBlood")).Select(o => o.Name)));
        // The splat stays (a mark on the floor, not an object).
        Assert.Equal(1, s.engine.Rendering.Decals.CountAt(CombatTemplates.OrderSplat));
        Assert.DoesNotContain(s.engine.Objects, o => o.IsAlive() && o.Name.StartsWith("bloodSplat"));
    }

    [Fact]
    public void Other_tags_let_the_bullet_fly_on()
    {
        var (s, p) = Bullet(Vector3.Zero, new Vector3(100, 0, 0));
        var other = new SceneObject("marker") { Tag = GameTags.SpawnPoint };
        other.transform.Position = new Vector3(12, 0, 0);
        var c = other.AddComponent<BoxCollider2D>();
        // The box covers x from 0 to 24, so a bullet found beyond 30 has gone right through it.
        c.size = new Vector2(24, 24);
        c.isTrigger = true;
        s.engine.Frames(5);
        Assert.True(p.IsAlive());
        Assert.True(p.transform.Position.X > 30);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_is_gone_after_three_seconds_and_leaves_nothing()
    {
        var (s, p) = Bullet(Vector3.Zero, new Vector3(100, 0, 0), speed: 50);
        s.engine.Frames(145); // 2.9 s
        Assert.True(p.IsAlive());
        // Brings the time to 3.1 s, so the two checks enclose the three-second limit. No sound
        // carrier may appear, since that belongs to a hit.
        s.engine.Frames(10);
        Assert.False(p.IsAlive());
        Assert.DoesNotContain(s.engine.Objects, o => o.IsAlive() && o.Name == "bulletSound");
    }
}
