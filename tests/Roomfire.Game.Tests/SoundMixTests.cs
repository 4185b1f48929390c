using Roomfire.Game.Content;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// The rules every clip keeps (level, clean ends, seamless loops, not too bright) and the balance of the mix
/// the game plays them at (clip loudness plus the volume of its record).
/// </summary>
public class SoundMixTests
{
    private const float Ceiling = 0.8913f; // -1 dBFS

    private static readonly IReadOnlyList<string> AllNames = GameSounds.Names.Concat(LevelObjectSounds.Names).ToList();

    private static float[] Render(string name) =>
        GameSounds.Names.Contains(name) ? GameSounds.Render(name) : LevelObjectSounds.Render(name);

    private static float Db(float gain) => 20 * MathF.Log10(gain);

    // Kind, loudness it is rendered at, longest length (s), largest share of its energy above 8 kHz.
    private static readonly Dictionary<string, (float loud, float maxSec, float maxBright)> Kinds = new()
    {
        ["shot"] = (SoundLevels.Shot, 0.6f, 0.25f),
        ["explosion"] = (SoundLevels.Explosion, 1.6f, 0.1f),
        ["cry"] = (SoundLevels.Cry, 0.7f, 0.01f),
        ["impact"] = (SoundLevels.Impact, 0.35f, 0.25f),
        ["break"] = (SoundLevels.Break, 0.8f, 0.25f),
        ["door"] = (SoundLevels.Door, 0.8f, 0.05f),
        ["switch"] = (SoundLevels.Switch, 0.25f, 0.1f),
        ["pickup"] = (SoundLevels.PickUp, 0.4f, 0.1f),
        ["jingle"] = (SoundLevels.Jingle, 0.7f, 0.05f),
        ["click"] = (SoundLevels.Click, 0.08f, 0.1f),
        ["step"] = (SoundLevels.Step, 0.15f, 0.05f),
        ["hum"] = (SoundLevels.Hum, 2f, 0.01f),
    };

