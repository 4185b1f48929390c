/*
 * Pins the two save files to exact bytes. SaveFormat writes them, and the result is compared with
 * bytes put together separately, either by the NrbfBytes helper or as literal hex. Several cases
 * are then decoded by the platform's NrbfDecoder, so a misreading of the format shared by writer
 * and helper would still surface. ExpectedProgress restates the numbering of objects on its own
 * for the progress rows. NrbfWriter is called directly for string lengths, and a last round trip
 * joins the writer to the game's own reader.
 */
using System.Formats.Nrbf;
using Roomfire.Game.Progression;
using Roomfire.Game.Progression.Nrbf;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The two save files byte for byte, and read back by a reader of the format that no one here wrote.</summary>
public class SaveFileWriteTests
{
    private static readonly string Lib = SaveFormat.LibraryName;

    public static TheoryData<bool, int> OptionStates => new()
    {
        { false, 0 }, { true, 0 }, { true, 1 }, { false, 2 }, { true, 2 }, { true, int.MinValue }, { false, int.MaxValue },
    };

    /// <summary>
    /// The 93 bytes are 17 of header, 5 of library record before its name, 20 to open the class, 34
    /// for the member names, 10 for types and library id, 6 for values and 1 for the end. The name
    /// adds its length prefix and its bytes. isFirstTime is not set here and must still be written,
    /// as false.
    /// </summary>
    [Theory]
    [MemberData(nameof(OptionStates))]
    public void Settings_file_is_exactly_the_records_and_93_bytes_plus_the_library_name(bool sound, int difficulty)
    {
        var bytes = SaveFormat.WriteOptions(new OptionData { soundPause = sound, difficulty = difficulty });
        var expected = new NrbfBytes().Header().Library(2, Lib).OptionDataClass().U8(sound ? 1 : 0).I32(difficulty).U8(0).End();
        Assert.Equal(expected.ToArray(), bytes);
        Assert.Equal(93 + new NrbfBytes().Str(Lib).Length, bytes.Length);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("OptionData", root.TypeName.FullName);
        Assert.Equal(sound, root.GetBoolean("soundPause"));
        Assert.Equal(difficulty, root.GetInt32("difficulty"));
        Assert.False(root.GetBoolean("isFirstTime"));
    }

    [Fact]
    public void Settings_file_spelled_out_in_hex()
    {
        // A one-letter library name keeps the hex independent of the real one and explains the 2
        // bytes added to 93: a length and a letter.
        var bytes = SaveFormat.WriteOptions(new OptionData { soundPause = true, difficulty = 2 }, libraryName: "L");
        const string hex =
            "0001000000FFFFFFFF0100000000000000" + // header: root 1, header -1, version 1.0
            "0C02000000014C" + // library 2 "L"
            "0501000000" + "0A4F7074696F6E44617461" + "03000000" + // class 1 "OptionData", 3 members
            "0A736F756E645061757365" + "0A646966666963756C7479" + "0B6973466972737454696D65" +
            "000000" + "010801" + "02000000" + // all primitive: Boolean, Int32, Boolean; library 2
            "01" + "02000000" + "00" + "0B"; // true, 2, false; message end
        Assert.Equal(hex, Convert.ToHexString(bytes));
        Assert.Equal(93 + 2, bytes.Length);
    }

    /// <summary>
    /// A length goes out seven bits at a time, and a set top bit says that another byte follows.
    /// 128 has seven low zero bits and a one above them, so it becomes 80 01. The rows lie on both
    /// sides of each step to a longer prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(16383, "FF7F")]
    [InlineData(16384, "808001")]
    public void String_lengths_are_7_bit_groups_low_first(int length, string prefix)
    {
        var w = new NrbfWriter();
        w.String(new string('a', length));
        var bytes = w.ToArray();
        Assert.Equal(prefix, Convert.ToHexString(bytes, 0, prefix.Length / 2));
        Assert.Equal(prefix.Length / 2 + length, bytes.Length);
    }

