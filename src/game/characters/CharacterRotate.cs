using Roomfire.Game.AI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Characters;

/// <summary>
/// Turns the torso to the manual aim point or a seen target, and the legs (and, with nothing to aim at, the
/// torso) to the walking direction. Torso art faces +x; legs art faces +y, hence the −90°.
/// </summary>
public sealed class CharacterRotate : Component
{
    [NoCopy] private Character? character;
    [NoCopy] private Weapon? weapon;
    [NoCopy] private AIAutoShoot? autoShoot;

    public override void Start()
    {
        character = GetComponent<Character>();
        weapon = GetComponent<Weapon>();
        autoShoot = GetComponent<AIAutoShoot>();
    }

    public override void Update()
    {
        ManualRotate();
        BodyRotate();
    }

    private bool IsShoot => weapon?.characterCtrl != null && weapon.characterCtrl.isShoot;

    public void ManualRotate()
    {
        if (!IsShoot || character?.torsoTransform == null) return;
        var torso = character.torsoTransform;
        var d = Vec.Normalized(weapon!.characterCtrl!.shootPoint - torso.Position);
        torso.Rotation = Angle.Of(d.XY());
    }

    public void BodyRotate()
    {
        if (character?.torsoTransform == null) return;
        var torso = character.torsoTransform;
        bool seeing = autoShoot != null && autoShoot.seeing;
        if (seeing && character.target.IsAlive())
        {
            var d = Vec.Normalized(character.target!.Position - torso.Position);
            torso.Rotation = Vec.SlerpAngle(torso.Rotation, Angle.Of(d.XY()), Time.deltaTime * character.rotateSpeed);
        }
        if (!(character.currentSpeed > 1f)) return;
        float a = Angle.Of(Vec.Normalized(character.charMovement));
        var legs = character.legsTransform;
        if (legs != null) legs.Rotation = a - 90f;
        if (!seeing && !IsShoot)
        {
            torso.Rotation = a;
            // The legs hang under the torso: turning it would carry them off the walking direction.
            if (legs != null) legs.Rotation = a - 90f;
        }
    }
}
