/*
 * Start builds one child object with a sprite renderer per flame, and Update counts down and
 * re-rolls the whole set together through Flicker. With no pictures, the renderer array stays
 * empty and Update does nothing.
 */
using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Keeps a few flames dancing over a burning spot: each flame changes picture and size now and then.</summary>
public sealed class FlameFlicker : Component
{
    public Sprite[] flames = Array.Empty<Sprite>();
    public int count = 4;
    public float radius = 9f;
    public float period = 0.09f;
    [NoCopy] private SpriteRenderer[] shown = Array.Empty<SpriteRenderer>();
    [NoCopy] private float counter;

    public override void Start()
    {
        if (flames.Length == 0) return;
        shown = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var o = gameObject.AddChild("flame" + i);
            var r = o.AddComponent<SpriteRenderer>();
            r.sortingOrder = 30;
            shown[i] = r;
        }
        Flicker();
    }

    public override void Update()
    {
        if (shown.Length == 0) return;
        counter -= Time.deltaTime;
        if (counter > 0f) return;
        // Restarts from the full period without carrying the overshoot, so a frame longer than the
        // period still gives one flicker.
        counter = period;
        Flicker();
    }

    private void Flicker()
    {
        foreach (var r in shown)
        {
            r.sprite = flames[Rng.Range(0, flames.Length)];
            var t = r.transform;
            // The vertical range is squashed: a radius of 9 spreads flames 9 units sideways but
            // 6.3 up or down.
            t.LocalPosition = new System.Numerics.Vector3(Rng.Range(-radius, radius), Rng.Range(-radius, radius) * 0.7f, 0);
            float s = Rng.Range(0.9f, 1.6f);
            t.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }
    }
}
