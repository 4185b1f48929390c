/*
 * Assembles the demo room in code, with Build as the entry point. It sets up the camera, then
 * tiles and rug, ornaments, movers and interface; BuildOrnaments returns the gem's renderer, which
 * BuildInterface needs for its button. After that the components do the work: DemoSpinner turns
 * the ornaments and DemoBouncer keeps the balls and crates moving. Depth comes from sorting orders
 * that must be kept in step across the methods: floor 0, rug 1, movers and shadows 3, gem and
 * arrows 4, walls 5.
 */
using System.Numerics;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Demo;

/// <summary>
/// A small room that shows the engine working: tiled floor and stone walls, bouncing balls and crates with
/// shadows, rotating and mirrored sprites, a title and a button that recolours the gem.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    // Room interior in tiles; the walls go round it.
    private const int Cols = 18, Rows = 9;
    private const float Tile = Content.Levels.LevelMap.TileSize;

    private static readonly Color[] GemColours =
    [
        Color.FromHex(0x4fd1ff), Color.FromHex(0xff5a7a), Color.FromHex(0x8cff6a), Color.FromHex(0xffc840), Color.FromHex(0xc07cff),
    ];

    private static readonly Color[] BallColours =
    [
        Color.FromHex(0xff6b5a), Color.FromHex(0x5ab0ff), Color.FromHex(0x7ee07a), Color.FromHex(0xffd35a), Color.FromHex(0xe07ee0), Color.FromHex(0x6ae0d0),
    ];

    public static void Build(Engine e)
    {
        // SceneObject constructors take no engine, so this one has to be current before the first
        // object is made.
        e.MakeCurrent();
        var camObj = new SceneObject("Main Camera");
        camObj.transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Half the view height: 9 floor rows and 2 wall rows of 32 make 352, and 352 / 2 = 176. It
        // is not computed from Rows or Tile, so a change to either needs a change here.
        cam.orthographicSize = 176f; // the room (11 tiles high) fills the view height
        cam.pixelPerfect = true;
        cam.backgroundColor = Color.FromHex(0x12131a);

        BuildRoom(e);
        var gem = BuildOrnaments();
        BuildMovers(e);
        BuildInterface(gem);
    }

    /// <summary>
    /// Puts the room's centre at the origin: with tiles of 32 the interior runs from -288 to 288
    /// across and from -144 to 144 up.
    /// </summary>
    private static float Left => -Cols * Tile / 2f;
    private static float Bottom => -Rows * Tile / 2f;

    private static void BuildRoom(Engine e)
    {
        var floors = new[] { DemoArt.Floor(0), DemoArt.Floor(1), DemoArt.Floor(2) };
        var walls = new[] { DemoArt.StoneWall(0), DemoArt.StoneWall(1), DemoArt.StoneWall(2), DemoArt.StoneWall(3) };
        var room = new SceneObject("Room");
        // One step beyond the interior on each side gives the ring of walls: 20 x 11 positions, of
        // which 18 x 9 are floor.
        for (int y = -1; y <= Rows; y++)
            for (int x = -1; x <= Cols; x++)
            {
                bool wall = x < 0 || y < 0 || x >= Cols || y >= Rows;
                var tile = room.AddChild(wall ? $"Wall {x},{y}" : $"Floor {x},{y}");
                tile.transform.Position = new Vector3(Left + (x + 0.5f) * Tile, Bottom + (y + 0.5f) * Tile, 0);
                var sr = tile.AddComponent<SpriteRenderer>();
                // The result is used as an index, so the upper bound has to be exclusive. The
                // movers draw from the same generator later, so an extra draw here changes their
                // angles and speeds.
                int pick = e.Random.Range(0, wall ? walls.Length : floors.Length);
                sr.sprite = wall ? walls[pick] : floors[pick];
                sr.sortingOrder = wall ? 5 : 0;
                if (wall)
                {
                    var box = tile.AddComponent<BoxCollider2D>();
                    box.size = new Vector2(Tile, Tile);
                }
            }
        var rug = new SceneObject("Rug");
        rug.transform.Position = new Vector3(0, -8, 0);
        rug.AddComponent<SpriteRenderer>().sprite = DemoArt.Rug(160, 96);
        rug.GetComponent<SpriteRenderer>()!.sortingOrder = 1;
    }

    /// <summary>Rotating and mirrored things that do not collide; returns the gem the button recolours.</summary>
    private static SpriteRenderer BuildOrnaments()
    {
        var gemObj = new SceneObject("Gem");
        gemObj.transform.Position = new Vector3(0, -8, 0);
        gemObj.transform.LocalScale = new Vector3(2, 2, 1);
        var gem = gemObj.AddComponent<SpriteRenderer>();
        gem.sprite = DemoArt.Gem();
        gem.color = GemColours[0];
        gem.sortingOrder = 4;
        gemObj.AddComponent<DemoSpinner>().degreesPerSecond = 45f;

        var arrow = DemoArt.Arrow();
        // The same arrow four times: plain, mirrored by scale, mirrored by flip, and spinning the other way.
        (Vector3 pos, Vector3 scale, bool flipY, float speed, Color tint)[] arrows =
        [
            (new(-200, 70, 0), new(2, 2, 1), false, 90f, Color.FromHex(0xffe08a)),
            (new(200, 70, 0), new(-2, 2, 1), false, 90f, Color.FromHex(0xffe08a)),
            (new(-200, -90, 0), new(2, 2, 1), true, -60f, Color.FromHex(0x9ae6ff)),
            (new(200, -90, 0), new(-2, -2, 1), false, -60f, Color.FromHex(0x9ae6ff)),
        ];
        // A negative scale on one axis mirrors; on both, as in the last entry, it equals a half
        // turn.
        foreach (var a in arrows)
        {
            var o = new SceneObject("Arrow");
            o.transform.Position = a.pos;
            o.transform.LocalScale = a.scale;
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = arrow;
            sr.flipY = a.flipY;
            sr.color = a.tint;
            sr.sortingOrder = 4;
            o.AddComponent<DemoSpinner>().degreesPerSecond = a.speed;
        }
        return gem;
    }

    private static void BuildMovers(Engine e)
    {
        var ball = DemoArt.Ball(16);
        var crate = DemoArt.Crate();
        var ballShadow = DemoArt.Shadow(14, 6);
        var crateShadow = DemoArt.Shadow(16, 6);
        var min = new Vector2(Left, Bottom);
        var max = new Vector2(Left + Cols * Tile, Bottom + Rows * Tile);
        for (int i = 0; i < 10; i++)
        {
            bool isCrate = i % 4 == 3;
            var o = new SceneObject(isCrate ? "Crate" : "Ball");
            // Spreads the starts so that none overlap or touch a wall: columns are 50 apart for
            // bodies 16 wide, the last at -288 + 498 = 210, and rows cycle through -104, -24 and
            // 56.
            float x = Left + 48 + i * 50f, y = Bottom + 40 + (i % 3) * 80f;
            o.transform.Position = new Vector3(x, y, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = isCrate ? crate : ball;
            sr.color = isCrate ? Color.White : BallColours[i % BallColours.Length];
            sr.sortingOrder = 3;

            // Same sorting order, further away: drawn under its owner.
            var shadow = o.AddChild("Shadow");
            // As a child the shadow moves with its owner. The camera sits at z = -10, so z = 1 is
            // the further side.
            shadow.transform.LocalPosition = new Vector3(2, -8, 1);
            var ssr = shadow.AddComponent<SpriteRenderer>();
            ssr.sprite = isCrate ? crateShadow : ballShadow;
            ssr.sortingOrder = 3;

            var body = o.AddComponent<Rigidbody2D>();
            body.bodyType = BodyType.Dynamic;
            float radius;
            if (isCrate)
            {
                o.AddComponent<BoxCollider2D>().size = new Vector2(16, 16);
                radius = 8f;
            }
            else
            {
                o.AddComponent<CircleCollider2D>().radius = 8f;
                radius = 8f;
            }
            float angle = e.Random.Range(0f, 360f);
            float speed = e.Random.Range(70f, 140f);
            // DemoBouncer.Start hands velocity to the body, so the fields have to be filled here,
            // before Start runs. The radius matches half the collider's width.
            var b = o.AddComponent<DemoBouncer>();
            b.velocity = Vec.FromAngle(angle) * speed;
            b.radius = radius;
            b.boxMin = min;
            b.boxMax = max;
        }
    }

    private static void BuildInterface(SpriteRenderer gem)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);

        var title = Text(canvasObj, "Title", "Roomfire engine demo", 40f, new Color(1f, 0.93f, 0.8f), TextAnchor.MiddleCenter);
        Place(title, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(900, 56));
        var hint = Text(canvasObj, "Hint", "F11: full screen", 18f, new Color(0.75f, 0.78f, 0.9f, 0.8f), TextAnchor.MiddleCenter);
        Place(hint, new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(600, 26));

        // The button: a light frame, a dark face, a label.
        var button = canvasObj.AddChild("Button");
        Place(button, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(300, 58));
        var frame = button.AddComponent<UIImage>();
        frame.color = Color.FromHex(0xc9a24a);
        var face = button.AddChild("Face");
        var faceRt = face.AddComponent<RectTransform>();
        faceRt.anchorMin = Vector2.Zero;
        faceRt.anchorMax = Vector2.One;
        // With anchors on the parent's corners the size is relative: 300 x 58 less 6 each way is
        // 294 x 52, which shows 3 units of frame on each side.
        faceRt.sizeDelta = new Vector2(-6, -6);
        var faceImg = face.AddComponent<UIImage>();
        faceImg.color = Color.FromHex(0x2a2f45);
        // Keeps the face from taking the pointer, so that the frame behind it can.
        faceImg.raycastTarget = false;
        var label = Text(button, "Label", "Change colour", 24f, Color.White, TextAnchor.MiddleCenter);
        var labelRt = label.GetComponent<RectTransform>()!;
        labelRt.anchorMin = Vector2.Zero;
        labelRt.anchorMax = Vector2.One;
        labelRt.sizeDelta = Vector2.Zero;

        var ui = button.AddComponent<UIButton>();
        ui.targetGraphic = frame;
        // The gem already shows colour 0, so the first click must give 1. The lambda captures this
        // variable, which is why the count lasts between clicks: 1, 2, 3, 4, 0 and round again.
        int next = 1;
        ui.onClick.AddListener(() =>
        {
            if (!gem.IsAlive()) return;
            gem.color = GemColours[next];
            next = (next + 1) % GemColours.Length;
        });
    }

    private static SceneObject Text(SceneObject parent, string name, string text, float size, Color colour, TextAnchor align)
    {
        var o = parent.AddChild(name);
        // Added here so that callers can set the layout afterwards: Place finds it, and the
        // button's label relies on it being there.
        o.AddComponent<RectTransform>();
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = align;
        return o;
    }

    /// <summary>Anchors and pivots at the same point of the parent, offset by pos, of the given size.</summary>
    private static void Place(SceneObject o, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        // Equal anchors make sizeDelta the actual size, and the matching pivot measures pos from
        // the same edge: anchor (0.5, 1) with y = -20 puts the top edge 20 below the parent's top.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }
}
