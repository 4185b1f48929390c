using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Progression;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Game.Bot;

/// <summary>
/// The splash screen's attract mode: after <see cref="idleSeconds"/> without input the autoplayer plays the level
/// the player would resume, and any input of a person brings the splash back. While it shows itself nothing is
/// saved (<see cref="DataManager.attract"/>), so the player's progress and resume level stay as they were.
/// On the splash it waits; during the show the same component, on the autoplayer's object, watches for input.
/// </summary>
public sealed class AttractMode : Component
{
    public float idleSeconds = 20f;
    /// <summary>Seconds the show goes on after "STAGE CLEAR" before the splash comes back.</summary>
    public float afterClearSeconds = 4f;
    [NoCopy] public IReadOnlyList<GameLevel> levels = Array.Empty<GameLevel>();

    [NoCopy] private float idle;
    [NoCopy] private AutoPlayer? bot;
    [NoCopy] private string? showScene;
    [NoCopy] private float clearSince = -1f;
    [NoCopy] private Vector3 lastPointer;
    [NoCopy] private bool pointerKnown;

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None && (b & (b - 1)) == 0).ToArray();

    /// <summary>The autoplayer is showing a level.</summary>
    public bool Showing => bot != null;
    public float Idle => idle;

    public override void Update()
    {
        if (bot != null) { Watch(); return; }
        idle = PersonActed(null) ? 0f : idle + Time.unscaledDeltaTime;
        if (idle >= idleSeconds && levels.Count > 0 && !Engine.Current.Scenes.LoadPending)
        {
            // The autoplayer already plays (roomfire --bot): it starts the game itself.
            if (Engine.Current.Objects.Any(o => o.GetComponent<AutoPlayer>() != null)) { idle = 0f; return; }
            Begin();
        }
    }

    private void Begin()
    {
        var dm = DataManager.dm;
        string scene = dm.IsAlive() ? dm!.ResumeScene() : GameEntry.FirstScene;
        if (!levels.Any(l => l.Code == scene)) scene = levels[0].Code;
        if (dm.IsAlive()) dm!.attract = true;
        // The watcher goes with the autoplayer, on the object that outlives the splash.
        var b = AutoPlayer.Attach(levels, quitWhenCleared: false);
        b.leaveCleared = false;
        b.startFromSplash = false;
        var watcher = b.gameObject.AddComponent<AttractMode>();
        watcher.levels = levels;
        watcher.idleSeconds = idleSeconds;
        watcher.afterClearSeconds = afterClearSeconds;
        watcher.bot = b;
        watcher.showScene = scene;
        Scenes.Load(scene);
    }

    private void Watch()
    {
        var b = bot!;
        bool over = false;
        if (Scenes.ActiveName == showScene)
        {
            if (b.cleared && clearSince < 0) clearSince = Time.realtimeSinceStartup;
            if (clearSince >= 0 && Time.realtimeSinceStartup - clearSince > afterClearSeconds) over = true;
        }
        if (!over && !PersonActed(b)) return;
        End();
    }

    /// <summary>Back to the splash: the autoplayer lets go of every input and goes; saving is allowed again.</summary>
    public void End()
    {
        var b = bot;
        bot = null;
        var dm = DataManager.dm;
        if (dm.IsAlive()) dm!.attract = false;
        if (b.IsAlive())
        {
            b!.Stop();
            SceneObject.Destroy(b.gameObject);
        }
        // The key that ended the show may have paused the level; the splash runs at normal speed.
        Time.timeScale = 1f;
        if (!Engine.Current.Scenes.LoadPending) Scenes.Load(SplashScene.Name);
    }

    /// <summary>A key, pad button, click, wheel or pointer movement that the autoplayer did not make.</summary>
    private bool PersonActed(AutoPlayer? b)
    {
        var input = Engine.Current.Input;
        foreach (var k in Keys)
            if (input.GetKeyDown(k) && (b == null || !b.Pressed(k))) return true;
        foreach (var p in Buttons)
            if (input.GetPadButtonDown(p)) return true;
        if (input.MouseScrollDelta != 0f) return true;
        bool botPointer = b != null && b.UsesPointer;
        if (input.GetMouseButtonDown(0) && !botPointer) return true;
        var at = input.MousePosition;
        bool moved = pointerKnown && !botPointer && Vector3.Distance(at, lastPointer) > 2f;
        lastPointer = at;
        pointerKnown = true;
        return moved;
    }
}
