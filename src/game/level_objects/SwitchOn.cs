using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// A wall switch: a use (E or the touch use button) while the player is in its zone toggles every linked door's
/// active state and its own look; with <see cref="once"/> it takes a single use by hand.
/// </summary>
/// <remarks>
/// The zone counts the characters in it, each side apart: one flag for everyone let the first of two to leave
/// clear it, and let the player's key work the switch from anywhere while an enemy stood at it.
/// </remarks>
public sealed class SwitchOn : Component
{
    public bool isActive;
    public bool remote;
    public bool once = true;
    public bool translate;
    [NoCopy] private int playersIn, enemiesIn;
    private bool work = true;
    public Sprite? onSprite;
    public Sprite? offSprite;
    [NoCopy] private SpriteRenderer? render;
    public List<OpenDoor> doors = new();
    public Sound onSound = new();
    [NoCopy] private Sound[] snd = Array.Empty<Sound>();
    [NoCopy] private SceneObject?[] sobj = Array.Empty<SceneObject?>();

    public static readonly Color IndicatorOff = new(1, 0, 0, 1);
    public static readonly Color IndicatorOn = new(0, 1, 0, 1);

    /// <summary>A character of either side is in the zone.</summary>
    public bool Reach => playersIn + enemiesIn > 0;
    /// <summary>The player is in the zone: only then does the use input work the switch.</summary>
    public bool PlayerReach => playersIn > 0;
    public bool Work => work;

    public override void Awake()
    {
        snd = new[] { onSound };
        sobj = new SceneObject?[1];
        Sound.Init(snd, transform, sobj);
        foreach (var d in doors)
            if (d.IsAlive()) d.isActive = false;
        render = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        bool pressed = Input.GetKeyDown(Key.E) || TouchButtons.use;
        if (!((work && playersIn > 0 && pressed) || remote)) return;
        remote = false;
        if (once) work = !work;
        TouchButtons.use = false;
        Sound.PlaySound(onSound, snd, sobj);
        foreach (var d in doors)
            if (d.IsAlive()) d.isActive = !d.isActive;

        isActive = !isActive;
        // The sound object is appended after the indicator, so child 0 stays the indicator.
        var indicator = transform.ChildCount > 0 ? transform.GetChild(0) : null;
        var light = indicator?.gameObject.GetComponent<SpriteRenderer>();
        float shift;
        if (!isActive)
        {
            if (render != null) render.sprite = offSprite;
            if (light != null) light.color = IndicatorOff;
            shift = -2f;
        }
        else
        {
            if (render != null) render.sprite = onSprite;
            if (light != null) light.color = IndicatorOn;
            shift = 2f;
        }
        if (translate && indicator != null) indicator.Position += new Vector3(shift, 0, 0);
    }

    public override void OnTriggerEnter2D(Collider2D other) => Count(other, +1);

    public override void OnTriggerExit2D(Collider2D other) => Count(other, -1);

    // The engine sends one exit for every enter, also when a character dies or is removed in the zone.
    private void Count(Collider2D other, int step)
    {
        if (other == null) return;
        if (other.gameObject.Tag == GameTags.Player) playersIn = Math.Max(0, playersIn + step);
        else if (other.gameObject.Tag == GameTags.Enemy) enemiesIn = Math.Max(0, enemiesIn + step);
    }
}
