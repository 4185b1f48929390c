using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The menu and game-flow controller: the pause menu and its panels, pause and resume through the time scale,
/// the fade in at level start and out to dark before a level change, the blinking leave-level button, the
/// sound switch and the difficulty (both stored), and a hidden developer mode with the frame-rate readout.
/// </summary>
public sealed class UICtrl : Component
{
    public static UICtrl? ui;
    public SceneObject? feedbackBtn;
    public SceneObject? bottomBtns;
    public SceneObject? sure;
    public SceneObject? screenModeBtn;
    public SceneObject? menu;
    public SceneObject? menuBtns;
    public SceneObject? levelScroll;
    public SceneObject? endGame;
    public SceneObject? exitLevelBtn;
    public SceneObject? stageClearTxt;
    public SceneObject? playerInfo;
    public SceneObject? startMenu;
    public float fadeSpeed = 1.6f;
    public bool ending;
    public bool dark;
    public Color clr;
    public UIText? soundText;
    public Sound mouseClick = new();
    [NoCopy] public List<Sound> snd = new();
    [NoCopy] public SceneObject?[] sobj = Array.Empty<SceneObject?>();
    public string backBtnValue = "menuBtns";
    public bool isDev;
    public int devCounter;
    public float exitLevelBtnTimer = 0.3f;
    public float exitLevelBtnCounter;
    public UIImage? bg;
    public UIImage? img;

    /// <summary>Restarts the running level at once (the pad's Back button is bound to it).</summary>
    public const Key RestartKey = Key.Backspace;

    /// <summary>Taps on the developer switch before its first switch-on in a scene.</summary>
    public const int DevArmingCount = 7;

    /// <summary>The game's store page, opened by <see cref="GoToUrl"/>.</summary>
    public string storeUrl = GameLinks.Store;
    /// <summary>The three difficulty buttons (easy, normal, hard); the stored choice is shown lit.</summary>
    public List<UIImage> difficultyBtns = new();
    public Color difficultyOn = new(1f, 0.62f, 0.18f, 1f);
    public Color difficultyOff = new(0.55f, 0.58f, 0.66f, 1f);

    /// <summary>The level's result under "STAGE CLEAR", the red edge of a hit, the moment after a death.</summary>
    public StageResult? stageResult;
    public HitCue? hitCue;
    public DeathBeat? deathBeat;

    [NoCopy] private bool hadFocus = true;

    public override void Awake()
    {
        exitLevelBtnCounter = exitLevelBtnTimer;
        ui = SceneObject.FindWithTag(GameTags.Ui)?.GetComponent<UICtrl>();
        snd = new List<Sound> { mouseClick };
        sobj = new SceneObject?[snd.Count];
        Sound.Init(snd, transform, sobj);
    }

    public override void Start()
    {
        feedbackBtn?.SetActive(true);
        bg = exitLevelBtn?.GetComponent<UIImage>();
        img = exitLevelBtn != null && exitLevelBtn.transform.ChildCount > 0 ? exitLevelBtn.transform.GetChild(0).gameObject.GetComponent<UIImage>() : null;
        var cover = startMenu?.GetComponent<UIImage>();
        if (cover != null) clr = cover.color;
        startMenu?.SetActive(true);
        var dm = DataManager.dm;
        if (dm.IsAlive())
        {
            dm!.LoadOptions();
            AudioListener.pause = dm.noData || dm.soundPause;
        }
        SoundTurn();
        if (dm.IsAlive()) dm!.SaveOptions();
        ShowDifficulty();
    }

    public override void Update()
    {
        if (exitLevelBtn != null && exitLevelBtn.ActiveSelf) Blink();
        Fade();
        bool menuOpen = menu != null && menu.ActiveSelf;
        if (!menuOpen && Input.GetKeyDown(Key.Escape)) MenuButton();
        else if (menuOpen && Input.GetKeyDown(Key.Escape)) ReturnButton();
        if (menu != null && !menu.ActiveSelf && Input.GetKeyDown(Key.L)) EndGame();
        // The instant restart of desktop shooters: the same as the menu's retry, from anywhere in the level,
        // except once the move to the next level has begun.
        if (Input.GetKeyDown(RestartKey) && !ending) Retry();
        WatchFocus();
    }

    private void Fade()
    {
        var cover = startMenu?.GetComponent<UIImage>();
        if (!ending)
        {
            if (clr.a > 0f)
            {
                clr.a -= Time.deltaTime * fadeSpeed;
                if (cover != null) cover.color = clr;
            }
            else if (startMenu != null && startMenu.ActiveSelf) startMenu.SetActive(false);
        }
        else if (clr.a < 1f)
        {
            if (startMenu != null && !startMenu.ActiveSelf) startMenu.SetActive(true);
            clr.a += Time.deltaTime * fadeSpeed;
            if (cover != null) cover.color = clr;
        }
        else dark = true;
    }

    // A window that loses focus pauses the game, as phone games do when put aside.
    private void WatchFocus()
    {
        bool focused = App.IsFocused;
        if (hadFocus && !focused && menu != null && !menu.ActiveSelf && !ending) MenuButton();
        hadFocus = focused;
    }

