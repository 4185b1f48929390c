using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Demo;

/// <summary>
/// Keeps a body moving at a constant speed inside a box, bouncing off its sides and off other movers. When the
/// physics world does not move the body, it moves the object itself, so the demo runs either way.
/// </summary>
public sealed class DemoBouncer : Component
{
    public Vector2 velocity;
    public float radius = 8f;
    public Vector2 boxMin, boxMax;

    private Rigidbody2D? body;
    private Vector3 last;
    private int steps;
    private bool selfMoving;

    public override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        if (body.IsAlive()) body!.velocity = velocity;
        last = transform.Position;
    }

    public override void FixedUpdate()
    {
        var p = transform.Position;
        float dt = Time.fixedDeltaTime;
        // Three steps without motion while moving: nobody simulates this body, so it moves by itself.
        if (!selfMoving && steps < 4)
        {
            steps++;
            if (steps >= 3 && Vec.Approximately(p, last)) selfMoving = true;
        }
        if (selfMoving) p += velocity.ToV3() * dt;

        if (p.X - radius < boxMin.X && velocity.X < 0 || p.X + radius > boxMax.X && velocity.X > 0) velocity.X = -velocity.X;
        if (p.Y - radius < boxMin.Y && velocity.Y < 0 || p.Y + radius > boxMax.Y && velocity.Y > 0) velocity.Y = -velocity.Y;

        if (selfMoving) transform.Position = p;
        else if (body.IsAlive()) body!.velocity = velocity;
        last = transform.Position;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.collider;
        if (!other.IsAlive()) return;
        var d = (transform.Position - other.transform.Position).XY();
        Vector2 n;
        if (other.GetComponent<DemoBouncer>() != null) n = Vec.Normalized(d);
        else n = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
        float along = Vector2.Dot(velocity, n);
        if (along < 0) velocity -= 2 * along * n;
    }
}
