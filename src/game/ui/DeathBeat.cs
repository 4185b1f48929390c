using Roomfire.Game.Spawning;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The moment after the player dies: the game slows for half a second, the screen flushes red and fades, and
/// the lives left are said ("you died: 2 lives left"); on the last life the restart window speaks instead. It
/// runs on real time and gives the time scale back only if nothing else (the pause menu) took it meanwhile.
/// </summary>
public sealed class DeathBeat : Component
{
    public UIImage? flash;
    public UIText? title;
    public UIText? hint;
    public float slowScale = 0.3f;
    public float slowSeconds = 0.5f;
    public float fadeSeconds = 1.8f;
    public float flashAlpha = 0.45f;
    [NoCopy] private bool pending;
    [NoCopy] private bool slowing;
    [NoCopy] private float slowLeft, fadeLeft;
    [NoCopy] public string said = "";

    /// <summary>The player died this frame; what to say is settled after the respawn has run (late step).</summary>
    public void Play() => pending = true;

    /// <summary>"you died: N lives left" (one life: "1 life left").</summary>
    public static string Said(int livesLeft) => $"you died: {livesLeft} {(livesLeft == 1 ? "life" : "lives")} left";

    public override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        var window = TouchButtons.btns.IsAlive() ? TouchButtons.btns!.restartWindow : null;
        bool last = window.IsAlive() && window!.ActiveSelf;
        int lives = Respawner.respawner.IsAlive() ? Respawner.respawner!.playerLives : 0;
        said = last ? "" : Said(lives);
        if (title != null) title.text = said;
        if (hint != null) hint.text = last ? "" : "Backspace: restart the level";
        fadeLeft = fadeSeconds;
        // Not while the screen fades to the next level: that load must not inherit a slowed game.
        bool leaving = UICtrl.ui.IsAlive() && UICtrl.ui!.ending;
        if (Time.timeScale == 1f && !leaving)
        {
            Time.timeScale = slowScale;
            slowing = true;
            slowLeft = slowSeconds;
        }
        Show();
    }

    public override void Update()
    {
        if (slowing)
        {
            slowLeft -= Time.unscaledDeltaTime;
            if (slowLeft <= 0f)
            {
                slowing = false;
                if (Time.timeScale == slowScale) Time.timeScale = 1f;
            }
        }
        if (fadeLeft > 0f)
        {
            fadeLeft -= Time.unscaledDeltaTime;
            Show();
        }
    }

    // A scene unloaded during the slow-down (a retry, a level button) leaves the next one at normal speed.
    public override void OnDestroy()
    {
        if (slowing && Time.timeScale == slowScale) Time.timeScale = 1f;
        slowing = false;
    }

    /// <summary>The slow-down is running.</summary>
    public bool Slowing => slowing;

    private void Show()
    {
        float k = Math.Clamp(fadeLeft / fadeSeconds, 0f, 1f);
        if (flash != null)
        {
            flash.enabled = k > 0f;
            flash.color = new Color(0.7f, 0.02f, 0.02f, flashAlpha * k);
        }
        // The words hold for most of the fade, then go with it; a cleared level's result speaks instead.
        float w = Math.Clamp(k * 2.5f, 0f, 1f);
        var ui = UICtrl.ui;
        if (ui.IsAlive() && ui!.stageResult != null && ui.stageResult.shown) w = 0f;
        if (title != null)
        {
            title.enabled = w > 0f;
            title.color = new Color(1f, 0.86f, 0.82f, w);
        }
        if (hint != null)
        {
            hint.enabled = w > 0f;
            hint.color = new Color(1f, 1f, 1f, 0.8f * w);
        }
    }
}
