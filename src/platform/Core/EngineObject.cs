namespace Roomfire.Platform;

/// <summary>Base of everything the engine can remove. A removed object stays readable but is no longer alive.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the engine has removed the object (end of the frame of its Destroy).</summary>
    public bool IsDestroyed => destroyed;
}

public static class Liveness
{
    /// <summary>False for null and for removed objects. Use this, never a bare null test.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.destroyed;
}

/// <summary>Marks an asset type: instantiation shares it instead of copying it.</summary>
public interface IAsset { }

/// <summary>Runtime-only field: instantiation leaves it at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute { }

/// <summary>A record type that instantiation shares by reference instead of deep-copying.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedReferenceAttribute : Attribute { }
