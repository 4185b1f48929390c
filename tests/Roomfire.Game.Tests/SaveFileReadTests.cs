/*
 * Feeds the save readers streams that the game's own writer did not produce. The tables build raw
 * bytes with the NrbfBytes helper or damage files that SaveFormat wrote, and a read must either
 * yield the content or end in NrbfFormatException. Accepted rows also go to the platform's
 * NrbfDecoder, apart from those without member types, to show that the rows themselves are valid.
 * The cost tests call NrbfReader with an NrbfReadCost and hold steps and allocated bytes to a
 * multiple of the stream length. FullProgress and Options are shared between tests and must stay
 * unmodified.
 */
using System.Formats.Nrbf;
using Roomfire.Game.Progression;
using Roomfire.Game.Progression.Nrbf;
using Xunit;
using static Roomfire.Game.Tests.NrbfBytes;

namespace Roomfire.Game.Tests;

/// <summary>
/// Streams the format allows that our writer never makes, and streams the reader must refuse (with its one
/// error, little allocation and no crash).
/// </summary>
public class SaveFileReadTests
{
    /// <summary>
    /// Flattens a save into one line, so that a table row can state its content as text. The bar
    /// ends the resume level, a plus marks an active level and a dash a null element:
    /// rings|+rings:Rings,rings:Rings is resume level rings, then an active and an inactive level.
    /// An empty list leaves nothing after the bar, which keeps it apart from a null list.
    /// </summary>
    private static string Show(SaveData s) =>
        $"{s.currentLevel ?? "<null>"}|" + (s.levelsData == null ? "<no list>" : string.Join(",", s.levelsData.Select(l => l == null ? "-" : $"{(l.isActive ? "+" : "")}{l.code ?? "<null>"}:{l.title ?? "<null>"}")));

    /// <summary>
    /// The header names object 1 as the root, and the class records in the tables refer to library
    /// 2. Rows that need another root id or no library start from NrbfBytes themselves.
    /// </summary>
    private static NrbfBytes Progress(int lib = 2, string libName = "Roomfire.Game") => new NrbfBytes().Header().Library(lib, libName);

