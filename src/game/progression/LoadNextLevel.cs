using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Game.Progression;

/// <summary>
/// The level loader: once no enemy is left it types "STAGE CLEAR", then shows the blinking leave-level button;
/// on the player's request (the button or R) the screen fades to dark and the next level loads. After the last
/// level the end-of-game panel is shown instead and the resume point goes back to the first level.
/// </summary>
public sealed class LoadNextLevel : Component
{
    public static LoadNextLevel? load;
    public bool loadStarted;
    public bool loadingProcess;
    public bool messageOn;
    public bool exitLevelBtnDone;

    public const string StageClear = "STAGE CLEAR";

    public override void Start()
    {
        load = SceneObject.FindWithTag(GameTags.LoadNextLevel)?.GetComponent<LoadNextLevel>();
        var ui = UICtrl.ui;
        if (ui.IsAlive() && ui!.exitLevelBtn != null) ui.exitLevelBtn.SetActive(false);
    }

    public override void Update()
    {
        var cm = CharacterMaster.cm;
        if (cm.IsAlive() && cm!.enemies.Count == 0)
        {
            EndingSequence();
            if (Input.GetKeyDown(Key.R)) StartLoading();
        }
        var ui = UICtrl.ui;
        if (ui.IsAlive() && ui!.dark && !loadingProcess)
        {
            loadingProcess = true;
            var next = LevelCtrl.levelCtrl.IsAlive() ? LevelCtrl.levelCtrl!.nextScene : "";
            if (string.IsNullOrEmpty(next)) Log.Error("no next level to load");
            else Scenes.Load(next);
        }
    }

    /// <summary>The player's request to move on (R, or the leave-level button).</summary>
    public void StartLoading()
    {
        if (loadStarted) return;
        var ui = UICtrl.ui;
        var lc = LevelCtrl.levelCtrl;
        if (lc.IsAlive() && lc!.isEnd)
        {
            var dm = DataManager.dm;
            if (dm.IsAlive())
            {
                lc.activeScene = dm!.gameStart;
                dm.Save();
            }
            if (ui.IsAlive()) ui!.EndGame();
            return;
        }
        loadStarted = true;
        if (ui.IsAlive()) ui!.ending = true;
    }

    private void EndingSequence()
    {
        var ui = UICtrl.ui;
        if (!ui.IsAlive()) return;
        var button = ui!.exitLevelBtn;
        var text = ui.stageClearTxt;
        if (button != null && button.ActiveSelf) return;
        if (!messageOn)
        {
            messageOn = true;
            text?.SetActive(true);
            var title = LevelCtrl.levelCtrl.IsAlive() ? LevelCtrl.levelCtrl!.stageClearTxtComp : null;
            if (title != null)
            {
                title.wordStr = StageClear;
                title.CreateEmptyStr();
            }
        }
        else if (!exitLevelBtnDone && (text == null || !text.ActiveSelf))
        {
            exitLevelBtnDone = true;
            button?.SetActive(true);
        }
    }
}
