namespace Roomfire.Platform;

/// <summary>What to do when a game hook throws.</summary>
public enum HookErrorPolicy
{
    /// <summary>Log the error and keep running (the game never dies of one bad component).</summary>
    Log,
    /// <summary>Rethrow (tests).</summary>
    Throw,
}
