using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Characters;

/// <summary>Chooses the nearest opponent (regardless of walls or distance) as the character's target, every frame.</summary>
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
            // Within the frame of a removal the list can still hold the removed one.
            if (!list[i].IsAlive()) continue;
            float d = Vector3.Distance(list[i].transform.Position, from);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        if (best >= 0) character.target = list[best].transform;
    }
}
