namespace Roomfire.Platform.Core;

public static class Liveness
{
    /// <summary>False for null and for removed objects. Use this, never a bare null test.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.destroyed;
}
