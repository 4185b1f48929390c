using System.Diagnostics;
using System.Text;
using Roomfire.Game.Progression;
using Roomfire.Game.Progression.Nrbf;

namespace Roomfire.Bench;

/// <summary>
/// Reading crafted save files of about 1 MB: a settings record with 200,000 short distinct member names, a
/// progress record whose level list claims a million entries, 140,000 tiny strings, and the shipped-size
/// progress file for scale. Prints time, bytes allocated and the reader's answer for each.
/// </summary>
public static class SaveReadBench
{
    public static int Run(string[] args)
    {
        var normal = SaveFormat.WriteProgress(new SaveData
        {
            currentLevel = "very_beginner",
            levelsData = Enumerable.Range(0, 15).Select(i => (LevelData?)new LevelData { isActive = i < 4, code = "level_" + i, title = "Level " + i }).ToArray(),
        });
        var cases = new (string name, byte[] bytes, bool options)[]
        {
            ("progress file of 15 levels", normal, false),
            ("200,000 member names", ManyMembers(200_000), true),
            ("array claiming 1,000,000 entries", HugeArray(1_000_000), false),
            ("140,000 one-letter strings", ManyStrings(), false),
        };
        // Warmed up on the small file only: the crafted ones may be slow.
        Measure("", normal, false, print: false);
        foreach (var (name, bytes, options) in cases) Measure(name, bytes, options, print: true);
        return 0;
    }

    private static void Measure(string name, byte[] bytes, bool options, bool print)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        string answer;
        try
        {
            if (options) SaveFormat.ReadOptions(bytes); else SaveFormat.ReadProgress(bytes);
            answer = "read";
        }
        catch (NrbfFormatException ex) { answer = "refused: " + (ex.Message.Length > 70 ? ex.Message[..70] + "..." : ex.Message); }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (print)
            Console.WriteLine($"{name,-44} {bytes.Length,9:N0} B  {sw.Elapsed.TotalMilliseconds,10:F1} ms  {allocated / 1024.0 / 1024.0,8:F2} MB allocated ({(double)allocated / bytes.Length:F1}x)  {answer}");
    }

    private sealed class Bytes
    {
        private readonly MemoryStream m = new();
        public Bytes U8(int v) { m.WriteByte((byte)v); return this; }
        public Bytes I32(int v) { m.Write(BitConverter.GetBytes(v)); return this; }
        public Bytes Str(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            uint n = (uint)b.Length;
            while (n >= 0x80) { m.WriteByte((byte)(n | 0x80)); n >>= 7; }
            m.WriteByte((byte)n);
            m.Write(b);
            return this;
        }
        public Bytes Start() => U8(0).I32(1).I32(-1).I32(1).I32(0).U8(12).I32(2).Str("L");
        public byte[] ToArray() => m.ToArray();
    }

    /// <summary>ClassWithMembers "OptionData" with <paramref name="count"/> distinct three-letter names, every value null.</summary>
    private static byte[] ManyMembers(int count)
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        var b = new Bytes().Start().U8(3).I32(1).Str("OptionData").I32(count);
        for (int i = 0; i < count; i++)
            b.Str(new string(new[] { letters[i % 62], letters[i / 62 % 62], letters[i / 3844 % 62] }));
        b.I32(2);
        for (int i = 0; i < count; i++) b.U8(10);
        return b.U8(11).ToArray();
    }

    /// <summary>SaveData whose levelsData is a primitive array of booleans, one byte each.</summary>
    private static byte[] HugeArray(int length)
    {
        var b = new Bytes().Start().U8(5).I32(1).Str("SaveData").I32(2).Str("currentLevel").Str("levelsData").U8(1).U8(2).I32(2)
            .U8(10).U8(9).I32(3).U8(15).I32(3).I32(length).U8(1);
        for (int i = 0; i < length; i++) b.U8(i & 1);
        return b.U8(11).ToArray();
    }

    /// <summary>SaveData with an extra object-array member holding strings of one letter, six bytes each.</summary>
    private static byte[] ManyStrings()
    {
        const int n = 140_000;
        var b = new Bytes().Start().U8(5).I32(1).Str("SaveData").I32(2).Str("currentLevel").Str("extra").U8(1).U8(2).I32(2)
            .U8(10).U8(9).I32(3).U8(16).I32(3).I32(n);
        for (int i = 0; i < n; i++) b.U8(6).I32(10 + i).Str("x");
        return b.U8(11).ToArray();
    }
}
