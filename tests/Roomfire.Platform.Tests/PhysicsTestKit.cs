/*
 * Builds the boxes and circles of the physics tests and records the messages they receive. Box and
 * Circle set up the object, then its body if one is asked for, then the collider; Rec hangs a
 * recorder on the result, whose log the test reads after advancing the engine.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Platform.Tests;

/// <summary>Logs physics messages as "kind:other" (TE/TS/TX trigger, CE/CS/CX contact) into a shared list.</summary>
internal sealed class PhysicsRecorder : Component
{
    /// <summary>
    /// Can be replaced by a list shared among several recorders, which keeps the order of messages
    /// across objects.
    /// </summary>
    public List<string> Log = new();
    public string Prefix = "";
    public Action<Collider2D>? OnEnter;

    private void Add(string kind, Collider2D other) => Log.Add($"{Prefix}{kind}:{other.name}");

    /// <summary>
    /// The message is logged before the hook runs, so the enter stands in the log even when the
    /// hook removes the object.
    /// </summary>
    public override void OnTriggerEnter2D(Collider2D other) { Add("TE", other); OnEnter?.Invoke(other); }
    public override void OnTriggerStay2D(Collider2D other) => Add("TS", other);
    public override void OnTriggerExit2D(Collider2D other) => Add("TX", other);
    public override void OnCollisionEnter2D(Collision2D c) { Add("CE", c.collider); OnEnter?.Invoke(c.collider); }
    public override void OnCollisionStay2D(Collision2D c) => Add("CS", c.collider);
    public override void OnCollisionExit2D(Collision2D c) => Add("CX", c.collider);

    /// <summary>
    /// The prefix is part of the match, so in a shared list a recorder counts its own messages.
    /// </summary>
    public int Count(string kind) => Log.Count(l => l.StartsWith(Prefix + kind + ":"));
}

internal static class PhysicsKit
{
    /// <summary>
    /// A null body means no Rigidbody2D at all, which is a different case from BodyType.Static.
    /// </summary>
    public static SceneObject Box(string name, Vector2 pos, Vector2 size, bool trigger = false, BodyType? body = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.transform.Position = new Vector3(pos, 0);
        if (body is { } bt) o.AddComponent<Rigidbody2D>().bodyType = bt;
        var c = o.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The velocity goes to the body, so it has no effect when body is null.
    /// </summary>
    public static SceneObject Circle(string name, Vector2 pos, float radius, bool trigger = false, BodyType? body = null,
        Vector2 velocity = default, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.transform.Position = new Vector3(pos, 0);
        if (body is { } bt)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.bodyType = bt;
            rb.velocity = velocity;
        }
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    public static PhysicsRecorder Rec(this SceneObject o, string prefix = "")
    {
        var r = o.AddComponent<PhysicsRecorder>();
        r.Prefix = prefix;
        return r;
    }
}
