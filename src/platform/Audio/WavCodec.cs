/*
 * Converts between RIFF/WAVE bytes and the interleaved 16-bit samples of an AudioClip. Decode
 * walks the chunks from byte 12, takes the sample layout from the format chunk and returns at the
 * first data chunk, so the format has to come before the data. Encode writes one fixed header
 * followed by the samples. SampleBytes gives the samples alone, without a header, which is what
 * MonoGameAudio passes to its sound effects.
 */
using System.Runtime.InteropServices;

namespace Roomfire.Platform.Audio;

/// <summary>RIFF/WAVE PCM reading and writing.</summary>
public static class WavCodec
{
    /// <summary>Reads PCM 8-bit (unsigned) or 16-bit, mono or stereo. Anything else throws <see cref="InvalidDataException"/> with the clip's name.</summary>
    public static AudioClip Decode(string name, byte[] wav)
    {
        InvalidDataException Bad(string why) => new($"audio clip \"{name}\": {why}");
        if (wav == null || wav.Length == 0) throw Bad("no data");
        if (wav.Length < 12) throw Bad("too short for a WAV file");
        if (!Tag(wav, 0, "RIFF") || !Tag(wav, 8, "WAVE")) throw Bad("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            // Held as a long so that a size above int.MaxValue stays positive and the sums with
            // body below cannot wrap.
            long size = BitConverter.ToUInt32(wav, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > wav.Length) throw Bad("format chunk is too short");
                int format = BitConverter.ToUInt16(wav, body);
                channels = BitConverter.ToUInt16(wav, body + 2);
                rate = BitConverter.ToInt32(wav, body + 4);
                blockAlign = BitConverter.ToUInt16(wav, body + 12);
                bits = BitConverter.ToUInt16(wav, body + 14);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID's first two bytes.
                if (format == 0xFFFE && size >= 40 && body + 26 <= wav.Length) format = BitConverter.ToUInt16(wav, body + 24);
                if (format != 1) throw Bad($"format {format} is not PCM (only uncompressed PCM is read)");
                if (channels is not (1 or 2)) throw Bad($"{channels} channels (1 or 2 are read)");
                if (bits is not (8 or 16)) throw Bad($"{bits} bits per sample (8 or 16 are read)");
                if (rate <= 0) throw Bad($"sample rate {rate}");
                // 16-bit stereo must give 2 * 16 / 8 = 4. Passing this check also leaves
                // blockAlign at 1, 2 or 4, so the frame count below never divides by zero.
                if (blockAlign != channels * bits / 8) throw Bad($"block size {blockAlign} does not match {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw Bad("data comes before the format chunk");
                if (body + size > wav.Length) throw Bad($"data chunk says {size} bytes but only {wav.Length - body} follow");
                // Rounds down, so a cut-off last frame is dropped: 10 bytes in blocks of 4 give 2
                // frames, and the last 2 bytes are ignored.
                int frames = (int)(size / blockAlign);
                var samples = new short[frames * channels];
                // 8-bit samples are unsigned around 128, so they are centred and then scaled: 0
                // becomes -32768, 128 becomes 0 and 255 becomes 32512.
                if (bits == 16)
                    for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(wav, body + 2 * i);
                else
                    for (int i = 0; i < samples.Length; i++) samples[i] = (short)((wav[body + i] - 128) << 8);
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            // An array cannot reach that far, so the walk ends here and the throw below reports
            // which chunk was missing, where the cast would overflow.
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        throw Bad(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>PCM 16-bit little-endian, 44-byte header.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.samples.Length * 2;
        var w = new byte[44 + dataBytes];
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) w[at + i] = (byte)s[i]; }
        void U32(int at, int v) => BitConverter.TryWriteBytes(w.AsSpan(at, 4), v);
        void U16(int at, int v) => BitConverter.TryWriteBytes(w.AsSpan(at, 2), (ushort)v);
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36 header bytes plus the
        // samples.
        Ascii(0, "RIFF"); U32(4, 36 + dataBytes); Ascii(8, "WAVE");
        Ascii(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, clip.Channels); U32(24, clip.SampleRate);
        U32(28, clip.SampleRate * clip.Channels * 2); U16(32, clip.Channels * 2); U16(34, 16);
        Ascii(36, "data"); U32(40, dataBytes);
        for (int i = 0; i < clip.samples.Length; i++) BitConverter.TryWriteBytes(w.AsSpan(44 + 2 * i, 2), clip.samples[i]);
        return w;
    }

    /// <summary>
    /// The caller makes sure that four bytes exist at the offset; Decode's 12-byte minimum covers
    /// offsets 0 and 8.
    /// </summary>
    private static bool Tag(byte[] b, int at, string tag)
    {
        for (int i = 0; i < 4; i++) if (b[at + i] != tag[i]) return false;
        return true;
    }

    internal static byte[] SampleBytes(short[] samples)
    {
        // ToArray copies, so the byte swap below leaves the clip's own samples untouched.
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }
}