    /// <summary>Streams other writers may make, each with what it must read as.</summary>
    public static TheoryData<string, byte[], string> AcceptedProgress => new()
    {
        {
            "members in another order",
            Progress().Class(1, "SaveData", 2, Of("levelsData", "LevelData[]", 2), Text("currentLevel"))
                .Ref(4).ObjString(3, "dualism").ClassArray(4, 1, "LevelData", 2).Ref(5)
                .Class(5, "LevelData", 2, Text("title"), Bool("isActive"), Text("code")).ObjString(6, "Dualism").U8(1).ObjString(7, "dualism").End().ToArray(),
            "dualism|+dualism:Dualism"
        },
        {
            "a missing member keeps its default",
            Progress().Class(1, "SaveData", 2, Of("levelsData", "LevelData[]", 2))
                .Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(5)
                .Class(5, "LevelData", 2, Text("code")).ObjString(6, "rings").End().ToArray(),
            "<null>|rings:<null>"
        },
        {
            "extra members are skipped, nested objects and arrays included",
            Progress().Class(1, "SaveData", 2, Int("version"), Text("currentLevel"), Text("note"), Of("extra", "Junk", 2), Of("levelsData", "LevelData[]", 2), ("blob", 7, 2))
                .I32(7).ObjString(3, "squares").ObjString(9, "hello")
                .Class(10, "Junk", 2, Int("a"), Text("b")).I32(5).Null()
                .Ref(4)
                .U8(15).I32(11).I32(3).U8(2).U8(1, 2, 3) // ArraySinglePrimitive of bytes
                .ClassArray(4, 1, "LevelData", 2).Ref(5)
                .Class(5, "LevelData", 2, Bool("isActive"), Text("code"), Text("title"), Bool("hidden")).U8(1).ObjString(6, "squares").ObjString(7, "Squares").U8(1).End().ToArray(),
            "squares|+squares:Squares"
        },
        {
            "strings as references to earlier and later strings",
            Progress().SaveDataClass().Ref(20).Ref(4).ClassArray(4, 2, "LevelData", 2).Ref(5).Ref(6)
                .LevelDataClass(5).U8(1).ObjString(7, "rings").ObjString(8, "Rings")
                .ClassWithId(6, 5).U8(0).Ref(7).Ref(8)
                .ObjString(20, "rings").End().ToArray(),
            "rings|+rings:Rings,rings:Rings"
        },
        {
            "array elements and the resume level written after the root, in any order",
            Progress().SaveDataClass().Ref(30).Ref(4)
                .LevelDataClass(6).U8(0).ObjString(8, "b").Null()
                .ObjString(30, "b")
                .ClassArray(4, 2, "LevelData", 2).Ref(5).Ref(6)
                .ClassWithId(5, 6).U8(1).ObjString(7, "a").ObjString(9, "A").End().ToArray(),
            "b|+a:A,b:<null>"
        },
        {
            "null records of all three kinds in the array",
            Progress().SaveDataClass().ObjString(3, "x").Ref(4).ClassArray(4, 1 + 1 + 3 + 300 + 1, "LevelData", 2)
                .Null().Ref(5).Nulls256(3).NullsMany(300).Ref(6)
                .LevelDataClass(5).U8(1).ObjString(7, "p").ObjString(8, "P").ClassWithId(6, 5).U8(0).ObjString(9, "q").Null().End().ToArray(),
            "x|-,+p:P,-,-,-," + string.Join(",", Enumerable.Repeat("-", 300)) + ",q:<null>"
        },
        {
            "ids with gaps",
            new NrbfBytes().Header(77).Library(5000, "lib").Class(77, "SaveData", 5000, Text("currentLevel"), Of("levelsData", "LevelData[]", 5000))
                .ObjString(123456, "vertical").Ref(9).ClassArray(9, 1, "LevelData", 5000).Ref(1000000).Class(1000000, "LevelData", 5000, Bool("isActive"), Text("code"), Text("title"))
                .U8(1).ObjString(42, "vertical").ObjString(int.MaxValue, "Vertical").End().ToArray(),
            "vertical|+vertical:Vertical"
        },
        {
            "any library name, and libraries declared late",
            new NrbfBytes().Header().Library(2, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
                .SaveDataClass().ObjString(3, "horizont").Ref(4).Library(9, "Ω другая").U8(7).I32(4).U8(0).I32(1).I32(1).U8(4).Str("LevelData").I32(9).Ref(5)
                .Library(11, "x").LevelDataClass(5, lib: 11).U8(1).ObjString(6, "horizont").ObjString(7, "Horizont").End().ToArray(),
            "horizont|+horizont:Horizont"
        },
        {
            "class names with a namespace",
            Progress().Class(1, "Roomfire.Game.SaveData", 2, Text("currentLevel"), Of("levelsData", "Roomfire.Game.LevelData[]", 2))
                .ObjString(3, "rings").Ref(4).ClassArray(4, 1, "Roomfire.Game.LevelData", 2).Ref(5)
                .Class(5, "Roomfire.Game.LevelData", 2, Bool("isActive"), Text("code"), Text("title")).U8(1).ObjString(6, "rings").Null().End().ToArray(),
            "rings|+rings:<null>"
        },
        {
            "members without types (every value a record of its own)",
            Progress().UntypedClass(1, "SaveData", 2, "currentLevel", "levelsData").ObjString(3, "a").Ref(4)
                .ObjectArray(4, 1).Ref(5)
                .UntypedClass(5, "LevelData", 2, "isActive", "code", "title").Typed(PBool).U8(1).ObjString(6, "a").ObjString(7, "A").End().ToArray(),
            "a|+a:A"
        },
        {
            "no level list",
            Progress().SaveDataClass().ObjString(3, "a").Null().End().ToArray(),
            "a|<no list>"
        },
    };

    /// <summary>
    /// Comparing through Show catches a misplaced element as well as a wrong value. In the row with
    /// null records the array has 1 + 1 + 3 + 300 + 1 = 306 slots: one null, object 5, runs of 3
    /// and 300 nulls, then object 6. A run counted wrongly by one would leave the array short or
    /// overfull.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptedProgress))]
    public void Progress_streams_of_other_writers_read_as_their_content(string _, byte[] stream, string expected)
    {
        Assert.Equal(expected, Show(SaveFormat.ReadProgress(stream)));
    }

    /// <summary>
    /// Guards the table itself, since a row that only our reader accepts would prove nothing about
    /// the format. The skipped row is recognised by words in its name, so renaming it would send it
    /// to the decoder and fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptedProgress))]
    public void Those_streams_are_valid_for_a_reader_no_one_here_wrote(string name, byte[] stream, string expected)
    {
        // That reader refuses class records without member types by design; the format allows them.
        if (name.Contains("without types")) return;
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(stream));
        // Compares only the resume level, the part of the expected text before the bar. GetString
        // throws for a member the record does not have, so the row that leaves out currentLevel
        // needs the HasMember question first.
        if (root.HasMember("currentLevel")) Assert.Equal(expected.Split('|')[0], root.GetString("currentLevel") ?? "<null>");
    }

