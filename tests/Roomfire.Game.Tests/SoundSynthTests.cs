/*
 * Checks the synthesised sound effects at two levels: the finished clips the game asks for by
 * name, and the synthesis steps such clips are built from. The clip tests render by name and judge
 * the raw samples by length, peak, loudness and how they start and end, with a table of length
 * ranges supplying the cases. The synthesis tests feed small hand-made signals to the noise
 * source, oscillators, envelope, filters, mixer and finishing step, where the right answer can be
 * worked out by hand. No test depends on another having run, and files are written only when the
 * SOUND_DUMP variable asks for them.
 */
using Roomfire.Game.Content.Sound;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// The length table drives the per-clip theory, so a clip without a row would go unmeasured; a
/// separate test holds the table and the list of names equal.
/// </summary>
public class SoundClipTests
{
    // Expected length range in seconds of every clip.
    public static TheoryData<string, float, float> Lengths() => new()
    {
        { "Step1", 0.09f, 0.14f }, { "Step2", 0.09f, 0.14f }, { "Step3", 0.09f, 0.14f }, { "Step4", 0.09f, 0.14f },
        { "PickUpGun", 0.2f, 0.4f }, { "MegaHealth", 0.5f, 0.7f }, { "ChangeGun", 0.1f, 0.2f },
        { "ShotRifle", 0.15f, 0.4f }, { "ShotShotgun", 0.3f, 0.6f }, { "ShotPlasma", 0.2f, 0.4f },
        { "Death1", 0.35f, 0.7f }, { "Death2", 0.35f, 0.7f }, { "Death3", 0.35f, 0.7f },
        { "TileBreak1", 0.25f, 0.6f }, { "TileBreak2", 0.25f, 0.6f }, { "Explosion", 0.8f, 1.6f },
        { "DoorSlide", 0.45f, 0.8f }, { "Switch", 0.08f, 0.25f }, { "Hit", 0.06f, 0.2f },
        { "FleshHit1", 0.1f, 0.25f }, { "FleshHit2", 0.1f, 0.25f }, { "FleshHit3", 0.1f, 0.25f },
        { "WallHit1", 0.12f, 0.4f }, { "WallHit2", 0.12f, 0.4f }, { "WallHit3", 0.12f, 0.4f },
        { "MouseClick", 0.04f, 0.1f },
    };

    [Fact]
    public void Every_name_has_a_length_row()
    {
        var rows = Lengths().Select(r => (string)r[0]).ToList();
        // Sorting both sides makes the order irrelevant, while a missing, surplus or doubled name
        // still fails.
        Assert.Equal(GameSounds.Names.OrderBy(n => n), rows.OrderBy(n => n));
    }

