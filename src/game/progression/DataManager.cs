using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// Owns the save files for the whole process. The first instance survives scene loads; later copies (one per
/// scene bootstrap) remove themselves at once.
/// </summary>
public sealed class DataManager : Component
{
    public static DataManager? dm;
    public string gameStart = "very_beginner";
    // Stand-ins kept in memory until the save files land.
    public SaveData saveData = new();
    public bool soundPause;
    public int difficulty;
    public bool noData = true;
    private static SaveData? stored;
    private static (bool sound, int difficulty)? storedOptions;

    public override void Awake()
    {
        if (!dm.IsAlive())
        {
            SceneObject.DontDestroyOnLoad(gameObject);
            dm = this;
        }
        else if (dm != this)
        {
            SceneObject.Destroy(gameObject);
        }
    }

    public void Save()
    {
        var lc = LevelCtrl.levelCtrl;
        stored = new SaveData { currentLevel = lc.IsAlive() ? lc!.activeScene : saveData.currentLevel };
    }

    public void Load() => saveData = stored == null ? new SaveData { currentLevel = gameStart } : new SaveData { currentLevel = stored.currentLevel };
    public void SaveOptions() => storedOptions = (soundPause, difficulty);

    public void LoadOptions()
    {
        noData = storedOptions == null;
        if (storedOptions is { } o) (soundPause, difficulty) = o;
    }

    internal static void ForgetStandIns() { stored = null; storedOptions = null; }
}
