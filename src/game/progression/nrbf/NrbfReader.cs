using System.Buffers.Binary;
using System.Text;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Progression.Nrbf;

/// <summary>
/// Decodes an object-graph stream into records, safely on any bytes: no recursion (nested records go on an
/// explicit stack), nothing sized from a count the stream claims beyond what the remaining bytes could hold,
/// no type is ever looked up or created, duplicate ids, dangling references and cycles are refused. Every
/// refusal is an <see cref="NrbfFormatException"/>.
/// </summary>
/// <remarks>
/// The work and memory of a read are bounded by the stream's length: every step is constant work, and what
/// the reader keeps is charged against an allowance of <see cref="BytesPerStreamByte"/> per stream byte plus
/// <see cref="FixedAllowance"/>, so a small stream that packs in many tiny records is refused long before it
/// costs much. Our own files use a few percent of it.
/// </remarks>
internal sealed class NrbfReader
{
    /// <summary>The classes of these files have three members; no record of any writer needs this many.</summary>
    public const int MaxMembers = 256;
    public const long BytesPerStreamByte = 8, FixedAllowance = 256 * 1024;

    // What the reader keeps, in bytes, a little above what the runtime spends on it (headers, boxes, the
    // growth of lists and tables), so the allowance bounds the real allocation.
    private const int ObjectCost = 160, ListCost = 128, ValueCost = 24, ItemCost = 48, ReferenceCost = 32, FrameCost = 64, MemberCost = 64;

    private static readonly Encoding Utf8Strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
    private static readonly object True = true, False = false;

    private readonly byte[] data;
    private readonly NrbfReadCost cost;
    private int pos;
    private readonly Dictionary<int, NrbfObject> objects = new();
    private readonly Dictionary<int, NrbfClassLayout> layouts = new();
    private readonly HashSet<int> libraries = new();
    private readonly List<(int id, long at)> references = new();
    private readonly Stack<Frame> frames = new();

    private NrbfReader(byte[] data, NrbfReadCost cost)
    {
        this.data = data;
        this.cost = cost;
        cost.Allowance = BytesPerStreamByte * data.Length + FixedAllowance;
    }

