namespace Roomfire.Platform.Core;

/// <summary>
/// Scenes by name and build index (index 0 is the first registered). A scene is built by code: its builder
/// creates the scene's objects. Loading takes effect at the end of the frame: every object not marked to
/// survive is removed (with destruction steps), then the builder runs.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine engine;
    private readonly List<(string name, Action<Engine> build)> scenes = new();
    private int? pendingIndex;

    internal SceneRegistry(Engine engine) { this.engine = engine; }

    /// <summary>
    /// Raised at every scene load (by name, index or <see cref="LoadNow"/>), once the old scene's objects are
    /// removed and before the new scene is built: state kept outside the objects (a game's hub statics) is
    /// cleared here, for every scene alike.
    /// </summary>
    public event Action<Engine>? Loading;

    /// <summary>Scene loads so far (a reload of the running scene counts).</summary>
    public int LoadCount { get; private set; }

    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    public int Count => scenes.Count;

    public int Register(string name, Action<Engine> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene \"{name}\" is already registered");
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.name == name);
    public string NameOf(int index) => index >= 0 && index < scenes.Count ? scenes[index].name : "";
    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>What to tell a user who asked for a scene that is not registered: the known names.</summary>
    public string DescribeUnknown(string name) => scenes.Count == 0
        ? $"no scene named \"{name}\": no scenes are registered"
        : $"no scene named \"{name}\"; known scenes: {string.Join(", ", scenes.Select(s => s.name))}";

    /// <summary>Asks for a load at the end of the frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"no scene named \"{name}\""); return; }
        pendingIndex = i;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= scenes.Count) { Log.Error($"no scene with build index {index}"); return; }
        pendingIndex = index;
    }

    public bool LoadPending => pendingIndex.HasValue;

    /// <summary>Loads at once (start-up, tests): removes the current scene's objects and builds the new one.</summary>
    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        Build(i);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingIndex is not int i) return;
        pendingIndex = null;
        // A scene that fails to build during play is reported; the frame goes on with what was built.
        try { Build(i); }
        catch (Exception ex) when (engine.HookErrors == HookErrorPolicy.Log)
        {
            Log.Error($"scene \"{NameOf(i)}\" failed to build: {ex}");
        }
    }

    private void Build(int index)
    {
        engine.MakeCurrent();
        engine.RemoveSceneObjects();
        engine.Rendering.Decals.Clear();
        LoadCount++;
        Loading?.Invoke(engine);
        ActiveIndex = index;
        ActiveName = scenes[index].name;
        var build = scenes[index].build;
        engine.BuildDeferred(() => build(engine));
    }
}
