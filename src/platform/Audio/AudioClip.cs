using Roomfire.Platform.Core;

namespace Roomfire.Platform.Audio;

/// <summary>A sound: 16-bit mono or stereo samples, from WAV data or generated samples.</summary>
public sealed class AudioClip : IAsset
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved 16-bit samples.</summary>
    internal readonly short[] samples;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentException($"clip \"{name}\": sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentException($"clip \"{name}\": 1 or 2 channels");
        Name = name ?? ""; this.samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    /// <summary>Seconds.</summary>
    public float Length => samples.Length / (float)(SampleRate * Channels);

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames => samples.Length / Channels;

    /// <summary>The interleaved 16-bit samples as they are, without a copy: what a device uploads.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>A copy of the interleaved 16-bit samples.</summary>
    public short[] GetSamples() => (short[])samples.Clone();

    /// <summary>From float samples in [-1, 1] (clipped), mono.</summary>
    public static AudioClip FromSamples(string name, float[] mono, int sampleRate)
    {
        var s = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++) s[i] = (short)Math.Clamp((int)MathF.Round(mono[i] * 32767f), -32768, 32767);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>From a RIFF/WAVE file's bytes (PCM 8 or 16 bit, mono or stereo). Bad data throws <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AudioClip FromWav(string name, byte[] wav) => WavCodec.Decode(name, wav);

    /// <summary>Reads a WAV file; the clip is named after the file (without extension).</summary>
    public static AudioClip LoadWav(string path) => WavCodec.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>The clip as a RIFF/WAVE file (PCM 16 bit).</summary>
    public byte[] ToWav() => WavCodec.Encode(this);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
