namespace Roomfire.Game.UI;

/// <summary>
/// The web addresses the menu opens. Settings: ROOMFIRE_STORE_URL and ROOMFIRE_FEEDBACK_URL replace them.
/// </summary>
public static class GameLinks
{
    public static string Store => Setting("ROOMFIRE_STORE_URL", "https://roomfire.example.org/");
    public static string Feedback => Setting("ROOMFIRE_FEEDBACK_URL", "https://roomfire.example.org/feedback");

    private static string Setting(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}
