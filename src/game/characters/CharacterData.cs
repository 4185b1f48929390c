using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Maximum and current health; each character holds its own copy.</summary>
public sealed class CharacterParams
{
    public int maxHealth = 100;
    public int curHealth = 100;

    public CharacterParams Clone() => new() { maxHealth = maxHealth, curHealth = curHealth };
}

/// <summary>The three access flags a colour key can grant.</summary>
public sealed class KeyStatus
{
    public bool yellowAccess, redAccess, blueAccess;

    public KeyStatus Clone() => new() { yellowAccess = yellowAccess, redAccess = redAccess, blueAccess = blueAccess };
}

/// <summary>
/// One character's health and alive state. This first version takes the side's health record and keeps the
/// registry fresh when the character goes; regeneration comes with the status display.
/// </summary>
public sealed class CharacterData : Component
{
    public bool undead;
    public bool allive = true;
    public bool isAllive = true;
    public SceneObject? deathAnim;
    [NoCopy] private Character? _char;
    public bool changeData;
    public CharacterParams charData = new();
    public KeyStatus accessKeys = new();
    [NoCopy] public StatusIndicator? stats;

    public override void Start()
    {
        _char = GetComponent<Character>();
        if (_char != null && GameMaster.gm.IsAlive())
            charData = (_char.isPlayer ? GameMaster.gm!.aiPlayer : GameMaster.gm!.aiEnemy).characterParams.Clone();
        ApplySide();
    }

    public override void Update()
    {
        if (_char != null && _char.changeCtrl != changeData) ApplySide();
    }

    private void ApplySide()
    {
        if (_char == null || !GameMaster.gm.IsAlive()) return;
        changeData = _char.changeCtrl;
        // Health is copied once, at the start: a side change keeps the character's current health.
        undead = (_char.isPlayer ? GameMaster.gm!.aiPlayer : GameMaster.gm!.aiEnemy).undead;
    }

    public override void OnDestroy()
    {
        var cm = CharacterMaster.cm;
        if (!cm.IsAlive() || _char == null) return;
        if (_char.isPlayer) cm!.FindPlayers();
        else cm!.FindEnemies();
    }
}

/// <summary>Damage and kill. Built with damage.</summary>
public sealed class CharacterDamage : Component { }