    /// <summary>
    /// The prefix counts encoded bytes and not characters: é takes two and 日 three, so a string of
    /// two characters starts with 05.
    /// </summary>
    [Fact]
    public void Non_ascii_strings_count_their_utf8_bytes()
    {
        var w = new NrbfWriter();
        w.String("é日");
        Assert.Equal("05C3A9E697A5", Convert.ToHexString(w.ToArray()));
    }

    /// <summary>The ids and records as the file format lays them out, spelled out here on their own.</summary>
    private static byte[] ExpectedProgress(string? current, (bool on, string? code, string? title)[] levels)
    {
        var b = new NrbfBytes().Header().Library(2, Lib).SaveDataClass();
        // Ids 1 and 2 belong to the root and the library. For one level the numbers run 3 for the
        // resume level, 4 for the array, 5 for the element, 6 for its code and 7 for its title. A
        // null resume level takes no id, which moves the later ones down by one.
        int next = 3;
        if (current == null) b.Null(); else b.ObjString(next++, current);
        int array = next++;
        b.Ref(array).ClassArray(array, levels.Length, "LevelData", 2);
        // All element references come before the first element body, so their ids are set aside as
        // a block and the strings inside the bodies are numbered after it.
        int first = next;
        for (int i = 0; i < levels.Length; i++) b.Ref(first + i);
        next += levels.Length;
        for (int i = 0; i < levels.Length; i++)
        {
            // Only the first element carries the member layout; the others name it through that
            // element's id.
            if (i == 0) b.LevelDataClass(first); else b.ClassWithId(first + i, first);
            b.U8(levels[i].on ? 1 : 0);
            // Equal text is written again under a new id and not referred back to: when the resume
            // level and the first code are both very_beginner, each has a string record of its
            // own.
            if (levels[i].code == null) b.Null(); else b.ObjString(next++, levels[i].code!);
            if (levels[i].title == null) b.Null(); else b.ObjString(next++, levels[i].title!);
        }
        return b.End().ToArray();
    }

    private static (bool, string?, string?)[] Catalogue(Func<int, bool> on) =>
        Content.ProgressionTemplates.CatalogueEntries.Select((e, i) => (on(i), (string?)e.code, (string?)e.title)).ToArray();

    public static TheoryData<string, string?, (bool, string?, string?)[]> ProgressStates => new()
    {
        { "no levels", "very_beginner", Array.Empty<(bool, string?, string?)>() },
        { "one level", "very_beginner", new (bool, string?, string?)[] { (true, "very_beginner", "Very beginner") } },
        { "fifteen, first open", "very_beginner", Catalogue(i => i == 0) },
        { "fifteen, all open", "round_arena", Catalogue(_ => true) },
        { "fifteen, every other", "rings", Catalogue(i => i % 2 == 1) },
        { "null resume level", null, Catalogue(i => i < 3) },
        { "empty strings", "", new (bool, string?, string?)[] { (false, "", ""), (true, "", "") } },
        { "127 and 128 long", new string('x', 127), new (bool, string?, string?)[] { (true, new string('c', 128), new string('t', 127)) } },
        { "non-ASCII", "ünïcödé", new (bool, string?, string?)[] { (true, "niveau_é", "Überlevel 日本 🎮") } },
        { "null code and title", "a", new (bool, string?, string?)[] { (true, null, "t"), (false, "c", null), (true, null, null) } },
    };

    [Theory]
    [MemberData(nameof(ProgressStates))]
    public void Progress_file_is_exactly_the_records_with_ids_in_order_of_first_meeting(string _, string? current, (bool, string?, string?)[] levels)
    {
        var save = new SaveData
        {
            currentLevel = current,
            levelsData = levels.Select(l => (LevelData?)new LevelData { isActive = l.Item1, code = l.Item2, title = l.Item3 }).ToArray(),
        };
        var bytes = SaveFormat.WriteProgress(save);
        // Pins ids and record order; the decode that follows shows that these bytes also mean what
        // was saved.
        Assert.Equal(ExpectedProgress(current, levels), bytes);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("SaveData", root.TypeName.FullName);
        Assert.Equal(current, root.GetString("currentLevel"));
        var array = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("levelsData")!;
        var items = array.GetArray();
        Assert.Equal(levels.Length, items.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var e = (ClassRecord)items[i]!;
            Assert.Equal("LevelData", e.TypeName.FullName);
            Assert.Equal(levels[i].Item1, e.GetBoolean("isActive"));
            Assert.Equal(levels[i].Item2, e.GetString("code"));
            Assert.Equal(levels[i].Item3, e.GetString("title"));
        }
    }

