using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Progression;

/// <summary>
/// The level catalogue of a level scene: fifteen fixed entries in play order. At level start it makes the
/// level-selection buttons, applies the saved unlock flags, works out the running and the next level,
/// unlocks the running one, stores progress and types the level's title.
/// </summary>
public sealed class LevelCtrl : Component
{
    public static LevelCtrl? levelCtrl;

    public string? activeScene;
    /// <summary>Code of the level after the running one; not set when the running level is the last.</summary>
    public string? nextScene;
    /// <summary>Container of the level buttons; when unset, the object tagged "levelButtons" (see <see cref="GameTags"/>).</summary>
    public Transform? btns;
    /// <summary>One level button: a UI button with the label's text on its own object or its first child.</summary>
    public SceneObject? btn;
    [NoCopy] public SceneObject?[] btnsList = Array.Empty<SceneObject?>();
    [NoCopy] public string?[] btnsCodes = Array.Empty<string?>();
    /// <summary>
    /// Distance between shown buttons, top to bottom, in reference units; 0 leaves placement to the container
    /// (a layout group).
    /// </summary>
    public float btnSpacing = 44f;

    public Level veryBeginner = new();
    public Level dualism = new();
    public Level arenaLevel = new();
    public Level theBase = new();
    public Level goForwards = new();
    public Level goBackwards = new();
    public Level justRooms = new();
    public Level greenPeace = new();
    public Level labsSector1 = new();
    public Level labsSector2 = new();
    public Level horizont = new();
    public Level vertical = new();
    public Level rings = new();
    public Level squares = new();
    public Level roundArena = new();

    [NoCopy] public Level[] levels = Array.Empty<Level>();
    [NoCopy] public Level? currentLevelItem;
    [NoCopy] public Title? stageClearTxtComp;
    public bool isEnd;

    public override void Awake()
    {
        levelCtrl = SceneObject.FindWithTag(GameTags.LevelCtrl)?.GetComponent<LevelCtrl>();
        levels = new[]
        {
            veryBeginner, dualism, arenaLevel, theBase, goForwards,
            goBackwards, justRooms, greenPeace, labsSector1, labsSector2,
            horizont, vertical, rings, squares, roundArena,
        };
    }

    public override void Start()
    {
        FindBtns();
        var dm = DataManager.dm;
        bool saving = dm.IsAlive();
        if (saving)
        {
            dm!.Load();
            if (dm.saveData!.levelsData == null) dm.PrepareData();
            dm.ConvertToLevels();
        }
        else if (btns.IsAlive()) btns!.gameObject.SetActive(true);
        LevelData();
        // A scene outside the catalogue must not become the resume point.
        if (saving && currentLevelItem != null) dm!.Save();
        ArrangeButtons();
        ShowTitle();
    }

