/*
 * Moves its object toward the target's X and Y while keeping its own Z; without a live target, the
 * frame is spent looking for one instead.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Cameras;

/// <summary>Keeps the player's torso centred; finds the player again after every respawn.</summary>
public sealed class CameraTopDown : Component
{
    public Transform? target;
    private Vector3 currentVelocity;
    private float damping = 0f;

    public override void Update()
    {
        if (target.IsAlive())
        {
            var p = transform.Position;
            var goal = new Vector3(target!.Position.X, target.Position.Y, p.Z);
            transform.Position = Vec.SmoothDamp(p, goal, ref currentVelocity, damping, Time.deltaTime);
        }
        else
        {
            var player = SceneObject.FindWithTag(GameTags.Player);
            // The tagged object's parent is what gets followed; a null parent makes the search
            // repeat next frame.
            if (player != null) target = player.transform.Parent;
        }
    }

}
