using System.Runtime.CompilerServices;
using Roomfire.Platform;

namespace Roomfire.Game.Core;

/// <summary>Notes kept for the run (per engine): what a file lacks is logged once, not at every scene load.</summary>
internal static class OncePerRun
{
    private static readonly ConditionalWeakTable<Engine, HashSet<string>> seen = new();

    /// <summary>True the first time <paramref name="what"/> comes up in this run.</summary>
    public static bool First(string what) => seen.GetOrCreateValue(Engine.Current).Add(what);
}
