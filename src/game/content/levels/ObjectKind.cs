using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Content.Levels;

/// <summary>
/// One kind of object a level file places (docs/level-format.md, "Adding an object kind"): how it is written
/// (its name, the word after it, its keys) and how it is built into the scene. Declared once, in its own
/// file under kinds/, as a field of <see cref="ObjectKinds"/>.
/// </summary>
public sealed class ObjectKind
{
    /// <summary>The word that starts its lines in [objects] and follows '+' in [legend].</summary>
    public required string Name { get; init; }
    /// <summary>What the word after the name is: nothing, an id, or one of <see cref="Variants"/>.</summary>
    public WordUse Word { get; init; } = WordUse.None;
    public string[] Variants { get; init; } = [];
    /// <summary>It must stand on a floor tile.</summary>
    public bool OnFloor { get; init; }
    /// <summary>The keys it takes (key=value); references to other objects use <see cref="KeyRule.Reference"/>.</summary>
    public KeyRule[] Keys { get; init; } = [];

    /// <summary>
    /// Makes the scene object(s) for one placed object and returns the one others refer to by id (null when
    /// there is none). Runs while the scene is built, hubs first, then tiles, then objects in file order.
    /// Null: the kind is read and checked but the game does not build it yet; a level that uses it is refused.
    /// </summary>
    public Func<LevelObject, LevelBuild, SceneObject?>? Build { get; init; }

    /// <summary>Runs after every object is built, to wire references: <see cref="LevelBuild.Built"/> finds an object by id.</summary>
    public Action<LevelObject, SceneObject, LevelBuild>? Link { get; init; }

    /// <summary>A rule over all objects of this kind in one level (e.g. "at least one"); returns what is wrong, or null.</summary>
    public Func<IReadOnlyList<LevelObject>, string?>? CheckLevel { get; init; }

    public KeyRule? Key(string name) => Keys.FirstOrDefault(k => k.Name == name);

    public override string ToString() => Name;
}
