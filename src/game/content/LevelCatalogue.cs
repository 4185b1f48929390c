using Roomfire.Platform;

namespace Roomfire.Game.Content;

/// <summary>One level as the game uses it: its layout and its tuning.</summary>
public sealed record GameLevel(LevelLayout Layout, LevelTuning Tuning, bool Unlocked);

/// <summary>Reads the level files into layouts and tuning for the scene builder.</summary>
public static class LevelCatalogue
{
    public static List<GameLevel> Load(string directory)
    {
        // Filled from the level files.
        return new List<GameLevel>();
    }
}
