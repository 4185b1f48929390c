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
}

/// <summary>The level loader hub; level completion arrives later.</summary>
public sealed class LoadNextLevel : Component
{
    public static LoadNextLevel? load;

    public override void Start() => load = SceneObject.FindWithTag(GameTags.LoadNextLevel)?.GetComponent<LoadNextLevel>();
}
