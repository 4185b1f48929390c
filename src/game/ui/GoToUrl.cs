using Roomfire.Platform.Core;

namespace Roomfire.Game.UI;

/// <summary>Opens a fixed web address (a setting) from an interface button.</summary>
public sealed class GoToUrl : Component
{
    public string url = GameLinks.Feedback;

    public void Go() => App.OpenUrl(url);
}
