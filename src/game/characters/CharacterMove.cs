using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Characters;

/// <summary>The one movement primitive: a direction and a speed become the body's velocity; legs swing and steps sound while moving.</summary>
public sealed class CharacterMove : Component
{
    [NoCopy] private Character? character;
    private bool idle;

    public override void Awake() => character = GetComponent<Character>();

    /// <summary>Velocity (moveX × speed, moveY × speed) in world units per second; (0, 0) stops and shows the standing pose.</summary>
    public void Move(float moveX, float moveY, float speed)
    {
        var c = character ??= GetComponent<Character>();
        if (c == null) return;
        c.charMovement = new Vector2(moveX * speed, moveY * speed);
        if (c.rb != null)
        {
            c.rb.velocity = c.charMovement;
            c.currentSpeed = c.rb.velocity.Length();
        }
        if (moveX != 0f || moveY != 0f)
        {
            idle = false;
            WalkAnimate(c);
            StepSound(c);
        }
        else if (!idle)
        {
            idle = true;
            if (c.legsRender != null && c.legs != null) c.legsRender.sprite = c.legs.legs[0];
        }
    }

    private static void WalkAnimate(Character c)
    {
        if (c.legs == null) return;
        var frames = c.legs.legs;
        // A one-frame set would step past its end: show nothing new rather than fail.
        if (c.legsRender != null && (uint)c.walkCnt < (uint)frames.Count) c.legsRender.sprite = frames[c.walkCnt];
        c.walkCounter -= Time.deltaTime;
        if (c.walkCounter > 0f) return;
        if (c.walkAnimateReverse)
        {
            c.walkCnt--;
            if (c.walkCnt <= 0) c.walkAnimateReverse = false;
        }
        else
        {
            c.walkCnt++;
            if (c.walkCnt >= c.walkAnimateNumber) c.walkAnimateReverse = true;
        }
        c.walkCounter = c.walkTimer;
    }

    private static void StepSound(Character c)
    {
        if (c.stepCounter > 0f)
        {
            c.stepCounter -= Time.deltaTime;
            return;
        }
        c.stepCounter = c.stepTimer;
        if (c.steps.Count == 0) return;
        Sound.PlaySound(c.steps[Rng.Range(0, 4)], c.steps, c.stepsObj);
    }
}
