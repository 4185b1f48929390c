namespace Roomfire.Game.Progression.Nrbf;

/// <summary>
/// A decoded stream: every object record by id, and the root's id. Member and element values are boxed
/// primitives, null, or an <see cref="NrbfRef"/> to another record. Every reference resolves and the graph
/// reachable from the root has no cycle; the reader checks both before handing it out.
/// </summary>
internal sealed class NrbfGraph
{
    public required int RootId { get; init; }
    public required IReadOnlyDictionary<int, NrbfObject> Objects { get; init; }

    public NrbfObject Root => Objects[RootId];

    /// <summary>The record a value refers to; null for a null value. A primitive where a record is wanted is refused.</summary>
    public NrbfObject? Resolve(object? value, string what) => value switch
    {
        null => null,
        NrbfRef r => Objects[r.Id],
        _ => throw new NrbfFormatException($"{what}: a {value.GetType().Name} value where an object was expected"),
    };
}

/// <summary>A reference to the record with this object id.</summary>
internal readonly record struct NrbfRef(int Id);

internal abstract class NrbfObject
{
    public required int Id { get; init; }
}

internal sealed class NrbfString : NrbfObject
{
    public required string Value { get; init; }
}

/// <summary>The member layout of a class, shared by every later record of the class (ClassWithId).</summary>
internal sealed class NrbfClassLayout
{
    public required string Name { get; init; }
    public required string[] MemberNames { get; init; }
    /// <summary>Null when the record transmits no member types: then every value is a record of its own.</summary>
    public NrbfBinaryType[]? Types { get; init; }
    public NrbfPrimitiveType[]? Primitives { get; init; }
}

internal sealed class NrbfClass : NrbfObject
{
    public required NrbfClassLayout Layout { get; init; }
    public required object?[] Values { get; init; }

    public string Name => Layout.Name;

    /// <summary>The value of a member by name; false when the record has no such member.</summary>
    public bool TryGet(string member, out object? value)
    {
        int i = Array.IndexOf(Layout.MemberNames, member);
        value = i >= 0 ? Values[i] : null;
        return i >= 0;
    }

    /// <summary>
    /// True when the record's class is <paramref name="name"/>, written bare or with a namespace or an outer
    /// class in front, as writers of other languages and tools name it.
    /// </summary>
    public bool Is(string name) => Name == name || Name.EndsWith("." + name, StringComparison.Ordinal) || Name.EndsWith("+" + name, StringComparison.Ordinal);
}

internal sealed class NrbfArray : NrbfObject
{
    public required int Rank { get; init; }
    /// <summary>The element count the record claims; runs of nulls are not stored, so this is not what was read.</summary>
    public required long Length { get; init; }
    /// <summary>Whether the elements are records (objects, strings, classes) rather than inline primitives.</summary>
    public required bool HoldsRecords { get; init; }
    /// <summary>The elements that are not null, with their positions, in order.</summary>
    public List<(long index, object value)> Items { get; } = new();
}
