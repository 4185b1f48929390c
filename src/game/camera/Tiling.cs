using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Makes a background sprite repeat without end: when the camera's view comes within <see cref="offset"/> of one
/// of its edges, a copy of the whole object (a buddy) is placed beside that edge. Buddies do the same for their own
/// free sides, so the tiles grow as the camera travels and are never made again once there.
/// </summary>
public sealed class Tiling : Component
{
    public int offset = 2;
    public bool hasARightBuddy, hasALeftBuddy, hasUpperBuddy, hasUnderBuddy;
    /// <summary>Mirror each new buddy (x beside, y above and below) so that its edges match.</summary>
    public bool reverseScale;
    private float spriteWidthX, spriteWidthY;
    [NoCopy] private Camera? cam;
    [NoCopy] private Transform? myTransform;

    public override void Awake()
    {
        cam = Camera.main;
        myTransform = transform;
    }

    public override void Start()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) { Log.Error($"tiling \"{gameObject.Name}\" needs a sprite renderer"); enabled = false; return; }
        var (min, max) = r.bounds;
        spriteWidthX = max.X - min.X;
        spriteWidthY = max.Y - min.Y;
    }

    public override void Update()
    {
        if (!cam.IsAlive()) cam = Camera.main;
        if (!cam.IsAlive() || spriteWidthX <= 0 || spriteWidthY <= 0) return;
        var c = cam!.transform.Position;
        var p = myTransform!.Position;
        float halfHeight = cam.VisibleHalfHeight;
        if (!hasALeftBuddy || !hasARightBuddy)
        {
            float e = halfHeight * cam.pixelWidth / cam.pixelHeight;
            if (c.X >= p.X + spriteWidthX / 2 - e - offset && !hasARightBuddy) { MakeNewBuddy(1, horizontal: true); hasARightBuddy = true; }
            else if (c.X <= p.X - spriteWidthX / 2 + e + offset && !hasALeftBuddy) { MakeNewBuddy(-1, horizontal: true); hasALeftBuddy = true; }
        }
        if (!hasUpperBuddy || !hasUnderBuddy)
        {
            float e = halfHeight;
            if (c.Y >= p.Y + spriteWidthY / 2 - e - offset && !hasUpperBuddy) { MakeNewBuddy(1, horizontal: false); hasUpperBuddy = true; }
            else if (c.Y <= p.Y - spriteWidthY / 2 + e + offset && !hasUnderBuddy) { MakeNewBuddy(-1, horizontal: false); hasUnderBuddy = true; }
        }
    }

    private void MakeNewBuddy(int d, bool horizontal)
    {
        var p = myTransform!.Position;
        var at = horizontal ? p with { X = p.X + spriteWidthX * d } : p with { Y = p.Y + spriteWidthY * d };
        var buddy = SceneObject.Instantiate(gameObject, at, myTransform.Rotation);
        if (reverseScale)
        {
            var s = buddy.transform.LocalScale;
            buddy.transform.LocalScale = horizontal ? s with { X = -s.X } : s with { Y = -s.Y };
        }
        buddy.transform.SetParent(myTransform.Parent);
        var t = buddy.GetComponent<Tiling>()!;
        if (horizontal)
        {
            if (d > 0) t.hasALeftBuddy = true; else t.hasARightBuddy = true;
        }
        else
        {
            if (d > 0) t.hasUnderBuddy = true; else t.hasUpperBuddy = true;
        }
    }
}