    [Theory, MemberData(nameof(Lengths))]
    public void Clip_is_clean_level_and_of_its_length(string name, float minSec, float maxSec)
    {
        var s = GameSounds.Render(name);
        float sec = s.Length / (float)Synth.Rate;
        Assert.InRange(sec, minSec, maxSec);

        float peak = Synth.Peak(s);
        float peakDb = 20 * MathF.Log10(peak);
        Assert.True(peak <= 1f);
        // In linear terms -3.5 to -2.5 dB is a peak of about 0.67 to 0.75. Footsteps may peak as
        // low as -9 dB, about 0.35.
        Assert.InRange(peakDb, name.StartsWith("Step") ? -9f : -3.5f, -2.5f);
        Assert.True(Synth.Rms(s) > 0.02f, $"{name} is nearly silent");
        // A mean away from zero is a constant offset, which wastes headroom and can click when
        // playback starts or stops.
        Assert.InRange(Synth.Mean(s), -0.002f, 0.002f);

        // Fades: the first and last samples are ~0 and the first millisecond stays well below the peak.
        Assert.InRange(s[0], -0.001f, 0.001f);
        Assert.InRange(s[^1], -0.001f, 0.001f);
        int ms = Synth.Rate / 1000;
        Assert.True(s.Take(ms).Max(MathF.Abs) < 0.5f * peak, $"{name} starts with a click");
        Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.5f * peak, $"{name} ends with a click");
    }

    [Fact]
    public void Rendering_is_deterministic_and_clips_are_cached()
    {
        // Two separate renders must match sample for sample, so any noise in a clip has to come
        // from a fixed seed.
        foreach (var n in GameSounds.Names) Assert.Equal(GameSounds.Render(n), GameSounds.Render(n));
        // Same instance, not merely equal content: reading the property again must not build a new
        // clip.
        Assert.Same(GameSounds.Step1, GameSounds.Step1);
        Assert.Equal(Synth.Rate, GameSounds.Explosion.SampleRate);
        Assert.Equal(GameSounds.Render("Explosion").Length / (float)Synth.Rate, GameSounds.Explosion.Length, 3);
    }

    [Fact]
    public void Footsteps_and_cries_differ_from_each_other()
    {
        var steps = new[] { "Step1", "Step2", "Step3", "Step4" }.Select(GameSounds.Render).ToList();
        // Compares each unordered pair once, six pairs for the four steps.
        for (int a = 0; a < steps.Count; a++)
            for (int b = a + 1; b < steps.Count; b++) Assert.NotEqual(steps[a], steps[b]);
        Assert.NotEqual(GameSounds.Render("Death1"), GameSounds.Render("Death2"));
        Assert.NotEqual(GameSounds.Render("TileBreak1"), GameSounds.Render("TileBreak2"));
    }

    [Theory]
    [InlineData("rifle", "ShotRifle")]
    [InlineData("shotgun", "ShotShotgun")]
    [InlineData("plasmagun", "ShotPlasma")]
    [InlineData("Plasma", "ShotPlasma")]
    [InlineData("bazooka", "ShotRifle")]
    [InlineData(null, "ShotRifle")]
    public void Shot_picks_by_gun_name_with_the_rifle_as_fallback(string? gun, string clip)
    {
        // Null and unknown names fall back to the rifle, and "Plasma" is accepted beside
        // "plasmagun".
        Assert.Equal(clip, GameSounds.ShotName(gun));
        Assert.Equal(clip, GameSounds.Shot(gun).Name);
    }

    [Fact]
    public void Unknown_clip_name_is_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => GameSounds.Clip("Boom"));
        Assert.Contains("'Boom'", e.Message);
    }

    [Fact]
    public void Wave_file_has_a_pcm_header_and_every_sample()
    {
        var wav = WaveFile.Encode(new[] { 0f, 1f, -1f });
        // A 44-byte header, then two bytes for each of the three samples. The samples start at
        // byte 44, so the 1 is read at 46 and the -1 at 48; the sample rate sits at byte 24.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(Synth.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        // Scaling is symmetric: -1 becomes -32767, and -32768 is not used for it.
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }

    /// <summary>With SOUND_DUMP set (1 for /tmp/sounds, or a folder), writes every clip as NAME.wav for a look or a listen.</summary>
    [Fact]
    public void Dump_wave_files_when_asked()
    {
        // Without the variable the test passes having checked nothing.
        if (SoundDump.Folder() is not { } dir) return;
        foreach (var n in GameSounds.Names) File.WriteAllBytes(Path.Combine(dir, n + ".wav"), WaveFile.Encode(GameSounds.Render(n)));
        Assert.All(GameSounds.Names, n => Assert.True(File.Exists(Path.Combine(dir, n + ".wav"))));
    }
}

