namespace Roomfire.Game.Content.Levels;

/// <summary>Small grammar helpers for the loader's messages.</summary>
public static class Wording
{
    /// <summary>The word with its indefinite article: "a door", "an ambush". Kind names are plain words, so the first letter decides.</summary>
    public static string A(string word) =>
        (word.Length > 0 && "aeiouAEIOU".Contains(word[0]) ? "an " : "a ") + word;
}