    [Fact]
    public void Progress_file_spelled_out_in_hex_for_one_level()
    {
        var save = new SaveData { currentLevel = "a", levelsData = new LevelData?[] { new() { isActive = true, code = "b", title = "c" } } };
        const string hex =
            "0001000000FFFFFFFF0100000000000000" + "0C02000000014C" +
            "0501000000" + "08" + "5361766544617461" + "02000000" + // class 1 "SaveData", 2 members
            "0C" + "63757272656E744C6576656C" + "0A" + "6C6576656C7344617461" +
            "0104" + "0B" + "4C6576656C446174615B5D" + "02000000" + "02000000" + // String, Class "LevelData[]" in 2; library 2
            "060300000001" + "61" + // currentLevel: string 3 "a"
            "0904000000" + // levelsData: reference to 4
            "0704000000" + "00" + "01000000" + "01000000" + "04" + "094C6576656C44617461" + "02000000" + // array 4: single, rank 1, length 1, Class "LevelData"
            "0905000000" + // element: reference to 5
            "0505000000" + "094C6576656C44617461" + "03000000" + "08697341637469766504636F6465057469746C65" + "000101" + "01" + "02000000" +
            "01" + "06060000000162" + "06070000000163" + "0B";
        Assert.Equal(hex, Convert.ToHexString(SaveFormat.WriteProgress(save, libraryName: "L")));
    }

    /// <summary>
    /// The 306 slots hold levels at 0, 2, 5 and 305, which leaves gaps of 1, 2 and 299 nulls, one
    /// for each kind of null record. 299 does not fit a one-byte count, so it needs the longer
    /// form. The levels are objects 5 to 8 however far apart they lie, and their strings take 9 to
    /// 16.
    /// </summary>
    [Fact]
    public void Null_elements_are_written_as_null_records_and_runs_and_take_no_id()
    {
        var levels = new LevelData?[1 + 1 + 2 + 1 + 300 + 1];
        int[] present = { 0, 2, 5, 305 };
        foreach (int i in present) levels[i] = new LevelData { isActive = true, code = "c" + i, title = "t" };
        var bytes = SaveFormat.WriteProgress(new SaveData { currentLevel = "x", levelsData = levels });

        var b = new NrbfBytes().Header().Library(2, Lib).SaveDataClass().ObjString(3, "x").Ref(4).ClassArray(4, levels.Length, "LevelData", 2);
        b.Ref(5).Null().Ref(6).Nulls256(2).Ref(7).NullsMany(299).Ref(8);
        int next = 9;
        for (int k = 0; k < present.Length; k++)
        {
            if (k == 0) b.LevelDataClass(5); else b.ClassWithId(5 + k, 5);
            b.U8(1).ObjString(next++, "c" + present[k]).ObjString(next++, "t");
        }
        Assert.Equal(b.End().ToArray(), bytes);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var items = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("levelsData")!).GetArray(allowNulls: true);
        Assert.Equal(levels.Select(l => l?.code), items.Select(r => ((ClassRecord?)r)?.GetString("code")));
    }

    [Fact]
    public void Full_catalogue_round_trips_through_our_reader()
    {
        var save = new SaveData { currentLevel = "labs_sector_2", levelsData = Catalogue(i => i % 3 == 0).Select(l => (LevelData?)new LevelData { isActive = l.Item1, code = l.Item2, title = l.Item3 }).ToArray() };
        var back = SaveFormat.ReadProgress(SaveFormat.WriteProgress(save));
        Assert.Equal(save.currentLevel, back.currentLevel);
        // Compares fields as tuples, so the result does not depend on how LevelData defines
        // equality; a wrong order or count fails as well.
        Assert.Equal(save.levelsData.Select(l => (l!.isActive, l.code, l.title)), back.levelsData!.Select(l => (l!.isActive, l.code, l.title)));
    }
}