    /// <summary>
    /// Each row ends with the soundPause and difficulty it must read as. The first row stores four
    /// bytes of difficulty, then isFirstTime, then soundPause, so values must be matched by member
    /// name and not by position. A missing difficulty reads as 0, and the narrower one is a single
    /// byte 2 that has to widen to an int.
    /// </summary>
    public static TheoryData<string, byte[], bool, int> AcceptedOptions => new()
    {
        { "another order", new NrbfBytes().Header().Library(2, "L").Class(1, "OptionData", 2, Int("difficulty"), Bool("isFirstTime"), Bool("soundPause")).I32(2).U8(1).U8(1).End().ToArray(), true, 2 },
        { "missing difficulty", new NrbfBytes().Header().Library(2, "L").Class(1, "OptionData", 2, Bool("soundPause")).U8(1).End().ToArray(), true, 0 },
        { "extra members", new NrbfBytes().Header().Library(2, "L").Class(1, "OptionData", 2, Bool("soundPause"), Text("name"), Int("difficulty"), ("volume", 0, 11)).U8(0).ObjString(5, "n").I32(1).I32(0).End().ToArray(), false, 1 },
        { "difficulty as a narrower integer", new NrbfBytes().Header().Library(2, "L").Class(1, "OptionData", 2, Bool("soundPause"), ("difficulty", 0, 2)).U8(1).U8(2).End().ToArray(), true, 2 },
        { "untyped members", new NrbfBytes().Header().Library(2, "L").UntypedClass(1, "OptionData", 2, "soundPause", "difficulty").Typed(PBool).U8(1).Typed(PInt32).I32(-7).End().ToArray(), true, -7 },
    };

    [Theory]
    [MemberData(nameof(AcceptedOptions))]
    public void Settings_streams_of_other_writers_read_as_their_content(string _, byte[] stream, bool sound, int difficulty)
    {
        // The decoded result is dropped, because the decoder only has to finish without throwing.
        // The row is picked out by its exact name, so this string and the one in the table must
        // change together.
        if (_ != "untyped members") NrbfDecoder.Decode(new MemoryStream(stream)); // valid for a reader no one here wrote
        var o = SaveFormat.ReadOptions(stream);
        Assert.Equal(sound, o.soundPause);
        Assert.Equal(difficulty, o.difficulty);
    }

    /// <summary>
    /// Comes from our own writer, with one level for each catalogue entry and the first four
    /// active. Tests that damage it take slices or clones, because others use the same array as
    /// their good file.
    /// </summary>
    private static readonly byte[] FullProgress = SaveFormat.WriteProgress(new SaveData
    {
        currentLevel = "very_beginner",
        levelsData = Content.ProgressionTemplates.CatalogueEntries.Select((e, i) => (LevelData?)new LevelData { isActive = i < 4, code = e.code, title = e.title }).ToArray(),
    });

    private static readonly byte[] Options = SaveFormat.WriteOptions(new OptionData { soundPause = true, difficulty = 1 });

