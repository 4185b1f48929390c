using Roomfire.Platform.Core;

using Vector2 = System.Numerics.Vector2;

namespace Roomfire.Platform.Physics;

/// <summary>Two fixtures that touch: enter delivered or pending, last step seen, contact point.</summary>
internal sealed class PhysicsPair
{
    internal PhysicsFixtureHandle a = null!, b = null!;
    internal SceneObject? bodyObjA, bodyObjB;
    internal bool trigger, entered, removed;
    /// <summary>Found by the engine's own test (both sides non-dynamic), not by an Aether contact.</summary>
    internal bool manual;
    /// <summary>One side is a projectile: the projectile pass, not Aether's contacts, keeps the pair.</summary>
    internal bool swept;
    internal int seenStep, index, manualIndex = -1, evalStamp;
    internal Vector2 point;
    internal Collision2D? forA, forB;
}
