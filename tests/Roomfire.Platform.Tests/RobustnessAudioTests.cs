/*
 * Feeds the audio code NaN settings through a playing AudioSource, and an awkward WAV file through
 * AudioClip.FromWav, to show that both end in plain values.
 */
using System.Numerics;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RobustnessAudioTests
{
    [Fact]
    public void Nan_volume_pitch_and_position_give_silence_and_centre_pan()
    {
        var e = TestEngine.Create();
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.clip = new AudioClip("c", new short[100], 1000);
        src.volume = float.NaN;
        src.pitch = float.NaN;
        src.Play();
        e.Frames(2);
        // A NaN volume counts as zero, yet the source goes on playing, so silence must not be read
        // as stopped.
        Assert.Equal(0f, e.Audio.EffectiveVolume(src));
        Assert.True(src.isPlaying);

        src.volume = 1f;
        src.spatialBlend = 1f;
        // With a valid volume and full spatial blend, the position alone now decides the loudness
        // and the pan.
        src.transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(0f, e.Audio.Pan(src));
        Assert.Equal(0f, e.Audio.EffectiveVolume(src));
    }

    [Fact]
    public void Extensible_pcm_with_an_odd_data_chunk_reads_whole_frames()
    {
        var fmt = new byte[40];
        BitConverter.TryWriteBytes(fmt.AsSpan(0), (ushort)0xFFFE);
        BitConverter.TryWriteBytes(fmt.AsSpan(2), (ushort)1);
        BitConverter.TryWriteBytes(fmt.AsSpan(4), 8000);
        BitConverter.TryWriteBytes(fmt.AsSpan(8), 16000);
        BitConverter.TryWriteBytes(fmt.AsSpan(12), (ushort)2);
        BitConverter.TryWriteBytes(fmt.AsSpan(14), (ushort)16);
        BitConverter.TryWriteBytes(fmt.AsSpan(16), (ushort)22);
        // In an extensible header the first field only says that the real format code is stored
        // here, at offset 24.
        BitConverter.TryWriteBytes(fmt.AsSpan(24), (ushort)1); // sub-format: PCM
        byte[] body =
        [
            .. "WAVE"u8, .. "fmt "u8, .. BitConverter.GetBytes(40), .. fmt,
            .. "data"u8, .. BitConverter.GetBytes(5), 1, 0, 2, 0, 3, 0, // odd size, then the pad byte
        ];
        byte[] wav = [.. "RIFF"u8, .. BitConverter.GetBytes(body.Length), .. body];
        // Five bytes hold two whole 16-bit mono frames; the fifth byte is half a sample and is
        // dropped.
        Assert.Equal(new short[] { 1, 2 }, AudioClip.FromWav("x", wav).GetSamples());
    }
}
