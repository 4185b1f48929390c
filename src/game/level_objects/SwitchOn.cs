using System.Numerics;
using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// A wall switch: a use (E or the touch use button) while a character is in its zone toggles every linked door's
/// active state and its own look; with <see cref="once"/> it takes a single use by hand.
/// </summary>
public sealed class SwitchOn : Component
{
    public bool isActive;
    public bool remote;
    public bool once = true;
    public bool translate;
    [NoCopy] private bool reach;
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

    public bool Reach => reach;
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
        if (!((work && reach && pressed) || remote)) return;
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

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsTorso(other)) reach = true;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (IsTorso(other)) reach = false;
    }

    private static bool IsTorso(Collider2D other) => other != null && (other.gameObject.Tag == GameTags.Player || other.gameObject.Tag == GameTags.Enemy);
}
