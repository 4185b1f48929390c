/*
 * Hurt tints the sprites and sets flashLeft; Update counts it down and turns them white again. For
 * the player, Hurt also hands the receiver's hitFrom to the hit cue. Died starts no flash.
 */
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Characters;

/// <summary>
/// What a hit feels like: the hurt character's sprites flash for a moment; when the player is hit the view jolts
/// and the screen edge towards the shooter glows red, and his death starts the death beat.
/// </summary>
public sealed class HitFeedback : Component
{
    public Color flashColor = new(1f, 0.45f, 0.4f, 1f);
    public float flashSeconds = 0.08f;
    public float hitShake = 2.5f, hitShakeSeconds = 0.12f;
    public float deathShake = 6f, deathShakeSeconds = 0.35f;
    [NoCopy] private Character? character;
    [NoCopy] private Damage? receiver;
    [NoCopy] private float flashLeft;

    public override void Start()
    {
        character = GetComponent<Character>();
        receiver = GetComponent<Damage>();
    }

    public void Hurt(bool isPlayer)
    {
        // A hit during a flash restarts the full time instead of adding to it.
        flashLeft = flashSeconds;
        Tint(flashColor);
        var from = receiver?.hitFrom ?? System.Numerics.Vector2.Zero;
        // Cleared once read, for enemies too, so a later hit that sets no hitFrom does not reuse
        // this one.
        if (receiver != null) receiver.hitFrom = System.Numerics.Vector2.Zero;
        if (!isPlayer) return;
        Shake(hitShake, hitShakeSeconds);
        var ui = UICtrl.ui;
        if (ui.IsAlive() && ui!.hitCue != null) ui.hitCue.Show(from);
    }

    public void Died(bool isPlayer)
    {
        if (!isPlayer) return;
        Shake(deathShake, deathShakeSeconds);
        var ui = UICtrl.ui;
        if (ui.IsAlive() && ui!.deathBeat != null) ui.deathBeat.Play();
    }

    private static void Shake(float amount, float seconds)
    {
        if (ViewJolt.jolt.IsAlive()) ViewJolt.jolt!.Kick(amount, seconds);
    }

    public override void Update()
    {
        if (flashLeft > 0f)
        {
            flashLeft -= Time.deltaTime;
            // Runs once per flash, on the frame that uses up the time: 0.08 s at 0.03 s a frame
            // leaves 0.05, 0.02, then -0.01. White replaces whatever colour the renderers had
            // before the hit.
            if (flashLeft <= 0f) Tint(Color.White);
        }
    }

    private void Tint(Color c)
    {
        if (character == null) return;
        if (character.bodyRender != null) character.bodyRender.color = c;
        if (character.headRender != null) character.headRender.color = c;
        if (character.legsRender != null) character.legsRender.color = c;
    }
}
