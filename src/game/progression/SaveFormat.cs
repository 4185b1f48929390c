/*
 * Turns the options and the progress record into byte streams and back. Both writers start with
 * Begin, which emits the header and the library record, then write the root class record, its
 * values in the order of the matching member table, and the end marker. Both readers let
 * NrbfReader build the whole graph first, check the root's class, and then pick members by name,
 * so member order matters for writing but not for reading. A member missing from the stream leaves
 * the field at its default, while one of the wrong kind raises NrbfFormatException.
 */
using Roomfire.Game.Progression.Nrbf;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Progression;

/// <summary>
/// The two save files as object-graph streams, written record for record as the standard serializer writes
/// them with member types transmitted, and read from anything the format allows for these records.
/// Readers raise <see cref="NrbfFormatException"/> for everything they refuse.
/// </summary>
public static class SaveFormat
{
    /// <summary>
    /// Fixed ids used by both writers; WriteProgress numbers everything else from LibraryId + 1, so
    /// raising either constant must not make them overlap.
    /// </summary>
    public const int RootId = 1, LibraryId = 2;

    /// <summary>More level entries than this is not a progress file of this game (and would be a large allocation).</summary>
    public const int MaxLevels = 4096;

    /// <summary>The game module's identity string, written as the library of the records.</summary>
    public static string LibraryName { get; } = typeof(SaveFormat).Assembly.FullName ?? "Roomfire.Game";

    /// <summary>
    /// The stream carries names and types here and bare values later, so this order must match the
    /// value calls in WriteOptions.
    /// </summary>
    private static readonly NrbfMember[] OptionMembers =
    {
        NrbfMember.Boolean("soundPause"), NrbfMember.Int32("difficulty"), NrbfMember.Boolean("isFirstTime"),
    };

    /// <summary>
    /// levelsData is declared as a class from the library because its value is an array of
    /// LevelData, not of a built-in type.
    /// </summary>
    private static readonly NrbfMember[] SaveMembers =
    {
        NrbfMember.String("currentLevel"), NrbfMember.Class("levelsData", "LevelData[]", LibraryId),
    };

    /// <summary>
    /// The first entry written carries this layout and later entries reuse it, so WriteProgress
    /// must write every entry's values in this order.
    /// </summary>
    private static readonly NrbfMember[] LevelMembers =
    {
        NrbfMember.Boolean("isActive"), NrbfMember.String("code"), NrbfMember.String("title"),
    };

    /// <summary>
    /// All three members are primitives written inline, so the root and the library are the only
    /// ids this stream needs.
    /// </summary>
    public static byte[] WriteOptions(OptionData o, string? libraryName = null)
    {
        var w = Begin(libraryName);
        w.ClassWithMembersAndTypes(RootId, "OptionData", OptionMembers, LibraryId);
        w.Boolean(o.soundPause);
        w.Int32(o.difficulty);
        w.Boolean(o.isFirstTime);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// Ids: root 1, library 2, then in the order objects are first met: the resume string, the array, the
    /// entries in array order, then each entry's code and title. Nulls take no id. Every string is written in
    /// full where it occurs.
    /// </summary>
    public static byte[] WriteProgress(SaveData s, string? libraryName = null)
    {
        var w = Begin(libraryName);
        // With a resume string and levels [A, null, B], the string takes 3, the array 4, A 5 and B
        // 6, then A's code and title 7 and 8, and B's 9 and 10. Without a resume string the array
        // takes 3.
        int next = LibraryId + 1;
        w.ClassWithMembersAndTypes(RootId, "SaveData", SaveMembers, LibraryId);
        StringOrNull(w, s.currentLevel, ref next);
        var levels = s.levelsData;
        if (levels == null)
        {
            w.ObjectNull();
            w.MessageEnd();
            return w.ToArray();
        }
        // The root holds only a reference; the array record itself follows once the root's last
        // member is written.
        int arrayId = next++;
        w.MemberReference(arrayId);
        w.SingleClassArray(arrayId, levels.Length, "LevelData", LibraryId);
        // Ids are handed out in this first pass, because the array lists its references before any
        // entry is written; the second pass must use the same ids. Null slots keep 0 and are
        // skipped there.
        var ids = new int[levels.Length];
        for (int i = 0; i < levels.Length;)
        {
            if (levels[i] == null)
            {
                // Neighbouring nulls become one run. The inner loop moves i past them, which is
                // why the for header has no increment.
                int run = 0;
                while (i < levels.Length && levels[i] == null) { run++; i++; }
                w.Nulls(run);
                continue;
            }
            ids[i] = next++;
            w.MemberReference(ids[i]);
            i++;
        }
        // 0 means that no entry has carried the layout yet; it cannot clash with a real id, since
        // entry ids start above LibraryId.
        int layoutId = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            if (l == null) continue;
            if (layoutId == 0)
            {
                // Later entries name this id instead of repeating the member table, so the entry
                // holding the layout has to come first.
                layoutId = ids[i];
                w.ClassWithMembersAndTypes(ids[i], "LevelData", LevelMembers, LibraryId);
            }
            else w.ClassWithId(ids[i], layoutId);
            w.Boolean(l.isActive);
            StringOrNull(w, l.code, ref next);
            StringOrNull(w, l.title, ref next);
        }
        w.MessageEnd();
        return w.ToArray();
    }

