using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.UI;

/// <summary>Shows its child while the player is in manual aiming (Q), so the mode is never a surprise.</summary>
public sealed class AimModeIndicator : Component
{
    [NoCopy] private SceneObject? shown;

    public override void Start()
    {
        shown = transform.ChildCount > 0 ? transform.GetChild(0).gameObject : null;
        shown?.SetActive(false);
    }

    public override void Update()
    {
        if (shown == null) return;
        bool manual = false;
        var cm = CharacterMaster.cm;
        if (cm.IsAlive() && cm!.players.Count > 0 && cm.players[0].IsAlive())
            manual = GameMaster.SearchCharacter(cm.players[0].transform)?.gameObject.GetComponent<CharacterCtrl>()?.IsManualShooting ?? false;
        if (shown.ActiveSelf != manual) shown.SetActive(manual);
    }
}
