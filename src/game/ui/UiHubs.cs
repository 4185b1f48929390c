using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>The menu and game-flow controller's hub. Its menus arrive with the menu issue.</summary>
public sealed class UICtrl : Component
{
    public static UICtrl? ui;
    /// <summary>The stage-clear text object; its first child carries the <see cref="Title"/> that types level titles and "STAGE CLEAR".</summary>
    public SceneObject? stageClearTxt;

    public override void Awake() => ui = SceneObject.FindWithTag(GameTags.Ui)?.GetComponent<UICtrl>();
}

/// <summary>The frame-rate readout on the game master (switched by <see cref="GameMaster.Fps"/>).</summary>
public sealed class Fps : Component
{
    private float shown, acc;
    private int frames;
    // Made when the figure changes, not every frame: the window should allocate nothing while it idles.
    private string label = "0 fps";

    public override void Update()
    {
        acc += Time.unscaledDeltaTime;
        frames++;
        if (acc >= 0.5f) { shown = frames / acc; acc = 0; frames = 0; label = $"{shown:0} fps"; }
    }

    public override void OnGUI() => GUI.Label(new RectF(8, 8, 200, 24), label, 16, Color.White);
}