public class SoundSynthTests
{
    [Fact]
    public void Noise_is_seeded_and_in_range()
    {
        var a = new Noise(7); var b = new Noise(7); var c = new Noise(8);
        // ToList draws the values once. Left lazy, each later assertion would pull fresh numbers
        // from the advancing generator.
        var sa = Enumerable.Range(0, 1000).Select(_ => a.NextSigned()).ToList();
        Assert.Equal(sa, Enumerable.Range(0, 1000).Select(_ => b.NextSigned()));
        Assert.NotEqual(sa, Enumerable.Range(0, 1000).Select(_ => c.NextSigned()));
        Assert.All(sa, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(sa.Average(), -0.1, 0.1);
    }

    /// <summary>
    /// Phase counts in cycles: the sine peaks a quarter of the way through, while the triangle
    /// starts at -1, peaks halfway and is back at -1 after a whole cycle.
    /// </summary>
    [Theory]
    [InlineData(Wave.Sine, 0.25, 1f)]
    [InlineData(Wave.Square, 0.75, -1f)]
    [InlineData(Wave.Saw, 0.0, -1f)]
    [InlineData(Wave.Triangle, 0.5, 1f)]
    [InlineData(Wave.Triangle, 1.0, -1f)]
    public void Oscillators_hit_their_extremes(Wave w, double phase, float expected) =>
        Assert.Equal(expected, Synth.Osc(w, phase), 4);

    [Fact]
    public void Adsr_rises_holds_sustain_and_releases_to_zero()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s, sampled over a one-second
        // note. The release lies inside the note, from 0.8 s to 1 s, so at 0.9 s it is halfway
        // down from 0.5, at 0.25.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, e.At(0, 1), 4);
        Assert.Equal(1f, e.At(0.1f, 1), 4);
        Assert.Equal(0.5f, e.At(0.5f, 1), 4);
        Assert.Equal(0.25f, e.At(0.9f, 1), 4);
        Assert.Equal(0f, e.At(1f, 1), 4);
        Assert.True(Envelope.Percussive(0.001f, 0.05f).At(0.2f, 1) < 0.02f);
    }

    [Fact]
    public void Filters_pass_their_band_and_cut_the_other()
    {
        // With a flat envelope a full-scale sine has an RMS of about 0.707, so a result above 0.65
        // means the tone passed almost untouched and one below 0.15 means a cut of more than 13
        // dB.
        var low = Synth.Tone(Wave.Sine, 100, 100, 0.5f, new Envelope(0, 0, 1, 0));
        var high = Synth.Tone(Wave.Sine, 8000, 8000, 0.5f, new Envelope(0, 0, 1, 0));
        Assert.True(Synth.Rms(Synth.LowPass(low, 1000)) > 0.65f);
        Assert.True(Synth.Rms(Synth.LowPass(high, 1000)) < 0.15f);
        Assert.True(Synth.Rms(Synth.HighPass(low, 1000)) < 0.15f);
        Assert.True(Synth.Rms(Synth.HighPass(high, 1000)) > 0.65f);
        Assert.True(Synth.Rms(Synth.BandPass(low, 1000, 5)) < 0.05f);
        var mid = Synth.Tone(Wave.Sine, 1000, 1000, 0.5f, new Envelope(0, 0, 1, 0));
        Assert.True(Synth.Rms(Synth.BandPass(mid, 1000, 5)) > 0.6f);
    }

    [Fact]
    public void Finish_centres_fades_and_levels_a_lopsided_buffer()
    {
        // Offset by 0.5 and swinging by 2, the input peaks near 2.5, well past full scale. Finish
        // works in place and must bring that to about 0.708, or -3 dB, the middle of the peak
        // range asked of most clips.
        var b = Enumerable.Range(0, 4410).Select(i => 0.5f + 2f * MathF.Sin(i * 0.05f)).ToArray();
        Synth.Finish(b);
        Assert.InRange(Synth.Peak(b), 0.70f, 0.71f);
        Assert.InRange(Synth.Mean(b), -0.002f, 0.002f);
        Assert.InRange(b[0], -0.001f, 0.001f);
    }

    [Fact]
    public void Mix_drops_what_overhangs_and_silence_stays_silent()
    {
        var dst = new float[10];
        // The start is given in seconds, so 8 / Rate lands on index 8. Three ones at gain 0.5
        // would fill 8, 9 and 10; the last is past the end and is dropped without an error.
        Synth.MixInto(dst, new float[] { 1, 1, 1 }, 8f / Synth.Rate, 0.5f);
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 0.5f, 0.5f }, dst);
        var quiet = new float[100];
        // Silence has a peak of zero, so levelling by plain division would produce NaN, which this
        // check would catch.
        Synth.Finish(quiet);
        Assert.All(quiet, v => Assert.Equal(0f, v));
    }
}
