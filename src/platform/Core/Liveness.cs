namespace Roomfire.Platform.Core;

public static class Liveness
{
    /// <summary>False for null and for removed objects. Use this, never a bare null test.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>False once the life the handle was taken in has ended (removal, or return to a pool).</summary>
    public static bool IsAlive<T>(this Handle<T> h) where T : EngineObject => h.IsAlive;

    /// <summary>A handle to this life of the object.</summary>
    public static Handle<T> Handle<T>(this T? o) where T : EngineObject => new(o);
}
