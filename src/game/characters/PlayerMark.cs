using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// Shows its ring only under the player. Both sides wear the same random clothes, so in a crowd the ring is how
/// the player finds his own character.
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
        if (render != null) render.enabled = character != null && character.isPlayer;
    }
}
