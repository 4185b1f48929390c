using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Core;

/// <summary>
/// The hub of global tuning: both sides' records, the enemy record, shared effects and sounds, sight masks and
/// the three-gun catalogue (damage scaled once per instance by <see cref="damageFactor"/>).
/// </summary>
public sealed class GameMaster : Component
{
    public static bool gameStart = true;

    public bool drawFps;
    public AIParams aiPlayer = new();
    public AIParams aiEnemy = new();
    public AIEnemyParams aiEnemyParams = new();
    public static GameMaster? gm;
    public List<SceneObject> blood = new();
    public List<SceneObject> bloodPool = new();
    public SceneObject? explodeSource;
    public SceneObject? explodeParts;
    public SceneObject? explosionFire;
    public Sound step1 = new(), step2 = new(), step3 = new(), step4 = new();
    public Sound changegun = new();
    public Sound pickUpGun = new();
    public Sound megaHealth = new();
    public List<Sound> death = new();
    public LayerMask seePlayer;
    public LayerMask seeEnemy;
    public LayerMask walking;
    public double damageFactor = 1.0;
    public SceneObject? bullet;
    public WeaponsParams rifle = new();
    public WeaponsParams shotgun = new();
    public WeaponsParams plasmagun = new();
    public List<WeaponsParams> weapons = new();

    public override void Awake()
    {
        weapons = new List<WeaponsParams> { rifle, shotgun, plasmagun };
        foreach (var w in weapons) w.damage = ScaleDamage(w.damage, damageFactor);
        if (!gm.IsAlive()) gm = SceneObject.FindWithTag(GameTags.Gm)?.GetComponent<GameMaster>();
    }

    public override void Start() => gameStart = false;

    /// <summary>factor × damage in double precision, truncated towards zero.</summary>
    public static int ScaleDamage(int damage, double factor) => (int)(factor * damage);

    /// <summary>Switches the frame-rate readout on this object.</summary>
    public void Fps(bool enable)
    {
        var fps = GetComponent<DrawFPS>();
        if (fps != null) fps.enabled = enable;
    }

    /// <summary>
    /// The character root above one of its parts one level under the torso (a hit collider, the tagged
    /// graphics object): the parent of its parent, or null when the part hangs less deep.
    /// </summary>
    public static Transform? SearchCharacter(Transform part) => part.Parent?.Parent;

    /// <summary>The character root of a hit collider.</summary>
    public static Transform? SearchCharacterByCollision(Collider2D collider) => SearchCharacter(collider.transform);
}