    /// <param name="cost">Filled as the read goes, also when it is refused: steps taken and bytes charged.</param>
    public static NrbfGraph Read(byte[] data, NrbfReadCost? cost = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new NrbfReader(data, cost ?? new NrbfReadCost()).ReadStream();
        }
        catch (NrbfFormatException) { throw; }
        catch (Exception ex) when (ex is ArgumentException or OverflowException or FormatException or DecoderFallbackException or InvalidOperationException)
        {
            throw new NrbfFormatException($"malformed stream: {ex.Message}", ex);
        }
    }

    private int Remaining => data.Length - pos;

    /// <summary>Charges <paramref name="bytes"/> against the allowance; past it the stream is refused.</summary>
    private void Spend(long bytes)
    {
        cost.Charged += bytes;
        if (cost.Charged > cost.Allowance)
            throw Fail($"the stream holds more records than {data.Length} bytes of save file could need");
    }

    private void Push(Frame f)
    {
        Spend(FrameCost);
        frames.Push(f);
    }

    /// <summary>A class or array whose values are being read, and how many are still to come.</summary>
    private sealed class Frame
    {
        public NrbfClass? cls;
        public NrbfArray? array;
        public int next;
        public long left;
        public long index; // next element position of an array
        public NrbfPrimitiveType arrayPrimitive; // elements of a primitive BinaryArray are inline
    }

    private NrbfGraph ReadStream()
    {
        if (Remaining == 0) throw Fail("empty stream");
        var first = (NrbfRecordType)Byte();
        if (first != NrbfRecordType.SerializedStreamHeader) throw Fail($"stream starts with record {(int)first}, not the stream header");
        int rootId = Int32();
        Int32(); // header id: unused
        int major = Int32(), minor = Int32();
        if (major != 1 || minor != 0) throw Fail($"format version {major}.{minor} (only 1.0 is known)");

        while (true)
        {
            cost.Steps++;
            if (frames.Count > 0)
            {
                var f = frames.Peek();
                if (f.left == 0) { frames.Pop(); continue; }
                if (TryInlinePrimitive(f)) continue;
                var type = RecordType();
                if (type == NrbfRecordType.BinaryLibrary) { ReadLibrary(); continue; }
                ReadValue(f, type);
                continue;
            }

            var top = RecordType();
            if (top == NrbfRecordType.MessageEnd) break;
            if (top == NrbfRecordType.BinaryLibrary) { ReadLibrary(); continue; }
            var value = ReadRecord(top, inArray: false, out var opened);
            if (value is not NrbfRef || top == NrbfRecordType.MemberReference) throw Fail($"record {top} cannot stand on its own outside an object");
            if (opened != null) Push(opened);
        }

        foreach (var (id, at) in references)
            if (!objects.ContainsKey(id)) throw new NrbfFormatException($"reference to object {id} (at byte {at}) that the stream does not hold");
        if (!objects.ContainsKey(rootId)) throw Fail($"the root object {rootId} is not in the stream");
        var graph = new NrbfGraph { RootId = rootId, Objects = objects };
        CheckAcyclic(graph, cost);
        return graph;
    }

    /// <summary>A typed class member that is a primitive, or an element of a primitive array, is written without a record.</summary>
    private bool TryInlinePrimitive(Frame f)
    {
        if (f.cls != null)
        {
            var layout = f.cls.Layout;
            int i = f.next;
            if (layout.Types == null || layout.Types[i] != NrbfBinaryType.Primitive) return false;
            f.cls.Values[i] = Primitive(layout.Primitives![i]);
            f.next++;
            f.left--;
            return true;
        }
        if (f.arrayPrimitive == 0) return false;
        Spend(ItemCost);
        f.array!.Items.Add((f.index++, Primitive(f.arrayPrimitive)));
        f.left--;
        return true;
    }

    private void ReadValue(Frame f, NrbfRecordType type)
    {
        if (type is NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple)
        {
            if (f.array == null) throw Fail("a run of nulls inside a class record");
            long count = type == NrbfRecordType.ObjectNullMultiple256 ? Byte() : Int32();
            if (count < 1 || count > f.left) throw Fail($"a run of {count} nulls where {f.left} elements are left");
            f.index += count;
            f.left -= count;
            return;
        }
        var value = ReadRecord(type, f.array != null, out var pushed);
        if (f.cls != null) f.cls.Values[f.next++] = value;
        else if (value != null)
        {
            Spend(ItemCost);
            f.array!.Items.Add((f.index++, value));
        }
        else f.index++;
        f.left--;
        // The new container's values come next in the stream, before the rest of this one's.
        if (pushed != null) Push(pushed);
    }

    /// <summary>Reads one record that stands for a value: null, a primitive, a reference, or a new object (returned as a reference to it).</summary>
    private object? ReadRecord(NrbfRecordType type, bool inArray, out Frame? pushed)
    {
        pushed = null;
        switch (type)
        {
            case NrbfRecordType.ObjectNull:
                return null;
            case NrbfRecordType.MemberReference:
            {
                long at = pos - 1;
                int id = Int32();
                if (id == 0) throw Fail("reference to object id 0");
                Spend(ReferenceCost + ValueCost);
                references.Add((id, at));
                return new NrbfRef(id);
            }
            case NrbfRecordType.MemberPrimitiveTyped:
            {
                var p = PrimitiveKind();
                if (p is NrbfPrimitiveType.Null or NrbfPrimitiveType.String) throw Fail($"typed primitive of kind {p}");
                return Primitive(p);
            }
            case NrbfRecordType.BinaryObjectString:
            {
                int id = ObjectId();
                Add(new NrbfString { Id = id, Value = String() });
                Spend(ValueCost);
                return new NrbfRef(id);
            }
            case NrbfRecordType.ClassWithId:
            case NrbfRecordType.SystemClassWithMembers:
            case NrbfRecordType.ClassWithMembers:
            case NrbfRecordType.SystemClassWithMembersAndTypes:
            case NrbfRecordType.ClassWithMembersAndTypes:
            {
                var cls = ReadClass(type);
                if (cls.Values.Length > 0) pushed = new Frame { cls = cls, left = cls.Values.Length };
                Spend(ValueCost);
                return new NrbfRef(cls.Id);
            }
            case NrbfRecordType.BinaryArray:
            case NrbfRecordType.ArraySingleObject:
            case NrbfRecordType.ArraySingleString:
            case NrbfRecordType.ArraySinglePrimitive:
            {
                var f = ReadArray(type);
                if (f.left > 0) pushed = f;
                Spend(ValueCost);
                return new NrbfRef(f.array!.Id);
            }
            case NrbfRecordType.MessageEnd:
                throw Fail("the stream ends inside an object");
            case NrbfRecordType.SerializedStreamHeader:
                throw Fail("a second stream header");
            default:
                throw Fail($"record {type} is not supported in a save file");
        }
    }

    private NrbfClass ReadClass(NrbfRecordType type)
    {
        NrbfClassLayout layout;
        int id;
        if (type == NrbfRecordType.ClassWithId)
        {
            id = ObjectId();
            int metadataId = Int32();
            if (!layouts.TryGetValue(metadataId, out layout!)) throw Fail($"object {id} reuses the layout of object {metadataId}, which is not an earlier class record");
        }
        else
        {
            id = ObjectId();
            string name = String();
            int count = Count("member count");
            if (count > MaxMembers) throw Fail($"class {Quote.Safe(name)} claims {count} members; a save file's record has at most {MaxMembers}");
            Spend(MemberCost * (long)count);
            var names = new string[count];
            var seen = new HashSet<string>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                cost.Steps++;
                names[i] = String();
                if (!seen.Add(names[i])) throw Fail($"class {Quote.Safe(name)} names member {Quote.Safe(names[i])} twice");
            }
            NrbfBinaryType[]? types = null;
            NrbfPrimitiveType[]? prims = null;
            if (type is NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes)
            {
                Need(count);
                types = new NrbfBinaryType[count];
                prims = new NrbfPrimitiveType[count];
                for (int i = 0; i < count; i++)
                {
                    byte t = Byte();
                    if (t > (byte)NrbfBinaryType.PrimitiveArray) throw Fail($"member {Quote.Safe(names[i])} of {Quote.Safe(name)} has unknown binary type {t}");
                    types[i] = (NrbfBinaryType)t;
                }
                for (int i = 0; i < count; i++)
                {
                    prims[i] = TypeInfo(types[i]);
                    if (types[i] == NrbfBinaryType.Primitive && prims[i] is NrbfPrimitiveType.Null or NrbfPrimitiveType.String)
                        throw Fail($"member {Quote.Safe(names[i])} of {Quote.Safe(name)} is a primitive of kind {prims[i]}");
                }
            }
            if (type is NrbfRecordType.ClassWithMembers or NrbfRecordType.ClassWithMembersAndTypes) LibraryRef();
            layout = new NrbfClassLayout { Name = name, MemberNames = names, Types = types, Primitives = prims };
        }
        Spend(8L * layout.MemberNames.Length);
        var cls = new NrbfClass { Id = id, Layout = layout, Values = new object?[layout.MemberNames.Length] };
        Add(cls);
        layouts[id] = layout;
        return cls;
    }

    private Frame ReadArray(NrbfRecordType type)
    {
        int id = ObjectId();
        int rank = 1;
        long length;
        NrbfPrimitiveType prim = 0;
        bool records = true;
        switch (type)
        {
            case NrbfRecordType.ArraySingleObject:
            case NrbfRecordType.ArraySingleString:
                length = Length();
                break;
            case NrbfRecordType.ArraySinglePrimitive:
                length = Length();
                prim = PrimitiveKind();
                records = false;
                break;
            default:
            {
                byte shape = Byte();
                if (shape > 5) throw Fail($"array {id} has unknown shape {shape}");
                rank = Count("array rank");
                if (rank < 1) throw Fail($"array {id} has rank 0");
                length = 1;
                for (int i = 0; i < rank; i++)
                {
                    length *= Length();
                    if (length > int.MaxValue) throw Fail($"array {id} claims more elements than an array can hold");
                }
                if (shape >= 3) for (int i = 0; i < rank; i++) Int32(); // lower bounds
                byte t = Byte();
                if (t > (byte)NrbfBinaryType.PrimitiveArray) throw Fail($"array {id} has unknown element type {t}");
                var kind = TypeInfo((NrbfBinaryType)t);
                if ((NrbfBinaryType)t == NrbfBinaryType.Primitive)
                {
                    prim = kind;
                    records = false;
                }
                break;
            }
        }
        if (!records && prim is NrbfPrimitiveType.Null or NrbfPrimitiveType.String) throw Fail($"array {id} of primitives of kind {prim}");
        Spend(ListCost);
        var array = new NrbfArray { Id = id, Rank = rank, Length = length, HoldsRecords = records };
        Add(array);
        return new Frame { array = array, left = length, arrayPrimitive = prim };
    }

    /// <summary>
    /// What follows a member's or an element's binary type: the primitive kind of a primitive or primitive
    /// array (returned), the class name (and library) of a class, which is read past.
    /// </summary>
    private NrbfPrimitiveType TypeInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                return PrimitiveKind();
            case NrbfBinaryType.SystemClass:
                String();
                break;
            case NrbfBinaryType.Class:
                String();
                LibraryRef();
                break;
        }
        return 0;
    }

    private void ReadLibrary()
    {
        int id = ObjectId();
        String(); // any library name: nothing is loaded from it
        if (!libraries.Add(id)) throw Fail($"library {id} is declared twice");
    }

    private void LibraryRef()
    {
        int id = Int32();
        if (!libraries.Contains(id)) throw Fail($"library {id} is used before it is declared");
    }

    private void Add(NrbfObject o)
    {
        Spend(ObjectCost);
        if (!objects.TryAdd(o.Id, o)) throw Fail($"object id {o.Id} is used twice");
    }

    /// <summary>Depth-first over the references from the root, with its own stack; a reference back to an object still open is a cycle.</summary>
    private static void CheckAcyclic(NrbfGraph g, NrbfReadCost cost)
    {
        var state = new Dictionary<int, bool>(); // false: open, true: done
        var stack = new Stack<(NrbfObject obj, int next)>();
        stack.Push((g.Root, 0));
        state[g.RootId] = false;
        while (stack.Count > 0)
        {
            cost.Steps++;
            var (obj, next) = stack.Pop();
            int count = obj switch { NrbfClass c => c.Values.Length, NrbfArray a => a.Items.Count, _ => 0 };
            int i = next;
            while (i < count && ValueAt(obj, i) is not NrbfRef) { i++; cost.Steps++; }
            if (i >= count)
            {
                state[obj.Id] = true;
                continue;
            }
            stack.Push((obj, i + 1));
            int child = ((NrbfRef)ValueAt(obj, i)!).Id;
            if (state.TryGetValue(child, out bool done))
            {
                if (!done) throw new NrbfFormatException($"object {child} refers back to itself through object {obj.Id} (a cycle)");
                continue;
            }
            state[child] = false;
            stack.Push((g.Objects[child], 0));
        }
    }

    private static object? ValueAt(NrbfObject o, int i) => o is NrbfClass c ? c.Values[i] : ((NrbfArray)o).Items[i].value;

    /// <summary>
    /// An array length. Not bounded by the bytes left: runs of nulls let a few bytes stand for many elements.
    /// Nothing is sized from it; elements are stored only as they are read.
    /// </summary>
    private long Length()
    {
        int n = Int32();
        if (n < 0) throw Fail($"negative array length {n}");
        return n;
    }

    private object Primitive(NrbfPrimitiveType p)
    {
        if (p == NrbfPrimitiveType.Boolean) return Byte() != 0 ? True : False;
        Spend(p is NrbfPrimitiveType.Char or NrbfPrimitiveType.Decimal ? 3 * ValueCost : ValueCost);
        switch (p)
        {
            case NrbfPrimitiveType.Byte: return Byte();
            case NrbfPrimitiveType.SByte: return (sbyte)Byte();
            case NrbfPrimitiveType.Char: return Char();
            case NrbfPrimitiveType.Decimal: return decimal.Parse(String(), System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture);
            case NrbfPrimitiveType.Double: return BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            case NrbfPrimitiveType.Single: return BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));
            case NrbfPrimitiveType.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case NrbfPrimitiveType.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case NrbfPrimitiveType.Int32: return Int32();
            case NrbfPrimitiveType.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            case NrbfPrimitiveType.Int64: return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
            case NrbfPrimitiveType.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
            case NrbfPrimitiveType.TimeSpan: return new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            case NrbfPrimitiveType.DateTime:
            {
                ulong raw = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
                long ticks = (long)(raw & 0x3FFF_FFFF_FFFF_FFFFUL);
                if (ticks > DateTime.MaxValue.Ticks) throw Fail("date out of range");
                var kind = (DateTimeKind)(raw >> 62);
                return new DateTime(ticks, kind <= DateTimeKind.Local ? kind : DateTimeKind.Unspecified);
            }
            default: throw Fail($"unknown primitive kind {(int)p}");
        }
    }

    /// <summary>One character in UTF-8 (one to three bytes: a lone surrogate half cannot be a char value).</summary>
    private char Char()
    {
        byte lead = data.Length > pos ? data[pos] : throw Truncated();
        int n = lead < 0x80 ? 1 : lead >= 0xE0 ? 3 : lead >= 0xC0 ? 2 : throw Fail("bad UTF-8 character");
        var chars = Utf8Strict.GetChars(Take(n).ToArray());
        if (chars.Length != 1 || char.IsSurrogate(chars[0])) throw Fail("bad UTF-8 character");
        return chars[0];
    }

    private NrbfPrimitiveType PrimitiveKind()
    {
        byte p = Byte();
        if (p is 0 or 4 or > 18) throw Fail($"unknown primitive kind {p}");
        return (NrbfPrimitiveType)p;
    }

    private NrbfRecordType RecordType()
    {
        byte b = Byte();
        if (b > 22 || b is 19 or 20) throw Fail($"unknown record type {b}");
        return (NrbfRecordType)b;
    }

    private int ObjectId()
    {
        int id = Int32();
        if (id == 0) throw Fail("object id 0");
        return id;
    }

    /// <summary>A count the stream claims: never negative, never more than one per remaining byte.</summary>
    private int Count(string what)
    {
        int n = Int32();
        if (n < 0) throw Fail($"negative {what} {n}");
        if (n > Remaining) throw Fail($"{what} {n} is more than the {Remaining} bytes left could hold");
        return n;
    }

    /// <summary>A length-prefixed UTF-8 string. The length is checked against the bytes left before anything is made.</summary>
    private string String()
    {
        uint n = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Fail("string length prefix longer than five bytes");
            byte b = Byte();
            if (shift == 28 && b > 0x07) throw Fail("string length beyond 2^31");
            n |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (n > (uint)Remaining) throw Fail($"string of {n} bytes where {Remaining} are left");
        Spend(32 + 2L * n);
        return Encoding.UTF8.GetString(Take((int)n));
    }

    private byte Byte()
    {
        if (pos >= data.Length) throw Truncated();
        return data[pos++];
    }

    private int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n > Remaining) throw Truncated();
        var span = new ReadOnlySpan<byte>(data, pos, n);
        pos += n;
        return span;
    }

    private void Need(int n)
    {
        if (n > Remaining) throw Truncated();
    }

    private NrbfFormatException Truncated() => new($"the stream ends early (at byte {data.Length})");
    private NrbfFormatException Fail(string what) => new($"{what} (at byte {pos})");
}
