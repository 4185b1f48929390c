namespace Roomfire.Platform.Core;

/// <summary>Base of everything the engine can remove. A removed object stays readable but is no longer alive.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    /// <summary>Lives of this instance so far: a pooled object goes back to its pool with the next number.</summary>
    internal int generation;

    /// <summary>True once the engine has removed the object (end of the frame of its Destroy).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Which life of the instance this is (0 unless its template pools its copies).</summary>
    public int Generation => generation;
}
