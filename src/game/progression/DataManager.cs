using Roomfire.Game.Core;
using Roomfire.Game.Progression.Nrbf;
using Roomfire.Platform;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Progression;

/// <summary>
/// Owns the two save files for the whole process: the progress file (unlocked levels, the level to resume)
/// and the settings file (sound switch, difficulty). The first instance survives scene loads; later copies
/// (one per scene bootstrap) remove themselves at once.
/// </summary>
/// <remarks>
/// A file is replaced as a whole (written beside it, flushed, renamed over it), so a crash mid-save leaves the
/// old file. A file that exists but cannot be read is renamed to NAME.dat.bad and logged, and the game goes on
/// as on a first launch; a failed write is logged and the game goes on.
/// </remarks>
public sealed class DataManager : Component
{
    /// <summary>No save file of ours comes near this; a larger one is not read at all.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static DataManager? dm;
    public string gameStart = "very_beginner";
    [NoCopy] public SaveData? saveData;
    /// <summary>True means the sound is on (not paused).</summary>
    public bool soundPause;
    public int difficulty;
    /// <summary>The last <see cref="LoadOptions"/> found no settings file.</summary>
    public bool noData = true;
    /// <summary>The splash is showing the autoplayer play: nothing is written, the player's files stay as they are.</summary>
    [NoCopy] public bool attract;
    /// <summary><see cref="LoadOptions"/> has run in this process (an enemy may need the difficulty before the menu's start step).</summary>
    [NoCopy] public bool optionsRead;
    public readonly string levelsFile = "levels";
    public readonly string settingsFile = "settings";

    public string LevelsPath => PathOf(levelsFile);
    public string SettingsPath => PathOf(settingsFile);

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

    /// <summary>Builds <see cref="saveData"/> from the catalogue and writes the progress file.</summary>
    public void Save()
    {
        if (attract) return;
        PrepareData();
        if (saveData == null) return;
        Write(LevelsPath, SaveFormat.WriteProgress(saveData));
    }

    /// <summary>
    /// Reads the progress file into <see cref="saveData"/>. Without a readable file: the resume level is
    /// <see cref="gameStart"/> and there is no level list, as on a first launch.
    /// </summary>
    public void Load()
    {
        saveData = new SaveData();
        var bytes = ReadOrSetAside(LevelsPath);
        if (bytes != null)
        {
            try { saveData = SaveFormat.ReadProgress(bytes); }
            catch (NrbfFormatException ex) { SetAside(LevelsPath, ex.Message); }
        }
        // Nothing to resume (no file, a broken one, or one that names no level): start where a new game does.
        if (string.IsNullOrEmpty(saveData.currentLevel)) saveData.currentLevel = gameStart;
    }

    /// <summary>
    /// The scene to start when the player taps the splash screen, after <see cref="Load"/>: the saved resume
    /// level, or <see cref="gameStart"/> when it is not a level of the catalogue with a scene (the splash, the
    /// demo, a name from another file, a level file removed since), logged once per run.
    /// </summary>
    public string ResumeScene()
    {
        string? saved = saveData?.currentLevel;
        if (!string.IsNullOrEmpty(saved) && IsLevel(saved)) return saved;
        if (!string.IsNullOrEmpty(saved) && saved != gameStart && OncePerRun.First("resume " + saved))
            Log.Info($"progress: no level {Quote.Double(saved)} to resume; starting at {Quote.Double(gameStart)}");
        return gameStart;
    }

    private static bool IsLevel(string code)
        => Engine.Current.Scenes.Contains(code) && Content.ProgressionTemplates.CatalogueEntries.Any(e => e.code == code);

    /// <summary>Deletes the progress file if there is one; the next <see cref="Load"/> is a first launch.</summary>
    public void Delete()
    {
        try { AppFiles.Delete(LevelsPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"cannot delete {LevelsPath}: {ex.Message}"); }
    }

    public void SaveOptions()
    {
        if (!attract) Write(SettingsPath, SaveFormat.WriteOptions(new OptionData { soundPause = soundPause, difficulty = difficulty, isFirstTime = false }));
    }

    /// <summary>Takes the sound switch and difficulty from the settings file; without a readable one sets <see cref="noData"/> and keeps both.</summary>
    public void LoadOptions()
    {
        optionsRead = true;
        var bytes = ReadOrSetAside(SettingsPath);
        if (bytes == null)
        {
            noData = true;
            return;
        }
        try
        {
            var o = SaveFormat.ReadOptions(bytes);
            noData = false;
            soundPause = o.soundPause;
            difficulty = o.difficulty;
        }
        catch (NrbfFormatException ex)
        {
            SetAside(SettingsPath, ex.Message);
            noData = true;
        }
    }

    /// <summary>
    /// A new <see cref="saveData"/> from the catalogue: the running scene to resume, and the catalogue's own
    /// entries (not copies), so it always holds the current unlock state.
    /// </summary>
    public void PrepareData()
    {
        var c = LevelCtrl.levelCtrl;
        if (!c.IsAlive() || c!.levels == null)
        {
            Log.Error("progress: no level catalogue in this scene; the stored progress is written as it was read");
            return;
        }
        var levels = c.levels;
        var data = new LevelData?[levels.Length];
        for (int i = 0; i < levels.Length; i++) data[i] = levels[i]?.data;
        saveData = new SaveData { currentLevel = c.activeScene, levelsData = data };
    }

    /// <summary>
    /// Copies the saved unlock flags onto the catalogue entries with the same code and shows or hides their
    /// buttons; then activates the button container. Only the flag is taken: the order of saved entries and
    /// their titles do not matter, and entries without a saved one keep their state.
    /// </summary>
    public void ConvertToLevels()
    {
        var c = LevelCtrl.levelCtrl;
        if (!c.IsAlive() || c!.levels == null) return;
        var saved = saveData?.levelsData;
        if (saved != null)
        {
            foreach (var s in saved)
            {
                if (s?.code == null) continue;
                int index = c.IndexOf(s.code);
                if (index < 0)
                {
                    // An older or foreign file: its entry has no level here, and is left out.
                    if (OncePerRun.First("saved " + s.code)) Log.Info($"progress: saved level {Quote.Double(s.code)} is not in the catalogue; skipped");
                    continue;
                }
                var entry = c.levels[index];
                entry.data.isActive = s.isActive;
                if (entry.btn.IsAlive()) entry.btn!.SetActive(entry.data.isActive);
            }
        }
        if (c.btns.IsAlive()) c.btns!.gameObject.SetActive(true);
    }

    private static string PathOf(string baseName) => Path.Combine(App.PersistentDataPath, baseName + ".dat");

    /// <summary>The file's bytes; null when there is none or it cannot be read (then it is set aside).</summary>
    private static byte[]? ReadOrSetAside(string path)
    {
        if (!AppFiles.Exists(path)) return null;
        try { return AppFiles.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(path, ex.Message);
            return null;
        }
    }

    private static void SetAside(string path, string why)
    {
        try
        {
            string aside = AppFiles.KeepAside(path);
            Log.Error($"cannot read {path} ({why}); kept as {Path.GetFileName(aside)}, starting afresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read {path} ({why}) nor set it aside ({ex.Message}); starting afresh");
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        // No data folder (it could not be made, and that was said once): nothing to save into.
        if (Path.GetDirectoryName(path) is { } dir && !Directory.Exists(dir)) return;
        try { AppFiles.WriteAllBytesAtomic(path, bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write {path}: {ex.Message}; the game goes on without saving");
        }
    }
}
