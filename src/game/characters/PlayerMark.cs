using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Characters;

/// <summary>
/// Shows its ring only under the player, breathing slowly so the eye catches it: with his own green sweats it
/// is how the player finds his character in a crowd.
/// </summary>
public sealed class PlayerMark : Component
{
    [NoCopy] private Character? character;
    [NoCopy] private SpriteRenderer? render;

    public override void Awake()
    {
        character = transform.Parent?.gameObject.GetComponent<Character>();
        render = GetComponent<SpriteRenderer>();
    }

    public override void LateUpdate()
    {
        bool on = character != null && character.isPlayer;
        if (render != null) render.enabled = on;
        if (!on) return;
        // Game time: the ring stands still with the game when paused.
        float s = 1f + 0.07f * MathF.Sin(Time.time * 5f);
        transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
