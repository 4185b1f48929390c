/*
 * Tests Picture, its PNG encoding and saving, and how Capture fails when there is no graphics
 * device. Encoded files are read back by ReadPng, a small decoder with a checksum routine of its
 * own, so the encoder is not checked against its own code. Tests of failures capture the log and
 * look for the message beside the returned value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RenderPictureTests
{
    /// <summary>A minimal PNG reader for 8-bit RGBA files: checks every chunk CRC, inflates and unfilters.</summary>
    private static (int w, int h, uint[] px, List<string> chunks) ReadPng(byte[] file)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        int pos = 8, w = 0, h = 0;
        var chunks = new List<string>();
        var idat = new MemoryStream();
        while (pos < file.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, so the next
            // one starts 12 + len bytes on. The CRC covers type and data but not the length.
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            Assert.Equal(Crc(file.AsSpan(pos + 4, len + 4)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);   // bit depth
                Assert.Equal(6, data[9]);   // RGBA
                Assert.Equal(0, data[12]);  // not interlaced
            }
            else if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        // The IDAT data is gathered first because it forms one zlib stream however many chunks it
        // is split into; it is rewound here for reading.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * 4;
        // Every row has one filter byte in front of its pixels, hence stride + 1.
        Assert.Equal(h * (stride + 1), bytes.Length);
        // The row above the first one counts as zeros, which a new array already holds.
        var prev = new byte[stride];
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            int f = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride).ToArray();
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the one above, c the one above
                // left. Left of the row counts as 0, and a is already restored because the loop
                // runs left to right.
                int a = i >= 4 ? line[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                // The Paeth predictor takes the neighbour nearest to a + b - c, ties going to a,
                // then b. With a 100, b 50, c 60, p is 90 and the distances are 10, 40, 30, so a
                // is chosen.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // Filtering works modulo 256, so the cast must wrap: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + pred);
            }
            // The file's bytes run R, G, B, A; read little-endian, red lands in the lowest byte
            // and alpha in the highest, so opaque red is 0xFF0000FF.
            for (int x = 0; x < w; x++) px[y * w + x] = BinaryPrimitives.ReadUInt32LittleEndian(line.AsSpan(x * 4));
            prev = line;
        }
        return (w, h, px, chunks);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            // One step per bit: shift right, and mix in the reversed CRC-32 polynomial if the bit
            // shifted out was 1. So 2 becomes 1, and 1 becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Crc_matches_the_standard_check_value()
    {
        // The encoder's Crc32 takes the running value and does not invert it at the end, so the
        // caller supplies the starting ones and the final inversion.
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 1)]      // noise: filters are picked row by row
    [InlineData(64, 40, 2)]    // gradients: the predicting filters win
    [InlineData(37, 23, 3)]    // odd sizes, half transparent
    public void Png_round_trips_size_and_pixels(int w, int h, int kind)
    {
        // Seeding from the size makes the noise the same on every run. The gradients stay within a
        // byte per channel (at most 252, 234 and 204 at 64 by 40), so no channel spills into the
        // next; kind 3 clears the top bit, which keeps alpha at 127 or below.
        var rng = new Random(w * 31 + h);
        var pic = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pic[x, y] = kind switch
                {
                    0 => 0x80FF4020u,
                    2 => (uint)(x * 4) | (uint)(y * 6) << 8 | (uint)((x + y) * 2) << 16 | 0xFF000000u,
                    _ => (uint)rng.NextInt64(0, 1L << 32) & (kind == 3 ? 0x7FFFFFFFu : 0xFFFFFFFFu),
                };
        var (rw, rh, px, chunks) = ReadPng(pic.EncodePng());
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);
        Assert.Equal(pic.Pixels, px);
    }

    [Fact]
    public void Save_writes_a_file_and_reports_an_unwritable_path()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"roomfire-png-{Guid.NewGuid():N}");
        try
        {
            var pic = new Picture(2, 2, [0xFF0000FFu, 0xFF00FF00u, 0xFFFF0000u, 0x00000000u]);
            // Neither the folder nor its subfolder exists yet, so saving has to create both.
            var path = Path.Combine(dir, "sub", "a.png");
            Assert.True(pic.SaveAsPng(path));
            Assert.Equal(pic.Pixels, ReadPng(File.ReadAllBytes(path)).px);

            var lines = new List<string>();
            // The target treats the file just written as a folder, which fails on any platform
            // without relying on permissions.
            using (Log.Capture(lines.Add))
                Assert.False(pic.SaveAsPng(Path.Combine(path, "under-a-file.png")));
            Assert.Contains(lines, l => l.Contains("error") && l.Contains("under-a-file.png"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(0, 5, null)]
    [InlineData(5, -1, null)]
    [InlineData(2, 2, 3)]
    public void Picture_rejects_bad_sizes(int w, int h, int? pixels)
    {
        // Assert.Throws accepts this exact exception type and no subclass. The last row offers 3
        // pixels where 2 by 2 needs 4.
        Assert.Throws<ArgumentException>(() => new Picture(w, h, pixels is int n ? new uint[n] : null));
    }

    [Fact]
    public void Capture_without_a_window_fails_with_a_message()
    {
        var e = TestEngine.Create();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var lines = new List<string>();
        var path = Path.Combine(Path.GetTempPath(), $"roomfire-none-{Guid.NewGuid():N}.png");
        using (Log.Capture(lines.Add))
        {
            // The two calls fail for different reasons: a valid size meets the missing device,
            // while a width of 0 is reported with the size itself, "0x36".
            Assert.False(Capture.RenderCameraToPng(cam, 64, 36, path));
            Assert.Null(Capture.RenderCamera(cam, 0, 36));
        }
        // A failed capture must not leave an empty or partial file behind.
        Assert.False(File.Exists(path));
        Assert.Contains(lines, l => l.Contains("no graphics device"));
        Assert.Contains(lines, l => l.Contains("0x36"));
    }
}
