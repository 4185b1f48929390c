using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>
/// The bootstrap of a level scene. Its creation step creates the hubs from templates in a fixed order, each
/// tagged hub only when no active object bears its tag yet.
/// </summary>
public sealed class BaseSpawner : Component
{
    public SceneObject? ui;
    public SceneObject? gameMaster;
    public SceneObject? dataHub;
    public SceneObject? dataManager;
    public SceneObject? characterMaster;
    public bool enemySpawnerIsOn = true;
    public SceneObject? enemySpawner;
    public SceneObject? loadNextLevel;
    public SceneObject? cam;
    public static BaseSpawner? baseSpawner;

    public override void Awake()
    {
        if (!baseSpawner.IsAlive()) baseSpawner = SceneObject.FindWithTag(GameTags.BaseSpawner)?.GetComponent<BaseSpawner>();
        Guarded(ui, GameTags.Ui);
        Guarded(gameMaster, GameTags.Gm);
        Guarded(dataHub, GameTags.DataHub);
        Unguarded(dataManager);
        Unguarded(characterMaster);
        Guarded(loadNextLevel, GameTags.LoadNextLevel);
        if (enemySpawnerIsOn) Guarded(enemySpawner, GameTags.CharacterSpawner);
        Guarded(cam, GameTags.Camera, -1f);
    }

    private static void Guarded(SceneObject? template, string tag, float z = 0f)
    {
        if (SceneObject.FindWithTag(tag) != null) return;
        if (template == null) { Log.Error($"bootstrap: no template for \"{tag}\""); return; }
        SceneObject.Instantiate(template, new System.Numerics.Vector3(0, 0, z));
    }

    private static void Unguarded(SceneObject? template)
    {
        if (template == null) { Log.Error("bootstrap: a template is missing"); return; }
        SceneObject.Instantiate(template, System.Numerics.Vector3.Zero);
    }
}
