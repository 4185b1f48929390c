using System.Buffers.Binary;
using System.Text;

namespace Roomfire.Game.Progression.Nrbf;

/// <summary>
/// Writes the records of an object-graph stream one by one, little-endian, strings as UTF-8 with a 7-bit
/// encoded length. It writes what it is told; the ids and the order of records are the caller's.
/// </summary>
public sealed class NrbfWriter
{
    private readonly MemoryStream output = new();

    public byte[] ToArray() => output.ToArray();
    public long Length => output.Length;

    public void Header(int rootId, int headerId = -1)
    {
        Record(NrbfRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(headerId);
        Int32(1); // major version
        Int32(0); // minor version
    }

    public void Library(int libraryId, string name)
    {
        Record(NrbfRecordType.BinaryLibrary);
        Int32(libraryId);
        String(name);
    }

    /// <summary>A class record with member names and types; the member values follow, written by the caller.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        Record(NrbfRecordType.ClassWithMembersAndTypes);
        Int32(objectId);
        String(className);
        Int32(members.Count);
        foreach (var m in members) String(m.Name);
        foreach (var m in members) Byte((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    Byte((byte)m.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    String(m.ClassName ?? "");
                    break;
                case NrbfBinaryType.Class:
                    String(m.ClassName ?? "");
                    Int32(m.LibraryId);
                    break;
            }
        }
        Int32(libraryId);
    }

    /// <summary>A later object of a class already described by the record with id <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Record(NrbfRecordType.ClassWithId);
        Int32(objectId);
        Int32(metadataId);
    }

    public void ObjectString(int objectId, string value)
    {
        Record(NrbfRecordType.BinaryObjectString);
        Int32(objectId);
        String(value);
    }

    public void MemberReference(int idRef)
    {
        Record(NrbfRecordType.MemberReference);
        Int32(idRef);
    }

    public void ObjectNull() => Record(NrbfRecordType.ObjectNull);

    /// <summary>A run of <paramref name="count"/> null array elements in the shortest record the format has for it.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) { ObjectNull(); return; }
        if (count < 256)
        {
            Record(NrbfRecordType.ObjectNullMultiple256);
            Byte((byte)count);
            return;
        }
        Record(NrbfRecordType.ObjectNullMultiple);
        Int32(count);
    }

    /// <summary>A one-dimensional array of class instances; its elements follow as records.</summary>
    public void SingleClassArray(int objectId, int length, string elementClass, int libraryId)
    {
        Record(NrbfRecordType.BinaryArray);
        Int32(objectId);
        Byte(0); // BinaryArrayTypeEnumeration Single
        Int32(1); // rank
        Int32(length);
        Byte((byte)NrbfBinaryType.Class);
        String(elementClass);
        Int32(libraryId);
    }

    public void MessageEnd() => Record(NrbfRecordType.MessageEnd);

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        output.Write(b);
    }

    public void Byte(byte value) => output.WriteByte(value);

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
    public void String(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        uint n = (uint)bytes.Length;
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        output.Write(bytes);
    }

    private void Record(NrbfRecordType type) => Byte((byte)type);
}
