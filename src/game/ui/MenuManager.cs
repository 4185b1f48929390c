using Roomfire.Game.Progression;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The splash screen: a covering image fades away to show the logo, the player taps, the image fades back in
/// and the game goes on at the saved resume level.
/// </summary>
public sealed class MenuManager : Component
{
    public UIImage? background;
    public Color clr;
    public bool startGame;
    public float fadeSpeed = 3f;
    public bool gotLogo;

    /// <summary>Shows the resume level's title under the logo when set.</summary>
    public UIText? resumeText;

    [NoCopy] private string? target;

    public override void Awake()
    {
        background = transform.Find("background")?.gameObject.GetComponent<UIImage>();
        if (background == null) return;
        clr = background.color;
        clr.a = 1f;
        background.color = clr;
    }

    public override void Start()
    {
        if (resumeText == null || !DataManager.dm.IsAlive()) return;
        var dm = DataManager.dm!;
        dm.Load();
        var saved = dm.saveData;
        var code = dm.ResumeScene();
        var title = saved?.levelsData?.FirstOrDefault(l => l != null && l.code == code)?.title;
        resumeText.text = saved?.levelsData == null ? "new game" : "continue: " + (string.IsNullOrEmpty(title) ? code : title);
    }

    public override void Update()
    {
        if (background != null) background.color = clr;
        if (StartHeld() && gotLogo)
        {
            startGame = true;
            return;
        }
        if (clr.a > 0f && !gotLogo) clr.a -= Time.deltaTime * fadeSpeed;
        else if (clr.a <= 0f && !startGame) gotLogo = true;
        else if (clr.a < 1f && gotLogo && startGame) clr.a += Time.deltaTime * fadeSpeed;
        else if (startGame && gotLogo) LoadResumeLevel();
    }

    // A tap; on the desktop also the keys and pad buttons players press to begin.
    private static bool StartHeld()
        => Input.GetButton("Fire1") || Input.GetKey(Key.Space) || Input.GetKey(Key.Enter) || Input.GetKey(Key.E);

    private void LoadResumeLevel()
    {
        var registry = Engine.Current.Scenes;
        if (target == null)
        {
            var dm = DataManager.dm;
            if (dm.IsAlive())
            {
                dm!.Load();
                target = dm.ResumeScene();
            }
            else target = GameEntry.FirstScene;
            // Not even the first level: the first scene after this one.
            if (!registry.Contains(target)) target = registry.NameOf(Math.Min(registry.ActiveIndex + 1, registry.Count - 1));
        }
        if (!registry.LoadPending) Scenes.Load(target);
    }
}