    private static string KindOf(string name) => name switch
    {
        _ when name.StartsWith("Shot") => "shot",
        "Explosion" => "explosion",
        _ when name.StartsWith("Death") => "cry",
        _ when name.StartsWith("FleshHit") || name.StartsWith("WallHit") || name == "Hit" => "impact",
        _ when name.StartsWith("TileBreak") || name == "LampBurst" => "break",
        "DoorSlide" => "door",
        "Switch" => "switch",
        "PickUpGun" or "ChangeGun" => "pickup",
        "MegaHealth" => "jingle",
        "MouseClick" => "click",
        _ when name.StartsWith("Step") => "step",
        _ when name.StartsWith("ComputerHum") => "hum",
        _ => throw new ArgumentException($"no kind for {name}"),
    };

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in AllNames) d.Add(n);
        return d;
    }

    /// <summary>Share of the energy above 8 kHz (a fourth-order high-pass), 0..1.</summary>
    private static float Brightness(float[] b)
    {
        var h1 = Biquad.HighPass(8000, 0.5412f);
        var h2 = Biquad.HighPass(8000, 1.3066f);
        double all = 0, high = 0;
        foreach (var v in b)
        {
            double y = h2.Step(h1.Step(v));
            all += v * v;
            high += y * y;
        }
        return all > 0 ? (float)(high / all) : 0;
    }

    [Theory, MemberData(nameof(Names))]
    public void Clip_is_at_its_kinds_level_under_the_ceiling_and_clean(string name)
    {
        var s = Render(name);
        var (loud, maxSec, maxBright) = Kinds[KindOf(name)];
        float peak = Synth.Peak(s);

        Assert.True(peak <= Ceiling, $"{name} peaks at {Db(peak):0.0} dBFS");
        // Within half a dB of its kind: a clip held down by the ceiling would be quieter than its neighbours.
        Assert.InRange(Synth.Loudness(s), loud - 0.5f, loud + 0.5f);
        Assert.InRange(Synth.Mean(s), -0.001f, 0.001f);
        Assert.True(s.Length / (float)Synth.Rate <= maxSec + 1e-3f, $"{name} lasts {s.Length / (float)Synth.Rate:0.00} s");
        Assert.True(Brightness(s) <= maxBright, $"{name} has {Brightness(s):P0} of its energy above 8 kHz");
        if (KindOf(name) == "hum") return;

        // One-shots start and end at rest: no sample jump into or out of silence, and the first and last
        // millisecond well below the body of the sound.
        Assert.InRange(s[0], -0.001f, 0.001f);
        Assert.InRange(s[^1], -0.001f, 0.001f);
        int ms = Synth.Rate / 1000;
        Assert.True(s.Take(ms).Max(MathF.Abs) < 0.3f * peak, $"{name} starts with a click");
        Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.1f * peak, $"{name} ends with a click");
    }

    [Theory]
    [InlineData("ComputerHum1")]
    [InlineData("ComputerHum2")]
    [InlineData("ComputerHum3")]
    [InlineData("ComputerHum4")]
    [InlineData("ComputerHum5")]
    [InlineData("ComputerHum6")]
    public void Hum_loops_with_matching_value_and_slope_at_the_seam(string name)
    {
        var b = Render(name);
        int n = b.Length;
        // Continue the wave past its end with its last slope: the first sample must land where the loop's own
        // samples land (the error no worse than the largest one inside the loop).
        float Bend(int i) => MathF.Abs(b[(i + 1) % n] - (2 * b[i] - b[(i - 1 + n) % n]));
        float inner = Enumerable.Range(1, n - 2).Max(Bend);
        Assert.True(Bend(n - 1) <= inner && Bend(0) <= inner, $"seam bends by {MathF.Max(Bend(n - 1), Bend(0))}, inside at most {inner}");
    }

    [Fact]
    public void Hums_do_not_add_up_in_phase()
    {
        // Two consoles on different hums, started together: together they are about 3 dB (power) louder than one,
        // not 6 (in phase).
        var hums = Enumerable.Range(1, 6).Select(i => Render("ComputerHum" + i)).ToList();
        for (int a = 0; a < hums.Count; a++)
            for (int c = a + 1; c < hums.Count; c++)
            {
                var sum = hums[a].Zip(hums[c], (x, y) => x + y).ToArray();
                float rise = Db(Synth.Rms(sum) / MathF.Sqrt((Synth.Rms(hums[a]) * Synth.Rms(hums[a]) + Synth.Rms(hums[c]) * Synth.Rms(hums[c])) / 2));
                Assert.InRange(rise, 2.5f, 3.5f);
            }
    }

    /// <summary>Every record the templates play, with the kind it belongs to.</summary>
    private static List<(string what, string kind, AudioClip clip, float volume, float maxDistance)> Played()
    {
        GameFixture.NewEngine();
        var t = new GameTemplates(new LevelTuning());
        var gm = t.GameMaster.GetComponent<GameMaster>()!;
        var list = new List<(string, string, AudioClip, float, float)>();
        void Add(string what, string kind, Sound? s)
        {
            Assert.True(s?.clip != null, $"{what} has no clip");
            list.Add((what, kind, s!.clip!, s.volume, s.spatialBlend > 0 ? s.maxDistance : 0));
        }
        void AddSource(string what, string kind, AudioSource? a)
        {
            Assert.True(a?.clip != null, $"{what} has no clip");
            list.Add((what, kind, a!.clip!, a.volume, a.maxDistance));
        }
        foreach (var gun in new[] { gm.rifle, gm.shotgun, gm.plasmagun })
        {
            Add(gun.gunName + " shot", "shot", gun.shot);
            var p = t.Bullets[gun.gunName].GetComponent<Projectile>()!;
            string kind = gun.shotNumber > 1 ? "pellet" : "impact";
            foreach (var (s, i) in new[] { p.hit1, p.hit2, p.hit3, p.wall1, p.wall2, p.wall3 }.Select((s, i) => (s, i)))
                Add($"{gun.gunName} hit {i}", kind, s);
        }
        foreach (var (s, i) in new[] { gm.step1, gm.step2, gm.step3, gm.step4 }.Select((s, i) => (s, i))) Add("step " + i, "step", s);
        foreach (var (s, i) in gm.death.Select((s, i) => (s, i))) Add("death " + i, "cry", s);
        Add("change gun", "pickup", gm.changegun);
        Add("pick up gun", "pickup", gm.pickUpGun);
        Add("mega health", "jingle", gm.megaHealth);
        var hub = t.DataHub.GetComponent<SoundHub>()!;
        foreach (var (s, i) in hub.tileBreack.Select((s, i) => (s, i))) Add("tile break " + i, "break", s);
        foreach (var (s, i) in hub.compsPack.Select((s, i) => (s, i))) Add("hum " + i, "hum", s);
        Add("door", "door", t.Door("blue", true).GetComponentInChildren<OpenDoor>(true)!.openSound);
        Add("switch", "switch", t.Switch.GetComponentInChildren<SwitchOn>(true)!.onSound);
        Add("menu click", "click", t.Ui.GetComponent<UICtrl>()!.mouseClick);
        AddSource("explosion", "explosion", t.ExplosionFire.GetComponent<AudioSource>());
        AddSource("lamp burst", "break", t.LampExplosion.GetComponent<AudioSource>());
        return list;
    }

    // What the player hears of each kind next to the source (dB, clip loudness + record volume).
    public static TheoryData<string, float, float> Mix() => new()
    {
        { "explosion", -12f, -10f },
        { "shot", -14f, -12f },
        { "cry", -18.5f, -16f },
        { "break", -18.5f, -16f },
        { "pickup", -20f, -18f },
        { "jingle", -21f, -19f },
        { "door", -21f, -19f },
        { "impact", -22f, -20f },
        { "switch", -22f, -20f },
        { "click", -27f, -25f },
        { "pellet", -28f, -26f },
        { "step", -28f, -26f },
        { "hum", -34f, -32f },
    };

    [Theory, MemberData(nameof(Mix))]
    public void Each_kind_plays_at_its_place_in_the_mix(string kind, float lo, float hi)
    {
        var rows = Played().Where(r => r.kind == kind).ToList();
        Assert.NotEmpty(rows);
        foreach (var r in rows)
        {
            float heard = Synth.Loudness(Render(r.clip.Name)) + Db(r.volume);
            Assert.True(heard >= lo && heard <= hi, $"{r.what} ({r.clip.Name}) plays at {heard:0.0} dB, wanted {lo}..{hi}");
        }
        // One kind, one reach: a rifle and a shotgun are heard as far, a body and a wall hit alike.
        Assert.Single(rows.Select(r => r.maxDistance).Distinct());
    }

    [Fact]
    public void Every_played_record_has_a_place_in_the_mix()
    {
        var kinds = Mix().Select(r => (string)r[0]).ToHashSet();
        Assert.All(Played(), r => Assert.Contains(r.kind, kinds));
        // Everything the game can play is one of the clips checked above.
        Assert.All(Played(), r => Assert.Contains(r.clip.Name, AllNames));
    }

    /// <summary>With SOUND_DUMP set (1 for /tmp/sounds, or a folder), writes every clip as NAME.wav.</summary>
    [Fact]
    public void Dump_every_clip_when_asked()
    {
        if (SoundDump.Folder() is not { } dir) return;
        foreach (var n in AllNames) File.WriteAllBytes(Path.Combine(dir, n + ".wav"), WaveFile.Encode(Render(n)));
        Assert.All(AllNames, n => Assert.True(File.Exists(Path.Combine(dir, n + ".wav"))));
    }
}
