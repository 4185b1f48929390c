using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// A sliding door: children 0 and 1 are its halves (breakable door tiles), the object's trigger covers the
/// doorway. While active, the halves slide apart when a character stands in the doorway and back when it leaves;
/// an inactive door stands wherever its halves are. The object goes once both halves have been shot away.
/// </summary>
public sealed class OpenDoor : Component
{
    public bool isActive;
    public bool horizontal = true;
    [NoCopy] private bool opening;
    [NoCopy] private Transform? doorRight;
    [NoCopy] private Transform? doorLeft;
    // A copy of a live door starts from the full distance again: its creation step takes off the leap once.
    [NoCopy] private float moveDistance = 38.4f;
    private float leap = 3.2f;
    [NoCopy] private float step;
    private float moveSpeed = 64f;
    public Sound openSound = new();
    [NoCopy] private Sound[] snd = Array.Empty<Sound>();
    [NoCopy] private SceneObject?[] sobj = Array.Empty<SceneObject?>();
    [NoCopy] private Vector2 startPtRight, endPtRight, startPtLeft, endPtLeft;

    /// <summary>Whether a character is in the doorway (read by tests and the summary).</summary>
    public bool Opening => opening;
    /// <summary>At least one half is more than half-way to its open point: the doorway can be walked through.</summary>
    public bool IsOpen => Away(doorRight, startPtRight) || Away(doorLeft, startPtLeft);
    private bool Away(Transform? half, Vector2 start) => half.IsAlive() && (half!.Position.XY() - start).Length() > moveDistance / 2;
    public Transform? DoorRight => doorRight;
    public Transform? DoorLeft => doorLeft;

    public override void Awake()
    {
        moveDistance -= leap;
        snd = new[] { openSound };
        sobj = new SceneObject?[1];
        // Halves first: the sound object is appended after them.
        doorRight = transform.ChildCount > 0 ? transform.GetChild(0) : null;
        doorLeft = transform.ChildCount > 1 ? transform.GetChild(1) : null;
        Sound.Init(snd, transform, sobj);
    }

    public override void Start()
    {
        if (doorRight != null) startPtRight = doorRight.Position.XY();
        if (doorLeft != null) startPtLeft = doorLeft.Position.XY();
        var axis = horizontal ? new Vector2(moveDistance, 0) : new Vector2(0, moveDistance);
        endPtRight = startPtRight + axis;
        endPtLeft = startPtLeft - axis;
    }

    public override void Update()
    {
        if (isActive) Move();
        if (!doorRight.IsAlive() && !doorLeft.IsAlive()) SceneObject.Destroy(gameObject);
    }

    /// <summary>One frame of sliding towards open (someone in the doorway) or closed.</summary>
    public void Move()
    {
        step = moveSpeed * Time.deltaTime;
        Slide(doorRight, opening ? endPtRight : startPtRight);
        Slide(doorLeft, opening ? endPtLeft : startPtLeft);
    }

    private void Slide(Transform? half, Vector2 target)
    {
        if (!half.IsAlive()) return;
        var p = Vec.MoveTowards(half!.Position.XY(), target, step);
        half.Position = new Vector3(p.X, p.Y, 0);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsCharacter(other)) return;
        opening = true;
        Sound.PlaySound(openSound, snd, sobj);
    }

    public override void OnTriggerStay2D(Collider2D other)
    {
        if (IsCharacter(other)) opening = true;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!IsCharacter(other)) return;
        opening = false;
        Sound.PlaySound(openSound, snd, sobj);
    }

    private static bool IsCharacter(Collider2D other) => other != null && other.gameObject.Tag == GameTags.Character;
}
