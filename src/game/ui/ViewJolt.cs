using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Game.UI;

/// <summary>
/// A small shake of the view on the player's hits and death. It sits on the camera and lays a random offset on
/// top of where the follower put the camera, taking the last one off first, so the follow itself is not moved.
/// </summary>
public sealed class ViewJolt : Component
{
    public static ViewJolt? jolt;
    [NoCopy] private float left, amount;
    [NoCopy] private Vector3 offset;

    public override void Awake() => jolt = this;

    public void Kick(float amt, float seconds)
    {
        if (!(amt > 0f) || !(seconds > 0f)) return;
        amount = MathF.Max(amount, amt);
        left = MathF.Max(left, seconds);
    }

    public override void LateUpdate()
    {
        var t = transform;
        t.Position -= offset;
        offset = Vector3.Zero;
        if (left <= 0f) return;
        left -= Time.deltaTime;
        // Fades over the last tenth of a second.
        float a = amount * Math.Clamp(left / 0.1f, 0f, 1f);
        if (left <= 0f) { amount = 0f; return; }
        offset = new Vector3(Rng.Range(-a, a), Rng.Range(-a, a), 0);
        t.Position += offset;
    }
}
