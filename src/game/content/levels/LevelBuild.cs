using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Content.Levels;

/// <summary>
/// What an object kind's build step works with: the level, its tuning and templates, the scene object the
/// level's objects go under, and the objects built so far by id.
/// </summary>
public sealed class LevelBuild
{
    private readonly Dictionary<string, SceneObject> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public LevelFile Level { get; }
    public GameTemplates Templates { get; }
    /// <summary>The level's root object; built objects go under it.</summary>
    public Transform Root { get; }

    internal LevelBuild(LevelFile level, GameTemplates templates, Transform root)
    {
        Level = level; Templates = templates; Root = root;
    }

    /// <summary>The scene object built for the object with this id (null when none was built).</summary>
    public SceneObject? Built(string id) => byId.TryGetValue(id, out var o) ? o : null;

    /// <summary>How many objects of the kind were built before the one being built now.</summary>
    public int Count(string kind) => counts.TryGetValue(kind, out int n) ? n : 0;

    /// <summary>A new empty object at the placed object's position and rotation, under <see cref="Root"/>.</summary>
    public SceneObject Empty(LevelObject o, string name, string? tag = null)
    {
        var obj = new SceneObject(name);
        if (tag != null) obj.Tag = tag;
        obj.transform.SetPositionAndRotation(Position(o), Rotation(o));
        obj.transform.SetParent(Root);
        return obj;
    }

    /// <summary>A copy of <paramref name="template"/> at the placed object's position and rotation, under <see cref="Root"/>.</summary>
    public SceneObject Spawn(SceneObject template, LevelObject o)
        => SceneObject.Instantiate(template, Position(o), Rotation(o), Root);

    /// <summary>The world position as written (tile positions converted, fractions kept).</summary>
    public static Vector3 Position(LevelObject o) => new(o.World.X, o.World.Y, 0);

    /// <summary>The object's "rot" key in degrees, 0 for kinds without one.</summary>
    public static float Rotation(LevelObject o) => o.Kind.Key("rot") != null ? o.GetFloat("rot") : 0f;

    internal void Add(LevelObject o, SceneObject? built)
    {
        counts[o.Type] = Count(o.Type) + 1;
        if (built != null && o.Id != null) byId[o.Id] = built;
    }
}
