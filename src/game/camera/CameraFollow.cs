/*
 * Eases its object toward a goal made of the player's position, a sideways lead and a fixed Z
 * offset. Awake finds the player, Start measures the offset and detaches from the parent, and
 * Update then moves the object, remembering the player's position for the next frame's comparison.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Cameras;

/// <summary>A smoothed follower with a horizontal look-ahead in the direction of movement.</summary>
public sealed class CameraFollow : Component
{
    [NoCopy] private Transform? target;
    public float damping = 1f;
    public float lookAheadFactor = 3f;
    public float lookAheadReturnSpeed = 0.5f;
    public float lookAheadMoveThreshold = 0.1f;
    private float offsetZ;
    private Vector3 lastTargetPosition;
    private Vector3 currentVelocity;
    private Vector3 lookAheadPos;

    public Vector3 LookAheadPos => lookAheadPos;

    public override void Awake() => target = SceneObject.FindWithTag(GameTags.Player)?.transform;

    public override void Start()
    {
        if (target != null)
        {
            lastTargetPosition = target.Position;
            offsetZ = (transform.Position - target.Position).Z;
        }
        transform.SetParent(null);
    }

    public override void Update()
    {
        if (!target.IsAlive()) return;
        var tp = target!.Position;
        float dx = (tp - lastTargetPosition).X;
        // The threshold is distance per frame, not speed: a dx of 0.2 sets the lead to 3 at once,
        // while 0.05 lets it shrink by 0.5 a second, taking six seconds to vanish.
        if (MathF.Abs(dx) > lookAheadMoveThreshold)
            lookAheadPos = new Vector3(lookAheadFactor * (dx >= 0 ? 1f : -1f), 0, 0);
        else
            lookAheadPos = Vec.MoveTowards(lookAheadPos, Vector3.Zero, lookAheadReturnSpeed * Time.deltaTime);
        var goal = tp + lookAheadPos + new Vector3(0, 0, offsetZ);
        transform.Position = Vec.SmoothDamp(transform.Position, goal, ref currentVelocity, damping, Time.deltaTime);
        lastTargetPosition = tp;
    }
}
