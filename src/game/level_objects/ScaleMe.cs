using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>Grows a sprite from twice its size by 0.8 a step until it reaches 8 (it stops at 8.4).</summary>
public sealed class ScaleMe : Component
{
    private float timer = 0.01f;
    private float counter;
    private float multiplayer = 0.8f;

    public override void Start()
    {
        counter = timer;
        transform.LocalScale = new Vector3(2, 2, 0);
    }

    public override void Update()
    {
        var s = transform.LocalScale;
        if (s.X >= 8f) { enabled = false; return; }
        if (counter > 0f) { counter -= Time.deltaTime; return; }
        counter = timer;
        transform.LocalScale = new Vector3(s.X + multiplayer, s.Y + multiplayer, 0);
    }
}
