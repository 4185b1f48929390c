using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Platform.UI;

public sealed partial class UiSystem
{
    private UIButton? selected;
    private Vector2 lastStick;

    /// <summary>The pad button that clicks the chosen button.</summary>
    public PadButton SubmitButton { get; set; } = PadButton.A;

    /// <summary>The button the pad's navigation has chosen, or null (no pad, or nothing chosen yet).</summary>
    public UIButton? Selected => selected;

    /// <summary>
    /// Pad navigation: a D-pad press or a push of the left stick chooses a button, starting from the topmost and
    /// then the nearest one that way; <see cref="SubmitButton"/> clicks it (and that press is not also a key
    /// bound to the button). Only buttons a pointer could click take part: navigable, shown, interactable, seen
    /// (not fully transparent) and not covered at their centre, so a menu over the game keeps the choice among
    /// its own buttons. Without a pad nothing is chosen.
    /// </summary>
    private void Navigate(Engine e)
    {
        var input = e.Input;
        if (!input.PadConnected)
        {
            Select(null);
            lastStick = Vector2.Zero;
            return;
        }
        var dir = Direction(input);
        if (selected != null && !Clickable(selected, out _)) Select(null);
        if (dir != Vector2.Zero)
        {
            var candidates = Candidates();
            Select(selected == null ? Topmost(candidates) : Nearest(candidates, selected, dir) ?? selected);
        }
        if (selected != null && input.GetPadButtonDown(SubmitButton))
        {
            // The press is the interface's: a key bound to the same button does not also go down this frame.
            input.ConsumePadButtonDown(SubmitButton);
            e.Guard(selected, static b => ((UIButton)b).Submit());
        }
    }

    private Vector2 Direction(InputState input)
    {
        if (input.GetPadButtonDown(PadButton.DPadUp)) return Vector2.UnitY;
        if (input.GetPadButtonDown(PadButton.DPadDown)) return -Vector2.UnitY;
        if (input.GetPadButtonDown(PadButton.DPadLeft)) return -Vector2.UnitX;
        if (input.GetPadButtonDown(PadButton.DPadRight)) return Vector2.UnitX;
        // The stick counts once each time it is pushed past half way.
        var stick = input.PadLeftStick;
        bool was = lastStick.Length() >= 0.5f, now = stick.Length() >= 0.5f;
        lastStick = stick;
        if (!now || was) return Vector2.Zero;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    private void Select(UIButton? b)
    {
        if (selected == b) return;
        if (selected.IsAlive()) selected!.SetSelected(false);
        selected = b;
        if (b == null) return;
        b.SetSelected(true);
        if (ListOf(b.gameObject) is { } list && b.gameObject.GetComponent<RectTransform>() is { } rt) list.ScrollIntoView(rt);
    }

    /// <summary>Every clickable button with its centre in view pixels (bottom-left origin, y up).</summary>
    private List<(UIButton b, Vector2 at)> Candidates()
    {
        var found = new List<(UIButton, Vector2)>();
        var seen = new HashSet<UIButton>();
        CollectVisible();
        var snapshot = visible.ToArray();
        foreach (var (g, _, _, _) in snapshot)
        {
            var b = g.gameObject.GetComponent<UIButton>();
            if (b == null || !seen.Add(b)) continue;
            if (Clickable(b, out var at)) found.Add((b, at));
        }
        return found;
    }

    private bool Clickable(UIButton b, out Vector2 at)
    {
        at = default;
        if (!b.IsAlive() || !b.isActiveAndEnabled || !b.interactable || !b.navigable || !b.Visible) return false;
        var rt = b.gameObject.GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt == null || canvas == null) return false;
        var r = rt.GetCanvasRect();
        if (r.width <= 0 || r.height <= 0) return false;
        at = r.center * canvas.ScaleFactor;
        // In a scrolling list an item may lie outside the viewport: it counts when the list itself can be seen
        // there, and choosing it scrolls it into view.
        var list = ListOf(b.gameObject);
        if (list != null)
        {
            var view = list.gameObject.GetComponent<RectTransform>();
            if (view == null) return false;
            var v = view.GetCanvasRect();
            var probe = new Vector2(Math.Clamp(r.center.X, v.xMin, v.xMax), Math.Clamp(r.center.Y, v.yMin + Math.Min(r.height, v.height) / 2, v.yMax - Math.Min(r.height, v.height) / 2)) * canvas.ScaleFactor;
            var over = Raycast(probe);
            return over != null && over.transform.IsChildOf(list.transform);
        }
        var hit = Raycast(at);
        return hit != null && FindHandler<IPointerClickHandler>(hit.gameObject) == b.gameObject;
    }

    /// <summary>The nearest active scrolling list up from the object, or null.</summary>
    private static ScrollRect? ListOf(SceneObject o)
    {
        for (var t = o.transform.Parent; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled) return sr;
        return null;
    }

    private static UIButton? Topmost(List<(UIButton b, Vector2 at)> all)
    {
        UIButton? best = null;
        var bestAt = Vector2.Zero;
        foreach (var (b, at) in all)
            if (best == null || at.Y > bestAt.Y + 0.5f || (MathF.Abs(at.Y - bestAt.Y) <= 0.5f && at.X < bestAt.X)) (best, bestAt) = (b, at);
        return best;
    }

    /// <summary>The candidate ahead in <paramref name="dir"/>, preferring those in line with the current one.</summary>
    private static UIButton? Nearest(List<(UIButton b, Vector2 at)> all, UIButton from, Vector2 dir)
    {
        var origin = all.FirstOrDefault(c => c.b == from).at;
        if (!all.Any(c => c.b == from)) return Topmost(all);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, at) in all)
        {
            if (b == from) continue;
            var d = at - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }
}
