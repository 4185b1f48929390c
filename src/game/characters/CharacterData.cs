using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Characters;

/// <summary>
/// One character's health and alive state, with its own copy of the side's health record. The player
/// regenerates: 3 s after the last hit health climbs back one point per 0.05 s countdown, while the health bar's
/// background shows the active colour and the regeneration sound plays once.
/// </summary>
public sealed class CharacterData : Component
{
    public const string HealthBgPath = "onScreen/background/health/bg";

    public bool undead;
    public bool allive = true;
    public bool isAllive = true;
    public SceneObject? deathAnim;
    [NoCopy] public StatusIndicator? stats;
    [NoCopy] private Character? _char;
    public bool changeData;
    public CharacterParams charData = new();
    public KeyStatus accessKeys = new();
    public float regenTimer = 0.05f;
    public float regenCounter;
    public float regenWaitTimer = 3f;
    public float regenWaitCounter;
    [NoCopy] public Sound? megaSnd;
    [NoCopy] public SceneObject? megaSndObj;
    public bool megaEffectsDone;
    [NoCopy] public Transform? healthUiBg;
    [NoCopy] public UIImage[] healthUiBgParts = Array.Empty<UIImage>();
    public Color healthUiNormalColor = new(0.10f, 0.11f, 0.14f, 0.78f);
    public Color healthUiActiveColor = new(0.16f, 0.62f, 0.34f, 0.9f);

    public Character? Char => _char;

    public override void Start()
    {
        _char = GetComponent<Character>();
        var gm = GameMaster.gm;
        if (_char == null || !gm.IsAlive()) return;
        if (_char.isPlayer)
        {
            var ui = UICtrl.ui;
            healthUiBg = ui.IsAlive() ? ui!.transform.Find(HealthBgPath) : null;
            if (healthUiBg != null)
            {
                var parts = new List<UIImage>();
                foreach (var child in healthUiBg.Children)
                    if (child.gameObject.GetComponent<UIImage>() is { } img) parts.Add(img);
                healthUiBgParts = parts.ToArray();
            }
            megaSnd = gm!.megaHealth;
            megaSnd.loop = false;
            megaSnd.spatialBlend = 1f;
            megaSnd.volume = 0.3f;
            megaSnd.maxDistance = 400f;
            megaSndObj = Sound.InitSingle(megaSnd, transform);
        }
        charData = (_char.isPlayer ? gm!.aiPlayer : gm!.aiEnemy).characterParams.Clone();
        ChangeOver();
    }

    private void ChangeOver()
    {
        if (_char == null || !GameMaster.gm.IsAlive()) return;
        changeData = _char.changeCtrl;
        stats = _char.isPlayer ? SceneObject.FindWithTag(GameTags.OnScreen)?.GetComponent<StatusIndicator>() : null;
        // Health is not copied again: a side change keeps the character's current health.
        undead = (_char.isPlayer ? GameMaster.gm!.aiPlayer : GameMaster.gm!.aiEnemy).undead;
        if (stats != null) stats.SetHealth(charData.curHealth);
    }

    public override void Update()
    {
        if (_char == null) return;
        if (changeData != _char.changeCtrl) ChangeOver();
        if (Input.GetKeyDown(Key.P)) allive = false;
        Regeneration();
    }

    public void Regeneration()
    {
        if (_char == null || !_char.isPlayer) return;
        if (charData.curHealth < charData.maxHealth)
        {
            if (regenWaitCounter > 0f)
            {
                regenWaitCounter -= Time.deltaTime;
                return;
            }
            if (!megaEffectsDone)
            {
                megaEffectsDone = true;
                // A character that became the player later has no sound or bar parts: the effects are skipped.
                if (megaSnd != null) Sound.PlaySingleSound(megaSnd, megaSndObj);
                foreach (var p in healthUiBgParts) if (p.IsAlive()) p.color = healthUiActiveColor;
            }
            if (regenCounter > 0f)
            {
                regenCounter -= Time.deltaTime;
                return;
            }
            regenCounter = regenTimer;
            charData.curHealth += 1;
            stats?.SetHealth(charData.curHealth);
        }
        else if (regenWaitCounter <= 0f) RegenDone();
    }

    /// <summary>Ends a regeneration run or restarts the wait: the full wait again, the bar back to normal.</summary>
    public void RegenDone()
    {
        megaEffectsDone = false;
        regenWaitCounter = regenWaitTimer;
        foreach (var p in healthUiBgParts) if (p.IsAlive()) p.color = healthUiNormalColor;
    }

    public void HealthToMax()
    {
        charData.curHealth = charData.maxHealth;
        stats?.SetHealth(charData.curHealth);
    }

    public override void OnDestroy()
    {
        var cm = CharacterMaster.cm;
        if (!cm.IsAlive() || _char == null) return;
        if (_char.isPlayer) cm!.FindPlayers();
        else cm!.FindEnemies();
    }
}
