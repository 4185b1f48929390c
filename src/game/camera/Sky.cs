/*
 * Fades between two sprites that swap roles: currentClr tells which one fades out next, 0 for clr1
 * and 1 for clr2. Update alternates between a pause counted by counter and a fade paced by
 * changeCounter, and when a fade ends the hidden sprite is loaded with the next colour.
 */
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Cross-fades two layered sky sprites through a cycle of colours: a pause of <see cref="timer"/> seconds, then
/// 101 fade steps at most one per <see cref="changeTimer"/>, and the colour that faded out takes the next one.
/// </summary>
public sealed class Sky : Component
{
    public List<Color> clrs = new();
    public SpriteRenderer? clr1, clr2;
    private int colorCounter;
    private float timer = 3f;
    private float counter;
    private int currentClr;
    private bool changing;
    private float changeTimer = 0.01f;
    private float changeCounter;
    private float minus = 1f;
    private float plus;

    public override void Start()
    {
        if (clrs.Count < 2 || clr1 == null || clr2 == null)
        {
            Log.Error($"sky \"{gameObject.Name}\" needs two sprites and at least two colours");
            // Update uses both sprites without null checks, so the component must not run after
            // this.
            enabled = false;
            return;
        }
        counter = timer;
        clr1.color = clrs[colorCounter];
        colorCounter++;
        clr2.color = WithAlpha(clrs[colorCounter], 0f);
        minus = 1f;
        plus = 0f;
    }

    public override void Update()
    {
        if (!changing)
        {
            if (counter > 0) counter -= Time.deltaTime;
            else { changing = true; counter = timer; }
            return;
        }
        // A waiting frame returns without a step, so at 0.02 seconds a frame a step falls on every
        // second frame and the fade takes about 4 seconds.
        if (changeCounter > 0) { changeCounter -= Time.deltaTime; return; }
        changeCounter = changeTimer;
        if (currentClr == 0) { SetAlpha(clr1!, minus); SetAlpha(clr2!, plus); }
        else { SetAlpha(clr1!, plus); SetAlpha(clr2!, minus); }
        minus -= 0.01f;
        plus += 0.01f;
        if (minus < 0 || plus > 1)
        {
            changing = false;
            minus = 1f;
            plus = 0f;
            colorCounter++;
            // With three colours the sprites start on 0 and 1; the first fade loads colour 2 into
            // clr1, the second wraps to 0 for clr2.
            if (colorCounter >= clrs.Count) colorCounter = 0;
            var faded = currentClr == 0 ? clr1! : clr2!;
            faded.color = WithAlpha(clrs[colorCounter], 0f);
            currentClr = currentClr == 0 ? 1 : 0;
        }
    }

    private static void SetAlpha(SpriteRenderer r, float a) => r.color = WithAlpha(r.color, a);

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
