namespace Roomfire.Platform.Core;

/// <summary>
/// A reference to one life of an object. A pooled copy is the same instance in each of its lives, so a plain
/// reference kept past its return to the pool would look alive again once the pool hands it out anew; a handle
/// remembers the life it was taken in and is not alive after it. Holders of pooled objects keep handles.
/// </summary>
public readonly struct Handle<T> where T : EngineObject
{
    private readonly T? target;
    private readonly int generation;

    public Handle(T? target)
    {
        this.target = target;
        generation = target?.generation ?? 0;
    }

    /// <summary>The object while the life this handle was taken in lasts; null after it.</summary>
    public T? Target => IsAlive ? target : null;

    public bool IsAlive => target is not null && !target.destroyed && target.generation == generation;

    public static implicit operator Handle<T>(T? target) => new(target);
}
