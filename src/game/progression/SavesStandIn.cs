/*
 * Holds simple progress records, a controller that fills a level menu from the scene registry, and
 * a timed title. At start the controller makes the buttons, works out which scene follows the
 * active one, and passes the active scene's name to the Title on the stage-clear text. Title then
 * copies its word to the UIText on its own object every frame and switches offObj off once the
 * word has been up long enough.
 */
using Roomfire.Platform;

namespace Roomfire.Game;

// Stand-ins for the level catalogue, save records and typed titles until they land; removed at that merge.
public sealed class SaveData { public string? currentLevel; public LevelData[]? levelsData; }
public sealed class LevelData { public bool isActive; public string code = ""; public string title = ""; }

public sealed class LevelCtrl : Component
{
    public static LevelCtrl? levelCtrl;
    public string activeScene = "";
    public string nextScene = "";
    public bool isEnd;
    public Title? stageClearTxtComp;
    public Transform? btns;
    public Transform? btn;
    public SceneObject? btnTemplate;
    public override void Awake() => levelCtrl = this;

    public override void Start()
    {
        var reg = Engine.Current.Scenes;
        if (btns != null && btnTemplate != null)
        {
            // Counting starts at 1, so the scene at index 0 gets no button.
            for (int i = 1; i < reg.Count; i++)
            {
                // Declared inside the loop so that each click handler captures its own scene name.
                var code = reg.NameOf(i);
                var b = SceneObject.Instantiate(btnTemplate, btns);
                b.GetComponent<UIText>()!.text = code.Replace('_', ' ');
                b.GetComponent<UIButton>()!.onClick.AddListener(() => { Time.timeScale = 1; Scenes.Load(code); });
            }
            btns.gameObject.SetActive(true);
        }
        activeScene = reg.ActiveName;
        nextScene = reg.NameOf(reg.IndexOf(activeScene) + 1);
        // An empty name or "demo" ends the sequence; nextScene keeps that name even so, so check
        // isEnd first.
        isEnd = nextScene == "" || nextScene == "demo";
        var ui = UICtrl.ui;
        if (!ui.IsAlive() || ui!.stageClearTxt == null) return;
        ui.stageClearTxt.SetActive(true);
        stageClearTxtComp = ui.stageClearTxt.transform.ChildCount > 0 ? ui.stageClearTxt.transform.GetChild(0).gameObject.GetComponent<Title>() : null;
        // A scene named "big_hall" is shown as "BIG HALL".
        stageClearTxtComp?.NewWord(activeScene.Replace('_', ' ').ToUpperInvariant());
    }
}

public sealed class Title : Component
{
    public string wordStr = "";
    public string emptyStr = "";
    public bool loop = true;
    public bool disappear;
    public SceneObject? offObj;
    public void CreateEmptyStr() => emptyStr = new string(' ', wordStr.Length);
    public void NewWord(string word) { wordStr = word; CreateEmptyStr(); }
    private float shownAt = -1;
    private string shown = "";

    public override void Update()
    {
        var t = GetComponent<UIText>();
        if (t == null) return;
        // Comparing words here restarts the clock however wordStr was changed, directly or through
        // NewWord.
        if (shown != wordStr) { shown = wordStr; shownAt = Time.realtimeSinceStartup; }
        t.text = wordStr;
        // Real time keeps running when timeScale is 0. A word first seen at 10 s is hidden on the
        // first update after 12.5 s, and clearing shown gives the same word a fresh period if
        // updates go on. An empty word never triggers the hiding.
        if (wordStr.Length > 0 && Time.realtimeSinceStartup - shownAt > 2.5f) { offObj?.SetActive(false); shown = ""; }
    }
}
