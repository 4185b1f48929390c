using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>The status display on the on-screen controls.</summary>
public sealed class StatusIndicator : Component
{
    public static StatusIndicator? status;

    public override void Awake() => status = SceneObject.FindWithTag(GameTags.OnScreen)?.GetComponent<StatusIndicator>();

    public void SetLives(int lives) { }
    public void SetHealth(int health) { }
}

/// <summary>The touch buttons on the on-screen controls.</summary>
public sealed class TouchButtons : Component
{
    public static TouchButtons? btns;
    public SceneObject? restartWindow;

    public override void Awake() => btns = SceneObject.FindWithTag(GameTags.OnScreen)?.GetComponent<TouchButtons>();

    /// <summary>The leave-level button: hidden unless this is the last level, then the level loader moves on.</summary>
    public void NextLevel()
    {
        var lc = LevelCtrl.levelCtrl;
        if (!(lc.IsAlive() && lc!.isEnd) && UICtrl.ui.IsAlive()) UICtrl.ui!.exitLevelBtn?.SetActive(false);
        if (LoadNextLevel.load.IsAlive()) LoadNextLevel.load!.StartLoading();
    }
}
