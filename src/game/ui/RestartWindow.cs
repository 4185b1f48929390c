using Roomfire.Platform.Core;

namespace Roomfire.Game.UI;

/// <summary>The window offered when the player has died with no lives left: retry starts the level again.</summary>
public sealed class RestartWindow : Component
{
    public void Retry()
    {
        Time.timeScale = 1f;
        TouchButtons.use = false;
        Scenes.Load(Scenes.ActiveName);
    }
}
