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
    private static readonly Dictionary<string, SaveData> stored = new();
    private static readonly Dictionary<string, (bool sound, int difficulty)> storedOptions = new();
    private static string Key => App.PersistentDataPath;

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
        stored[Key] = new SaveData { currentLevel = lc.IsAlive() ? lc!.activeScene : saveData.currentLevel };
    }

    public void Load() => saveData = stored.TryGetValue(Key, out var s) ? new SaveData { currentLevel = s.currentLevel } : new SaveData { currentLevel = gameStart };
    public void SaveOptions() => storedOptions[Key] = (soundPause, difficulty);

    public void LoadOptions()
    {
        noData = !storedOptions.TryGetValue(Key, out var o);
        if (!noData) (soundPause, difficulty) = o;
    }
}