    /// <summary>
    /// Cuts each file at every length from 0 to one byte short of the whole. The last cut removes
    /// only the message end, so a reader that stops once the root is complete would fail here.
    /// Assert.Throws wants exactly NrbfFormatException, so an index error escaping from the reader
    /// fails too.
    /// </summary>
    [Fact]
    public void Every_truncation_of_both_files_is_refused()
    {
        for (int n = 0; n < FullProgress.Length; n++)
            Assert.Throws<NrbfFormatException>(() => SaveFormat.ReadProgress(FullProgress[..n]));
        for (int n = 0; n < Options.Length; n++)
            Assert.Throws<NrbfFormatException>(() => SaveFormat.ReadOptions(Options[..n]));
    }

    /// <summary>
    /// Does not check what a changed file reads as: a different letter in a title is still a good
    /// file, and some of the five values equal the byte already there. Only another exception type
    /// fails the test. 0x80 and 0xFF matter most, since they announce a further byte in a string
    /// length and turn a count negative when they land in its high byte.
    /// </summary>
    [Fact]
    public void Every_single_byte_change_either_reads_or_is_refused_with_the_one_error()
    {
        foreach (var file in new[] { FullProgress, Options })
            for (int i = 0; i < file.Length; i++)
                foreach (byte v in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
                {
                    var bad = (byte[])file.Clone();
                    bad[i] = v;
                    try
                    {
                        // Arrays compare by reference, so this has to test file; the clone would
                        // equal neither of the shared arrays.
                        if (file == Options) SaveFormat.ReadOptions(bad); else SaveFormat.ReadProgress(bad);
                    }
                    catch (NrbfFormatException) { }
                }
    }

    /// <summary>
    /// The largest count a signed 32-bit field can state. Rows use it as member count, array length
    /// and null run, where a reader that sized its storage from the stated number would ask for
    /// gigabytes.
    /// </summary>
    private const int Huge = int.MaxValue;

    /// <summary>Streams to refuse, each with a word its message must hold.</summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", Array.Empty<byte>(), "empty" },
        { "not a stream", "hello, world"u8.ToArray(), "header" },
        { "another version", new NrbfBytes().U8(0).I32(1).I32(-1).I32(2).I32(0).End().ToArray(), "version" },
        { "settings as progress", SaveFormat.WriteOptions(new OptionData()), "not SaveData" },
        { "a string as root", new NrbfBytes().Header().ObjString(1, "SaveData").End().ToArray(), "not SaveData" },
        { "an array as root", new NrbfBytes().Header().ObjectArray(1, 0).End().ToArray(), "not SaveData" },
        { "another class as root", Progress().Class(1, "SaveDataX", 2, Text("currentLevel")).Null().End().ToArray(), "not SaveData" },
        { "no root object", Progress().SaveDataClass(5).Null().Null().End().ToArray(), "root" },
        { "a cycle through the array", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(4).End().ToArray(), "cycle" },
        { "a record holding itself", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(5).LevelDataClass(5).U8(1).Ref(5).Null().End().ToArray(), "cycle" },
        { "a record holding the root", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(1).End().ToArray(), "cycle" },
        { "a dangling reference", Progress().SaveDataClass().Ref(99).Null().End().ToArray(), "99" },
        { "a dangling layout", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(5).ClassWithId(5, 77).U8(1).Null().Null().End().ToArray(), "77" },
        { "an undeclared library", new NrbfBytes().Header().SaveDataClass().Null().Null().End().ToArray(), "library" },
        { "an id used twice", Progress().SaveDataClass().ObjString(3, "a").Ref(3).ClassArray(3, 0, "LevelData", 2).End().ToArray(), "twice" },
        { "id zero", Progress().SaveDataClass().ObjString(0, "a").Null().End().ToArray(), "id 0" },
        { "a wrong member type", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(5).Class(5, "LevelData", 2, Int("isActive")).I32(1).End().ToArray(), "boolean" },
        { "a string that is not one", Progress().SaveDataClass().Ref(4).Ref(4).ClassArray(4, 0, "LevelData", 2).End().ToArray(), "not a string" },
        { "elements of another class", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 1, "LevelData", 2).Ref(5).Class(5, "Other", 2).End().ToArray(), "not a LevelData" },
        { "an unknown record", Progress().SaveDataClass().U8(19).End().ToArray(), "unknown record" },
        { "a method call", Progress().U8(21).End().ToArray(), "not supported" },
        { "a null run in a class", Progress().SaveDataClass().Nulls256(2).End().ToArray(), "nulls" },
        { "a null run past the array", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 2, "LevelData", 2).NullsMany(3).End().ToArray(), "nulls" },
        { "a reference on its own", Progress().Ref(1).SaveDataClass().Null().Null().End().ToArray(), "on its own" },
        { "no message end", Progress().SaveDataClass().Null().Null().ToArray(), "ends early" },
        { "a string of 2^31-1 bytes", Progress().SaveDataClass().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x07).End().ToArray(), "bytes" },
        { "a string length of six groups", Progress().SaveDataClass().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).End().ToArray(), "string length" },
        { "a class of 257 members", Progress().UntypedClass(1, "SaveData", 2, Enumerable.Range(0, 257).Select(i => "m" + i).ToArray()).End().ToArray(), "257 members" },
        { "a member count of 2^31-1", Progress().U8(5).I32(1).Str("SaveData").I32(Huge).End().ToArray(), "member count" },
        { "an array length of 2^31-1", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, Huge, "LevelData", 2).End().ToArray(), "inside an object" },
        { "2^31-1 nulls in five bytes", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, Huge, "LevelData", 2).NullsMany(Huge).End().ToArray(), "entries" },
        { "array lengths multiplying up", Progress().SaveDataClass().Null().Ref(4).U8(7).I32(4).U8(2).I32(3).I32(2000).I32(2000).I32(2000).U8(2).End().ToArray(), "more elements" },
        { "a negative length", Progress().SaveDataClass().Null().Ref(4).ObjectArray(4, -1).End().ToArray(), "negative" },
        { "a null run of 2^31-1", Progress().SaveDataClass().Null().Ref(4).ClassArray(4, 40, "LevelData", 2).NullsMany(Huge).End().ToArray(), "nulls" },
    };

    /// <summary>
    /// The word in each row ties the refusal to its cause, so a stream turned away for some other
    /// mistake in its bytes does not pass. Two sizes traced: the length bytes FF FF FF FF 07 hold
    /// four groups of seven ones and three more, which is 2^31-1, and 2000 x 2000 x 2000 elements
    /// make 8,000,000,000, too many for a 32-bit product.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Hostile_or_broken_streams_are_refused_with_little_allocation(string _, byte[] stream, string why)
    {
        // Allocation on first use, such as static initialisation, falls before the counter is read
        // and is not held against the stream.
        SaveFormat.ReadProgress(FullProgress); // warm up the code paths
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<NrbfFormatException>(() => SaveFormat.ReadProgress(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(why, ex.Message);
        // The limit is a flat 262,144 bytes, whatever the stream claims to contain. A single byte
        // for each of 2^31-1 stated elements would exceed it about 8,000 times over.
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated for a stream of {stream.Length}");
    }

    private const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    /// <summary>
    /// Writes i as three base-62 digits, lowest first, so 63 gives "bba". Names are distinct for i
    /// below 62 x 62 x 62 = 238,328 and repeat from there, which leaves room for the 200,000
    /// members that need different names.
    /// </summary>
    private static string Name3(int i) => new(new[] { Letters[i % 62], Letters[i / 62 % 62], Letters[i / 3844 % 62] });

    /// <summary>Small, well-formed streams of about a megabyte that pack in as much work as they can.</summary>
    public static TheoryData<string, Func<byte[]>> Crafted => new()
    {
        {
            "200,000 short distinct member names", () =>
            {
                // Each member costs five bytes: a length byte, three letters and a one-byte null
                // as its value. With no duplicate among the names, a search through all earlier
                // ones for each new name would grow with the square of the count.
                var b = Progress().UntypedClass(1, "OptionData", 2, Enumerable.Range(0, 200_000).Select(Name3).ToArray());
                for (int i = 0; i < 200_000; i++) b.Null();
                return b.End().ToArray();
            }
        },
        {
            "a level list of a million booleans", () =>
            {
                // An array of one-byte booleans stands where the list of levels belongs. Boxing
                // each element would break the limit of eight allocated bytes per stream byte.
                var b = Progress().SaveDataClass().Null().Ref(4).U8(15).I32(4).I32(1_000_000).U8(PBool);
                for (int i = 0; i < 1_000_000; i++) b.U8(i & 1);
                return b.End().ToArray();
            }
        },
        {
            "140,000 one-letter strings", () =>
            {
                // A string record here takes seven bytes: type, four-byte id, length and letter.
                // The limit therefore leaves about 56 bytes for the string object, its id entry
                // and its array slot together. Ids start at 10 to stay clear of 1 and 4, because a
                // repeated id is refused.
                var b = Progress().Class(1, "SaveData", 2, Text("currentLevel"), ("extra", NrbfBytes.Object, null)).Null().Ref(4).ObjectArray(4, 140_000);
                for (int i = 0; i < 140_000; i++) b.ObjString(10 + i, "x");
                return b.End().ToArray();
            }
        },
        {
            "records of 256 short integers, again and again", () =>
            {
                // Uses 256 members, one fewer than the count refused in the table above. Each
                // value is two bytes in the stream, so the limit leaves it 16 bytes of allocation,
                // less than a boxed number takes on a 64-bit runtime.
                var members = Enumerable.Range(0, 256).Select(i => (Name3(i), Primitive, (object?)7)).ToArray();
                var b = Progress().Class(1, "SaveData", 2, Text("currentLevel"), ("extra", NrbfBytes.Object, null)).Null().Ref(4).ObjectArray(4, 1900)
                    .Class(5, "Pad", 2, members);
                for (int m = 0; m < 256; m++) b.U8(1, 0);
                // Starts at 1 because element 0 is the full class record above, whose layout the
                // others reuse through id 5.
                for (int i = 1; i < 1900; i++)
                {
                    b.ClassWithId(5 + i, 5);
                    for (int m = 0; m < 256; m++) b.U8(1, 0);
                }
                return b.End().ToArray();
            }
        },
        {
            "arrays nested 90,000 deep", () =>
            {
                // Each array is the single element of the one before it, so the one null at the
                // end completes all of them. A reader that called itself for each level could
                // exhaust the stack, which ends the process and cannot be caught.
                var b = Progress().Class(1, "SaveData", 2, Text("currentLevel"), ("extra", NrbfBytes.Object, null)).Null();
                for (int i = 0; i < 90_000; i++) b.ObjectArray(4 + i, 1);
                return b.Null().End().ToArray();
            }
        },
    };

    /// <summary>
    /// The read may succeed or be refused; only its cost is judged. A stream of 1,000,000 bytes may
    /// take 4,000,000 steps and 8,524,288 bytes, of which 512 KiB is a fixed part for costs that do
    /// not depend on length. The stream is built before the counter is read, since building it
    /// allocates on this thread too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crafted))]
    public void Work_and_memory_of_a_read_grow_no_faster_than_the_file(string _, Func<byte[]> make)
    {
        var stream = make();
        SaveFormat.ReadProgress(FullProgress); // warm up the code paths
        var cost = new NrbfReadCost();
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { NrbfReader.Read(stream, cost); }
        catch (NrbfFormatException) { }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(cost.Steps <= 4L * stream.Length, $"{cost.Steps} steps for a stream of {stream.Length} bytes");
        Assert.True(allocated <= 8L * stream.Length + 512 * 1024, $"{allocated} bytes allocated for a stream of {stream.Length}");
    }

    /// <summary>
    /// Bounds the allowance from the other side, so that a limit meant for crafted streams does not
    /// come near ordinary saves. With an allowance of 1,000, a charge of 249 passes and 250 does
    /// not.
    /// </summary>
    [Fact]
    public void Our_own_files_use_a_small_part_of_the_allowance()
    {
        foreach (var file in new[] { FullProgress, Options })
        {
            var cost = new NrbfReadCost();
            NrbfReader.Read(file, cost);
            Assert.True(cost.Charged * 4 < cost.Allowance, $"{cost.Charged} of {cost.Allowance} bytes charged");
        }
    }

    [Fact]
    public void Progress_as_settings_is_refused()
    {
        var ex = Assert.Throws<NrbfFormatException>(() => SaveFormat.ReadOptions(FullProgress));
        Assert.Contains("not OptionData", ex.Message);
    }
}
