using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// Most countdowns test first and count down after, so they act in the frame after they run out; a few count down
/// first and act in the frame they run out. Swapping the order changes how often they act.
/// </summary>
public class CountdownOrderTests
{
    // Exact in binary, so the counts below hold without rounding.
    private const float Dt = 0.0625f;

    [Theory]
    // Those that count down first: a period of N frames acts every N.
    [InlineData("damage zone ticks", 4)]   // a 0.25 s pain timer
    [InlineData("pack frames", 16)]        // 1 s per frame
    [InlineData("tile flips", 16)]         // 1 s per frame
    [InlineData("switch light frames", 1)] // 0.05 s per frame, shorter than a frame
    // Those that test first: a period of N frames acts every N + 1.
    [InlineData("corpse frames", 5)]        // a 0.25 s frame
    [InlineData("growing sprite", 2)]       // 0.01 s per step, shorter than a frame
    [InlineData("regenerated points", 2)]   // 0.05 s per point, shorter than a frame
    [InlineData("stuns", 5)]                // a 0.25 s stun, hit again as soon as it ends
    public void Acts_that_many_frames_apart(string what, int framesApart)
    {
        // The two character cases bring their own scene; the rest need only an engine.
        Engine e = null!;
        Func<object?> watch = what switch
        {
            "regenerated points" => Regenerating(out e),
            "stuns" => Stunned(out e),
            _ => Plain(what, e = GameFixture.NewEngine()),
        };
        var acted = new List<int>();
        object? last = watch();
        for (int frame = 1; frame <= 4 * framesApart + 2; frame++)
        {
            e.Frame(Dt);
            var now = watch();
            if (!Equals(now, last)) acted.Add(frame);
            last = now;
        }
        Assert.True(acted.Count >= 3, $"{what}: acted in frames {string.Join(",", acted)}");
        for (int i = 2; i < acted.Count; i++) Assert.Equal(framesApart, acted[i] - acted[i - 1]);
    }

    // Takes the engine only so that it is made before the objects that go into it.
    private static Func<object?> Plain(string what, Engine _) => what switch
    {
        "damage zone ticks" => DamageTicks(),
        "pack frames" => PackFrame(),
        "tile flips" => TileFlip(),
        "switch light frames" => SwitchLight(),
        "corpse frames" => CorpseFrame(),
        _ => Growing(),
    };

    private static Func<object?> DamageTicks()
    {
        var d = new SceneObject("receiver").AddComponent<Damage>();
        int ticks = 0;
        d.DamageFunc = _ => ticks++;
        d.damageZonePainTimer = 0.25f;
        d.damageZonePain = true;
        return () => ticks;
    }

    private static Func<object?> PackFrame()
    {
        var o = new SceneObject("pack");
        var r = o.AddComponent<SpriteRenderer>();
        o.AddComponent<Pack>().sprites = GameFixture.Sprites("p", 2);
        return () => r.sprite;
    }

    private static Func<object?> TileFlip()
    {
        var o = new SceneObject("flip");
        var r = o.AddComponent<SpriteRenderer>();
        o.AddComponent<TileAnim>().sprites = GameFixture.Sprites("f", 2);
        return () => r.sprite;
    }

    private static Func<object?> SwitchLight()
    {
        var o = new SceneObject("switch");
        o.AddComponent<SwitchOn>().isActive = true;
        var a = o.AddComponent<Animate>();
        a.sprites = GameFixture.Sprites("a", 12);
        return () => a.Counter;
    }

    private static Func<object?> CorpseFrame()
    {
        var o = new SceneObject("corpse");
        var r = new SceneObject("body").AddComponent<SpriteRenderer>();
        r.transform.SetParent(o.transform);
        var d = o.AddComponent<Death>();
        d.body = r;
        d.tileTimer = 0.25f;
        // Without a registry the corpse keeps the frames it was given.
        d.bodySpriteDeathAnim = GameFixture.Sprites("b", 8);
        return () => r.sprite;
    }

    private static Func<object?> Growing()
    {
        var o = new SceneObject("smoke");
        o.AddComponent<ScaleMe>();
        return () => o.transform.LocalScale.X;
    }

    private static Func<object?> Regenerating(out Engine e)
    {
        // A side record below its maximum regenerates from the first frame.
        var p = new LonePlayer(t => t.player.characterParams = new CharacterParams { maxHealth = 100, curHealth = 20 });
        e = p.scene.engine;
        var d = p.Data;
        return () => d.charData.curHealth;
    }

    private static Func<object?> Stunned(out Engine e)
    {
        var s = new CharacterScene(tune: t => t.enemyAI.shokeTimer = 0.25f);
        e = s.engine;
        var enemy = s.Spawn(false, Vector3.Zero);
        e.Frame(Dt);
        var damage = enemy.GetComponent<CharacterDamage>()!;
        int hits = 0;
        return () =>
        {
            if (!damage.shoke) { damage.DamageChar(1); hits++; }
            return hits;
        };
    }
}