    /// <summary>The index of the first entry with this code (ordinal), or -1.</summary>
    public int IndexOf(string? code)
    {
        if (code == null) return -1;
        for (int i = 0; i < levels.Length; i++)
            if (string.Equals(levels[i]?.data?.code, code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Makes one button per entry under the container, labelled with the entry's title, each loading its
    /// level. An entry whose level has no scene gets no button (left out of the list, logged once).
    /// </summary>
    public void FindBtns()
    {
        btnsList = new SceneObject?[levels.Length];
        btnsCodes = new string?[levels.Length];
        if (!btns.IsAlive()) btns = FindOrMakeContainer();
        List<string>? missing = null;
        for (int i = 0; i < levels.Length; i++)
        {
            var data = levels[i].data;
            btnsCodes[i] = data.code;
            if (!HasScene(data.code))
            {
                (missing ??= new()).Add(data.code ?? "<no code>");
                continue;
            }
            if (btn == null)
            {
                if (OncePerRun.First("no button template")) Log.Error("level list: no button template; the list stays empty");
                continue;
            }
            var copy = SceneObject.Instantiate(btn, btns!);
            btnsList[i] = copy;
            levels[i].btn = copy;
            var label = copy.GetComponent<UIText>() ?? copy.GetComponentInChildren<UIText>(includeInactive: true);
            if (label != null) label.text = data.title ?? data.code ?? "";
            int index = i;
            copy.GetComponent<UIButton>()?.onClick.AddListener(() => LevelBtn(index));
        }
        if (missing != null && OncePerRun.First("missing " + string.Join(",", missing)))
            Log.Info($"level catalogue: no level file for {string.Join(", ", missing)}; left out of the level list");
    }

    /// <summary>
    /// Identifies the running level, the one after it (the next entry that has a scene) and whether it is the
    /// last; unlocks it and shows its button.
    /// </summary>
    public void LevelData()
    {
        activeScene = Scenes.ActiveName;
        int index = IndexOf(activeScene);
        if (index < 0)
        {
            currentLevelItem = null;
            isEnd = true; // nothing in the catalogue follows a scene outside it
            if (OncePerRun.First("scene " + activeScene)) Log.Info($"level catalogue: scene \"{activeScene}\" is not one of its levels; progress is left as it is");
            return;
        }
        currentLevelItem = levels[index];
        int next = index + 1;
        while (next < levels.Length && !HasScene(levels[next].data.code)) next++;
        if (next >= levels.Length) isEnd = true;
        else nextScene = levels[next].data.code;
        levels[index] = currentLevelItem;
        currentLevelItem.data.isActive = true;
        if (currentLevelItem.btn.IsAlive()) currentLevelItem.btn!.SetActive(true);
    }

    /// <summary>The click of button <paramref name="index"/>: back to normal time (the list is opened from the paused menu), then its level.</summary>
    private void LevelBtn(int index)
    {
        if (index < 0 || index >= btnsCodes.Length || string.IsNullOrEmpty(btnsCodes[index])) return;
        Time.timeScale = 1f;
        Scenes.Load(btnsCodes[index]!);
    }

    private static bool HasScene(string? code) => !string.IsNullOrEmpty(code) && Engine.Current.Scenes.Contains(code);

    /// <summary>Shown buttons one under the other, in catalogue order, when no layout group places them.</summary>
    private void ArrangeButtons()
    {
        if (btnSpacing <= 0) return;
        int shown = 0;
        foreach (var b in btnsList)
        {
            if (!b.IsAlive() || !b!.ActiveSelf) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -shown * btnSpacing);
            shown++;
        }
    }

    /// <summary>The running level's title, typed on the stage-clear text at level start.</summary>
    private void ShowTitle()
    {
        var ui = UICtrl.ui;
        if (!ui.IsAlive() || !ui!.stageClearTxt.IsAlive()) return;
        var text = ui.stageClearTxt!;
        text.SetActive(true);
        if (text.transform.ChildCount == 0) return;
        stageClearTxtComp = text.transform.GetChild(0).gameObject.GetComponent<Title>();
        if (stageClearTxtComp == null) return;
        stageClearTxtComp.wordStr = currentLevelItem?.data.title ?? "";
        stageClearTxtComp.CreateEmptyStr();
    }

    /// <summary>
    /// The container tagged "levelButtons" inside the interface (found while the menu holding it is hidden),
    /// or a bare one outside any canvas (nothing drawn) so the catalogue still works.
    /// </summary>
    private static Transform FindOrMakeContainer()
    {
        var ui = UICtrl.ui;
        if (ui.IsAlive())
        {
            var open = new Stack<Transform>();
            open.Push(ui!.transform);
            while (open.Count > 0)
            {
                var t = open.Pop();
                if (t.gameObject.Tag == GameTags.LevelButtons) return t;
                for (int i = t.ChildCount - 1; i >= 0; i--) open.Push(t.GetChild(i));
            }
        }
        var tagged = SceneObject.FindWithTag(GameTags.LevelButtons);
        return tagged != null ? tagged.transform : new SceneObject("levelButtons").transform;
    }
}
