using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The on-screen buttons of a level: the use button (pick up a gun, work a switch) and the restart window shown
/// when the player has no lives left. The use press is a global flag its consumers read and clear.
/// </summary>
public sealed class TouchButtons : Component
{
    /// <summary>The use button was pressed and the press has not been consumed or released yet.</summary>
    public static bool use;
    public static TouchButtons? btns;

    public SceneObject? useButton;
    [NoCopy] public UIImage? useBtnImg;
    public SceneObject? restartWindow;

    public override void Awake() => btns = SceneObject.FindWithTag(GameTags.OnScreen)?.GetComponent<TouchButtons>();

    public override void Start()
    {
        if (useButton == null) return;
        useBtnImg = useButton.transform.Find("gun")?.gameObject.GetComponent<UIImage>();
        useButton.SetActive(false);
    }

    public void UseDown()
    {
        use = true;
        var cm = CharacterMaster.cm;
        if (!cm.IsAlive() || cm!.players.Count == 0) return;
        var root = GameMaster.SearchCharacter(cm.players[0].transform);
        var pick = root?.gameObject.GetComponent<Weapon>()?.selectedPickUp;
        if (pick.IsAlive()) pick!.PickUpGun();
    }

    public void UseUp() => use = false;

    /// <summary>The leave-level button: hidden unless this is the last level, then the level loader moves on.</summary>
    public void NextLevel()
    {
        var lc = LevelCtrl.levelCtrl;
        if (!(lc.IsAlive() && lc!.isEnd) && UICtrl.ui.IsAlive()) UICtrl.ui!.exitLevelBtn?.SetActive(false);
        if (LoadNextLevel.load.IsAlive()) LoadNextLevel.load!.StartLoading();
    }
}
