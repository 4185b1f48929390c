/*
 * Builds byte streams in the .NET binary serialization format (NRBF) through chained calls, each
 * of which appends to one shared buffer and returns the builder. The order of the calls is the
 * order of the bytes and nothing checks it: a header comes first, then libraries and class records
 * followed by their values, and End closes the stream.
 */
using System.Text;

namespace Roomfire.Game.Tests;

/// <summary>
/// Stream bytes spelled out record by record for the tests, independent of the game's writer: little-endian
/// integers, strings with a 7-bit length prefix.
/// </summary>
internal sealed class NrbfBytes
{
    private readonly List<byte> b = new();

    public byte[] ToArray() => b.ToArray();
    public int Length => b.Count;

    public NrbfBytes U8(params int[] values) { foreach (var v in values) b.Add((byte)v); return this; }
    public NrbfBytes I32(int v) { b.AddRange(BitConverter.GetBytes(v)); return this; }

    public NrbfBytes Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The length counts UTF-8 bytes, not characters. Each prefix byte holds seven bits, lowest
        // first, with the top bit set while more follow: 200 becomes C8 01, and 5 is just 05.
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { b.Add((byte)(n | 0x80)); n >>= 7; }
        b.Add((byte)n);
        b.AddRange(bytes);
        return this;
    }

    public NrbfBytes Header(int root = 1) => U8(0).I32(root).I32(-1).I32(1).I32(0);
    public NrbfBytes Library(int id, string name) => U8(12).I32(id).Str(name);
    public NrbfBytes End() => U8(11);
    public NrbfBytes ObjString(int id, string s) => U8(6).I32(id).Str(s);
    public NrbfBytes Ref(int id) => U8(9).I32(id);
    public NrbfBytes Null() => U8(10);
    /// <summary>
    /// The count is a single byte here, so it holds 255 at most; NullsMany writes four bytes for
    /// longer runs.
    /// </summary>
    public NrbfBytes Nulls256(int n) => U8(13, n);
    public NrbfBytes NullsMany(int n) => U8(14).I32(n);
    /// <summary>
    /// Repeats the layout of an earlier class record, whose object id is passed as metadata, so
    /// only the values have to follow.
    /// </summary>
    public NrbfBytes ClassWithId(int id, int metadata) => U8(1).I32(id).I32(metadata);

    /// <summary>ClassWithMembersAndTypes. Members: (name, binary type, extra) where extra is a primitive kind (int) or (class name, library) for a Class member.</summary>
    public NrbfBytes Class(int id, string name, int library, params (string name, int type, object? extra)[] members)
    {
        U8(5).I32(id).Str(name).I32(members.Length);
        foreach (var m in members) Str(m.name);
        foreach (var m in members) U8(m.type);
        // All names come first, then all types, then the extras, and a member without an extra
        // adds nothing. For LevelDataClass that is three names, the types 0, 1, 1 and a single
        // extra for the bool.
        foreach (var m in members)
        {
            if (m.extra is int p) U8(p);
            else if (m.extra is (string cls, int lib)) Str(cls).I32(lib);
            else if (m.extra is string sys) Str(sys);
        }
        return I32(library);
    }

    /// <summary>ClassWithMembers: names only; every value follows as a record of its own.</summary>
    public NrbfBytes UntypedClass(int id, string name, int library, params string[] members)
    {
        U8(3).I32(id).Str(name).I32(members.Length);
        foreach (var m in members) Str(m);
        return I32(library);
    }

    /// <summary>
    /// Writes only the record mark and the kind; the caller appends the value's bytes.
    /// </summary>
    public NrbfBytes Typed(int primitive) => U8(8, primitive);
    public NrbfBytes ClassArray(int id, int length, string element, int library) => U8(7).I32(id).U8(0).I32(1).I32(length).U8(4).Str(element).I32(library);
    public NrbfBytes ObjectArray(int id, int length) => U8(16).I32(id).I32(length);

    // Member shapes of the game's records.
    public const int Primitive = 0, String = 1, Object = 2, ClassType = 4, PBool = 1, PInt32 = 8;
    /// <summary>
    /// Each helper gives a name, a binary type and the extra that Class expects for it; text needs
    /// none.
    /// </summary>
    public static (string, int, object?) Bool(string n) => (n, Primitive, PBool);
    public static (string, int, object?) Int(string n) => (n, Primitive, PInt32);
    public static (string, int, object?) Text(string n) => (n, String, null);
    public static (string, int, object?) Of(string n, string cls, int lib) => (n, ClassType, (cls, lib));

    /// <summary>
    /// Writes the layout only. The caller adds the values in the same order, and the default id 1
    /// matches the default root in Header.
    /// </summary>
    public NrbfBytes SaveDataClass(int id = 1, int lib = 2) => Class(id, "SaveData", lib, Text("currentLevel"), Of("levelsData", "LevelData[]", lib));
    public NrbfBytes LevelDataClass(int id, int lib = 2) => Class(id, "LevelData", lib, Bool("isActive"), Text("code"), Text("title"));
    /// <summary>
    /// The three members are primitives, so their values follow as bare bytes without records: one,
    /// four and one, six in all.
    /// </summary>
    public NrbfBytes OptionDataClass(int id = 1, int lib = 2) => Class(id, "OptionData", lib, Bool("soundPause"), Int("difficulty"), Bool("isFirstTime"));
}
