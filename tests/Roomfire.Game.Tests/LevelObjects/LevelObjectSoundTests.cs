/*
 * Checks the synthesised level sounds: each named sound is rendered to samples and measured for
 * peak, mean and repeatability, the hums also for their loop seam. When SoundDump.Folder gives a
 * directory, the first test writes the clips there as WAV files.
 */
using Roomfire.Game.Content.Sound;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelObjectSoundTests
{
    [Theory]
    [InlineData("TileBreak3")]
    [InlineData("ComputerHum1")]
    [InlineData("ComputerHum2")]
    [InlineData("LampBurst")]
    public void Each_sound_is_audible_centred_and_the_same_every_time(string name)
    {
        var b = LevelObjectSounds.Render(name);
        Assert.InRange(Synth.Peak(b), 0.3f, 1f);
        Assert.InRange(Synth.Mean(b), -0.01f, 0.01f);
        // xUnit compares the samples one by one, so any unseeded randomness in Render fails here.
        Assert.Equal(b, LevelObjectSounds.Render(name));
        if (SoundDump.Folder() is { } dir)
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), LevelObjectSounds.Clip(name).ToWav());
    }

    [Theory]
    [InlineData("ComputerHum1")]
    [InlineData("ComputerHum2")]
    public void Hums_loop_without_a_jump_at_the_seam(string name)
    {
        var b = LevelObjectSounds.Render(name);
        // The step from the last sample to the first is no bigger than steps inside the loop.
        float seam = MathF.Abs(b[0] - b[^1]);
        // Starts at 1 so that each pair lies inside the buffer; the wrap from last to first is
        // what seam measures.
        float typical = Enumerable.Range(1, b.Length - 1).Max(i => MathF.Abs(b[i] - b[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} > largest inner step {typical}");
        Assert.Equal(Synth.Samples(LevelObjectSounds.HumSeconds), b.Length);
    }

    [Fact]
    public void An_unknown_name_says_which_names_exist()
    {
        var ex = Assert.Throws<ArgumentException>(() => LevelObjectSounds.Clip("Nope"));
        Assert.Contains("ComputerHum1", ex.Message);
    }
}
