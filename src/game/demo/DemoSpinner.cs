using Roomfire.Platform.Core;

namespace Roomfire.Game.Demo;

/// <summary>Turns its object at a steady rate (degrees per second, counter-clockwise).</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 90f;

    public override void Update() => transform.LocalRotation += degreesPerSecond * Time.deltaTime;
}
