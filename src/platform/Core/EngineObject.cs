namespace Roomfire.Platform.Core;

/// <summary>Base of everything the engine can remove. A removed object stays readable but is no longer alive.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the engine has removed the object (end of the frame of its Destroy).</summary>
    public bool IsDestroyed => destroyed;
}