    private void Blink()
    {
        if (exitLevelBtnCounter > 0f)
        {
            exitLevelBtnCounter -= Time.deltaTime;
            return;
        }
        exitLevelBtnCounter = exitLevelBtnTimer;
        if (bg == null || img == null) return;
        var was = bg.color;
        bg.color = new Color(img.color.r, img.color.g, img.color.b, 0.75f);
        img.color = new Color(was.r, was.g, was.b, 1f);
    }

    private void Click() => Sound.PlaySound(mouseClick, snd, sobj);

    public void MenuButton()
    {
        var gm = GameMaster.gm;
        if (gm.IsAlive() && gm!.drawFps) gm.Fps(true);
        Click();
        backBtnValue = "menuBtns";
        Time.timeScale = 0f;
        menu?.SetActive(true);
        menuBtns?.SetActive(true);
        levelScroll?.SetActive(false);
        playerInfo?.SetActive(false);
        Character.freezeRotation = true;
        // A quit question closed with back is not shown again over the main buttons.
        sure?.SetActive(false);
        endGame?.SetActive(false);
        bottomBtns?.SetActive(true);
    }

    public void ReturnButton()
    {
        Click();
        switch (backBtnValue)
        {
            case "menuBtns":
                Time.timeScale = 1f;
                menu?.SetActive(false);
                playerInfo?.SetActive(true);
                Character.freezeRotation = false;
                break;
            case "newGame":
                menuBtns?.SetActive(true);
                levelScroll?.SetActive(false);
                backBtnValue = "menuBtns";
                break;
            case "endGame":
                menuBtns?.SetActive(true);
                endGame?.SetActive(false);
                backBtnValue = "menuBtns";
                break;
        }
    }

    public void Retry()
    {
        Click();
        Time.timeScale = 1f;
        Character.freezeRotation = false;
        Scenes.Load(Scenes.ActiveIndex);
    }

    public void NewGame()
    {
        Click();
        backBtnValue = "newGame";
        menuBtns?.SetActive(false);
        levelScroll?.SetActive(true);
    }

    public void Quit()
    {
        Click();
        menuBtns?.SetActive(false);
        sure?.SetActive(true);
        bottomBtns?.SetActive(false);
    }

    public void QuitYes()
    {
        Click();
        App.Quit();
    }

    public void QuitNo()
    {
        Click();
        menuBtns?.SetActive(true);
        sure?.SetActive(false);
        bottomBtns?.SetActive(true);
    }

    /// <summary>Flips the global audio pause; the stored value is true when the sound is on.</summary>
    public void SoundTurn()
    {
        if (AudioListener.pause)
        {
            AudioListener.pause = false;
            if (soundText != null) soundText.text = "sound: yes";
        }
        else
        {
            AudioListener.pause = true;
            if (soundText != null) soundText.text = "sound: no";
        }
        var dm = DataManager.dm;
        if (!dm.IsAlive()) return;
        dm!.soundPause = !AudioListener.pause;
        dm.SaveOptions();
    }

    public void Easy() => SetDifficulty(0);
    public void Normal() => SetDifficulty(1);
    public void Hard() => SetDifficulty(2);

    private void SetDifficulty(int value)
    {
        var dm = DataManager.dm;
        if (!dm.IsAlive()) return;
        dm!.difficulty = value;
        dm.SaveOptions();
        ShowDifficulty();
    }

    private void ShowDifficulty()
    {
        var dm = DataManager.dm;
        int chosen = dm.IsAlive() ? dm!.difficulty : -1;
        for (int i = 0; i < difficultyBtns.Count; i++)
            if (difficultyBtns[i] != null) difficultyBtns[i].color = i == chosen ? difficultyOn : difficultyOff;
    }

    public void LoadScene(string scene)
    {
        Time.timeScale = 1f;
        Character.freezeRotation = false;
        Scenes.Load(scene);
    }

    public void GoToUrl() => App.OpenUrl(storeUrl);

    /// <summary>The clean, frozen screen: no menu, no readout, the player information shown, still paused.</summary>
    public void ScreenMode()
    {
        var gm = GameMaster.gm;
        if (gm.IsAlive()) gm!.Fps(false);
        menu?.SetActive(false);
        playerInfo?.SetActive(true);
    }

    public void DevMode()
    {
        if (isDev) { SetDev(false); return; }
        if (devCounter < DevArmingCount) { devCounter++; return; }
        SetDev(true);
    }

    private void SetDev(bool on)
    {
        isDev = on;
        var gm = GameMaster.gm;
        if (gm.IsAlive())
        {
            gm!.drawFps = on;
            gm.Fps(on);
        }
        screenModeBtn?.SetActive(on);
    }

    public void EndGame()
    {
        backBtnValue = "endGame";
        Time.timeScale = 0f;
        menu?.SetActive(true);
        menuBtns?.SetActive(false);
        endGame?.SetActive(true);
        playerInfo?.SetActive(false);
        Character.freezeRotation = true;
        // Only the end-of-game panel: not over a level list or a quit question left open.
        levelScroll?.SetActive(false);
        sure?.SetActive(false);
        bottomBtns?.SetActive(true);
    }
}
