/*
 * Three camera components that work independently: one centres on the parent of the player-tagged
 * object, one trails the tagged object with a sideways lead, and one shakes a camera for a set
 * time. Both followers move in Update and carry their smoothing velocity from frame to frame,
 * while the shake runs on timed calls started by Shake.
 */
using System.Numerics;
using Roomfire.Platform;

namespace Roomfire.Game;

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
            // The object's own Z goes into the goal, so only X and Y follow the target.
            var goal = new Vector3(target!.Position.X, target.Position.Y, p.Z);
            transform.Position = Vec.SmoothDamp(p, goal, ref currentVelocity, damping, Time.deltaTime);
        }
        else
        {
            var player = SceneObject.FindWithTag(GameTags.Player);
            if (player != null) target = player.transform.Parent;
        }
    }

    public void Look() { }
}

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
            // Only the depth is kept from the starting placement; a starting X or Y offset is
            // eased away by Update.
            offsetZ = (transform.Position - target.Position).Z;
        }
        transform.SetParent(null);
    }

    public override void Update()
    {
        if (!target.IsAlive()) return;
        var tp = target!.Position;
        float dx = (tp - lastTargetPosition).X;
        // Crossing the threshold sets the full lead in one frame, and SmoothDamp below softens the
        // jump. A dx equal to the threshold counts as standing still, so the lead shrinks.
        if (MathF.Abs(dx) > lookAheadMoveThreshold)
            lookAheadPos = new Vector3(lookAheadFactor * (dx >= 0 ? 1f : -1f), 0, 0);
        else
            lookAheadPos = Vec.MoveTowards(lookAheadPos, Vector3.Zero, lookAheadReturnSpeed * Time.deltaTime);
        var goal = tp + lookAheadPos + new Vector3(0, 0, offsetZ);
        transform.Position = Vec.SmoothDamp(transform.Position, goal, ref currentVelocity, damping, Time.deltaTime);
        lastTargetPosition = tp;
    }
}

/// <summary>Jitters a camera by up to a given amount for a given time.</summary>
public sealed class CameraShake : Component
{
    public Camera? mainCam;
    private float shakeAmount;

    public override void Awake()
    {
        if (!mainCam.IsAlive()) mainCam = Camera.main;
    }

    public void Shake(float amt, float length)
    {
        shakeAmount = amt;
        InvokeRepeating(nameof(DoShake), 0f, 0.01f);
        Invoke(nameof(StopShake), length);
    }

    private void DoShake()
    {
        // A zero or negative amount makes each tick do nothing, yet StopShake still runs and
        // repositions the camera.
        if (shakeAmount <= 0f || !mainCam.IsAlive()) return;
        var p = mainCam!.transform.Position;
        float r1 = Rng.value, r2 = Rng.value;
        p.X += r1 * shakeAmount * 2f - shakeAmount;
        p.Y += r2 * shakeAmount * 2f - shakeAmount;
        mainCam.transform.Position = p;
    }

    private void StopShake()
    {
        // The repetition is cancelled first so that no later tick moves the camera off its resting
        // position.
        CancelInvoke(nameof(DoShake));
        if (mainCam.IsAlive()) mainCam!.transform.LocalPosition = new Vector3(0, 5, 0);
    }
}
