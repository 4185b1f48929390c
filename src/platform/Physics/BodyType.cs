namespace Roomfire.Platform.Physics;

/// <summary>
/// How a <see cref="Rigidbody2D"/> moves. <see cref="Projectile"/> is the engine's own fast mover (bullets): no
/// Aether body, it flies by its velocity and is swept along each step's path (docs/engine.md, "Projectiles").
/// </summary>
public enum BodyType { Dynamic, Kinematic, Static, Projectile }
