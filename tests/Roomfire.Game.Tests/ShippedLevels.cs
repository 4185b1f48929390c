using Roomfire.Game.Content;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The shipped level files, for tests that run over every one of them.</summary>
internal static class ShippedLevels
{
    /// <summary>One shipped level, read on its own (the whole catalogue, fifteen files, cost ten times as much per case).</summary>
    public static GameLevel Load(string file) =>
        LevelCatalogue.LoadFile(Path.Combine(GameEntry.ShippedLevelsDirectory, file));

    /// <summary>One case per object of <paramref name="kind"/> in every shipped file: the file and the object's index.</summary>
    public static TheoryData<string, int> Objects(string kind)
    {
        var data = new TheoryData<string, int>();
        foreach (var l in LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory))
            for (int i = 0; i < l.File.OfType(kind).Count(); i++) data.Add(l.File.FileName, i);
        return data;
    }
}
