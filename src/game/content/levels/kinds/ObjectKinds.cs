using System.Reflection;

namespace Roomfire.Game.Content.Levels.Kinds;

/// <summary>
/// Every object kind of the level format. Each kind is a public static field of this class, declared in its
/// own file (kinds/ObjectKinds.NAME.cs), so adding a kind touches no other kind's file.
/// </summary>
public static partial class ObjectKinds
{
    private static IReadOnlyList<ObjectKind>? all;
    private static IReadOnlyDictionary<string, ObjectKind>? byName;

    /// <summary>The kinds, by name. Read lazily: the fields of all the partial files are set by then.</summary>
    public static IReadOnlyList<ObjectKind> All => all ??= Collect();

    public static ObjectKind? Find(string name)
    {
        byName ??= All.ToDictionary(k => k.Name, StringComparer.Ordinal);
        return byName.TryGetValue(name, out var k) ? k : null;
    }

    /// <summary>The rotation key most kinds take: degrees, counter-clockwise, 0 along +x.</summary>
    public static KeyRule Rot() => new("rot", ValueKind.Float, "0", -360, 360);

    private static IReadOnlyList<ObjectKind> Collect()
    {
        var kinds = typeof(ObjectKinds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(ObjectKind))
            .Select(f => (ObjectKind?)f.GetValue(null) ?? throw new InvalidOperationException($"object kind field {f.Name} is not set"))
            .OrderBy(k => k.Name, StringComparer.Ordinal)
            .ToList();
        foreach (var g in kinds.GroupBy(k => k.Name).Where(g => g.Count() > 1))
            throw new InvalidOperationException($"object kind '{g.Key}' is declared {g.Count()} times");
        foreach (var k in kinds)
        {
            if (k.Name.Length == 0 || !k.Name.All(c => char.IsAsciiLetterLower(c) || c == '_'))
                throw new InvalidOperationException($"object kind name '{k.Name}' must be lower-case letters and _");
            if ((k.Word == WordUse.Variant) != (k.Variants.Length > 0))
                throw new InvalidOperationException($"object kind '{k.Name}': variants go with WordUse.Variant");
            if (k.Keys.GroupBy(p => p.Name).FirstOrDefault(g => g.Count() > 1) is { } dup)
                throw new InvalidOperationException($"object kind '{k.Name}' declares key '{dup.Key}' twice");
        }
        return kinds;
    }
}
