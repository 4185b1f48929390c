/*
 * Turns packed pixels into a complete PNG byte array in memory. Encode writes the signature, then
 * the header, data and end chunks, each framed by WriteChunk with its length and checksum. Every
 * row is run through all five PNG filters, and the one Filter scores lowest goes into the zlib
 * stream. The only shared state is the checksum table, built once and only read afterwards, while
 * the row buffers belong to each call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Roomfire.Platform.Rendering;

/// <summary>PNG writer: 8-bit RGBA, one IDAT, per-row filter chosen by the smallest sum of residuals.</summary>
internal static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("pixel count does not match the size");
        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(png, "IHDR"u8, ihdr);

        using (var idat = new MemoryStream())
        {
            // Disposing this stream writes the last compressed bytes and the zlib checksum, so it
            // must close before the chunk is written; leaveOpen keeps idat readable afterwards.
            using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                // Starts as zeros, which is what PNG prescribes as the row above the first one.
                var prev = new byte[stride];
                var cur = new byte[stride];
                var best = new byte[stride + 1];
                var trial = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var row = pixels.Slice(y * width, width);
                    // Little-endian order turns 0xAABBGGRR into the bytes R, G, B, A that colour
                    // type 6 expects.
                    for (int x = 0; x < width; x++) BinaryPrimitives.WriteUInt32LittleEndian(cur.AsSpan(x * 4), row[x]);
                    long bestScore = long.MaxValue;
                    for (byte f = 0; f <= 4; f++)
                    {
                        long score = Filter(f, cur, prev, trial);
                        // Swapping the buffers keeps the winner from being overwritten by the next
                        // trial; on a tie the lower filter type stays.
                        if (score < bestScore) { bestScore = score; (best, trial) = (trial, best); }
                    }
                    z.Write(best);
                    (prev, cur) = (cur, prev);
                }
            }
            // The backing array can be longer than what was written, hence the cut to Length.
            WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        }
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Fills out[0] with the filter type and out[1..] with the filtered row; returns the residual score.</summary>
    private static long Filter(byte type, byte[] cur, byte[] prev, byte[] output)
    {
        output[0] = type;
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            // Neighbours are taken from unfiltered bytes, four back for the same channel; those
            // left of the row count as 0.
            int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int predictor = type switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // Wraps modulo 256, which a decoder undoes by adding: 3 - 5 is stored as 254 and
            // scores 2.
            byte v = (byte)(cur[i] - predictor);
            output[i + 1] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must resolve in the order a, b, c, as decoders do. For a=10, b=20, c=12, p is 18
        // and the distances are 8, 2 and 6, so b wins.
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32(0xFFFFFFFFu, type);
        crc = Crc32(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Running CRC-32 (PNG/zip polynomial); start with 0xFFFFFFFF and xor the end result with it.</summary>
    internal static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
