/*
 * Shake schedules two timed calls: DoShake, repeated to push the camera by random steps in X and
 * Y, and StopShake, which ends the repetition and puts the camera at a fixed local position.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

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
        if (shakeAmount <= 0f || !mainCam.IsAlive()) return;
        var p = mainCam!.transform.Position;
        float r1 = Rng.value, r2 = Rng.value;
        // Maps a value of 0 to -shakeAmount and 1 to +shakeAmount; steps add up, since each starts
        // from the current position.
        p.X += r1 * shakeAmount * 2f - shakeAmount;
        p.Y += r2 * shakeAmount * 2f - shakeAmount;
        mainCam.transform.Position = p;
    }

    private void StopShake()
    {
        CancelInvoke(nameof(DoShake));
        if (mainCam.IsAlive()) mainCam!.transform.LocalPosition = new Vector3(0, 5, 0);
    }
}