    public static OptionData ReadOptions(byte[] bytes)
    {
        var g = NrbfReader.Read(bytes);
        var root = RootClass(g, "OptionData");
        var o = new OptionData();
        if (root.TryGet("soundPause", out var v)) o.soundPause = Bool(v, "soundPause");
        if (root.TryGet("difficulty", out v)) o.difficulty = Int(v, "difficulty");
        if (root.TryGet("isFirstTime", out v)) o.isFirstTime = Bool(v, "isFirstTime");
        return o;
    }

    public static SaveData ReadProgress(byte[] bytes)
    {
        var g = NrbfReader.Read(bytes);
        var root = RootClass(g, "SaveData");
        var s = new SaveData();
        if (root.TryGet("currentLevel", out var v)) s.currentLevel = Str(g, v, "currentLevel");
        // A null member resolves to null and fails the pattern, which leaves levelsData null, just
        // as when the member is absent.
        if (root.TryGet("levelsData", out v) && g.Resolve(v, "levelsData") is { } o)
        {
            if (o is not NrbfArray { Rank: 1, HoldsRecords: true } array) throw new NrbfFormatException("levelsData is not a one-dimensional array of objects");
            // Length is only what the record claims, so it is checked before the allocation below
            // relies on it.
            if (array.Length > MaxLevels) throw new NrbfFormatException($"levelsData claims {array.Length} entries; a catalogue has at most {MaxLevels}");
            s.levelsData = new LevelData?[array.Length];
            // Items holds just the non-null elements with their positions; slots it does not
            // mention stay null in the result.
            foreach (var (index, value) in array.Items)
            {
                long i = index;
                var e = g.Resolve(value, $"levelsData[{i}]");
                if (e is not NrbfClass c || !c.Is("LevelData")) throw new NrbfFormatException($"levelsData[{i}] is not a LevelData");
                var l = new LevelData();
                if (c.TryGet("isActive", out var f)) l.isActive = Bool(f, "isActive");
                if (c.TryGet("code", out f)) l.code = Str(g, f, "code");
                if (c.TryGet("title", out f)) l.title = Str(g, f, "title");
                s.levelsData[i] = l;
            }
        }
        return s;
    }

    private static NrbfWriter Begin(string? libraryName)
    {
        var w = new NrbfWriter();
        w.Header(RootId);
        w.Library(LibraryId, libraryName ?? LibraryName);
        return w;
    }

    /// <summary>
    /// The counter advances only when a string is really written, so a null leaves no gap in the
    /// ids.
    /// </summary>
    private static void StringOrNull(NrbfWriter w, string? value, ref int next)
    {
        if (value == null) w.ObjectNull();
        else w.ObjectString(next++, value);
    }

    private static NrbfClass RootClass(NrbfGraph g, string name)
        => g.Root is NrbfClass c && c.Is(name) ? c
            : throw new NrbfFormatException($"the root object is {Describe(g.Root)}, not {name}");

    private static string Describe(NrbfObject o) => o switch
    {
        NrbfClass c => $"a {Quote.Safe(c.Name)}",
        NrbfString => "a string",
        _ => "an array",
    };

    private static bool Bool(object? v, string member) => v is bool b ? b : throw Mismatch(member, "a boolean", v);

    /// <summary>
    /// Other integer widths are accepted when the value fits: a long of 5 reads as 5, but
    /// 2147483648 is refused instead of wrapping.
    /// </summary>
    private static int Int(object? v, string member) => v switch
    {
        int i => i,
        sbyte or byte or short or ushort => Convert.ToInt32(v),
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        uint u when u <= int.MaxValue => (int)u,
        ulong u when u <= int.MaxValue => (int)u,
        _ => throw Mismatch(member, "a 32-bit integer", v),
    };

    /// <summary>
    /// Strings are records of their own, so the value is resolved through the graph first; null is
    /// a valid result, a boxed primitive is not.
    /// </summary>
    private static string? Str(NrbfGraph g, object? v, string member) => g.Resolve(v, member) switch
    {
        null => null,
        NrbfString s => s.Value,
        var other => throw new NrbfFormatException($"{member} is {Describe(other)}, not a string"),
    };

    private static NrbfFormatException Mismatch(string member, string wanted, object? v)
        => new($"{member} is {(v == null ? "null" : v is NrbfRef ? "an object" : "a " + v.GetType().Name)}, not {wanted}");
}
