using System.Numerics;
using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Chooses the nearest opponent (regardless of walls) as the character's target, every frame.</summary>
public sealed class CharacterTargets : Component
{
    [NoCopy] private Character? character;

    public override void Start() => character = GetComponent<Character>();

    public override void Update()
    {
        var cm = CharacterMaster.cm;
        if (character == null || !cm.IsAlive() || character.torsoTransform == null) return;
        character.targets = character.isPlayer ? cm!.enemies : cm!.players;
        var list = character.targets;
        if (list.Count == 0) return;
        var from = character.torsoTransform.Position;
        int best = -1;
        float bestDist = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive()) continue;
            float d = Vector3.Distance(list[i].transform.Position, from);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        if (best >= 0) character.target = list[best].transform;
    }
}

/// <summary>
/// Turns the torso to the manual aim point or a seen target, and the legs (and, with nothing to aim at, the
/// torso) to the walking direction. Torso art faces +x; legs art faces +y, hence the −90°.
/// </summary>
public sealed class CharacterRotate : Component
{
    [NoCopy] private Character? character;
    [NoCopy] private CharacterCtrl? ctrl;
    [NoCopy] private AIAutoShoot? autoShoot;

    public override void Start()
    {
        character = GetComponent<Character>();
        ctrl = GetComponent<CharacterCtrl>();
        autoShoot = GetComponent<AIAutoShoot>();
    }

    public override void Update()
    {
        ManualRotate();
        BodyRotate();
    }

    private bool IsShoot => ctrl != null && ctrl.isShoot;

    public void ManualRotate()
    {
        if (!IsShoot || character?.torsoTransform == null) return;
        var torso = character.torsoTransform;
        var d = Vec.Normalized(ctrl!.shootPoint - torso.Position);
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
            float goal = Angle.Of(d.XY());
            torso.Rotation = Vec.SlerpAngle(torso.Rotation, goal, Time.deltaTime * character.rotateSpeed);
        }
        if (!(character.currentSpeed > 1f)) return;
        var m = Vec.Normalized(character.charMovement);
        float a = Angle.Of(m);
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
