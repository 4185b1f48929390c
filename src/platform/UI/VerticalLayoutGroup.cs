using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// Stacks the active children of its object top to bottom: each child's rectangle is anchored to the top of
/// this one, as wide as it (less the padding) unless <see cref="childControlWidth"/> is off, keeping its own
/// height, with <see cref="spacing"/> between them. Inactive children take no room, so a list of copies with no
/// positions of their own (level buttons, some hidden) lays out without gaps. With <see cref="fitHeight"/> the
/// object's own height becomes the stack's, which is what a scrolling list needs of its content.
/// Arranged whenever the interface is laid out (drawing, hits) and by <see cref="Arrange"/>.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float spacing;
    public float paddingTop, paddingBottom, paddingLeft, paddingRight;
    public bool childControlWidth = true;
    public bool fitHeight;

    /// <summary>The height of the stack in reference units after the last arrangement, padding included.</summary>
    public float PreferredHeight { get; private set; }

    public override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float y = paddingTop;
        bool first = true;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].gameObject;
            if (!o.ActiveSelf || o.destroyed) continue;
            var r = o.GetComponent<RectTransform>();
            if (r == null) continue;
            if (!first) y += spacing;
            first = false;
            float h = r.sizeDelta.Y;
            if (childControlWidth)
            {
                Set(r, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
                SetPlace(r, new Vector2((paddingLeft - paddingRight) / 2, -y), new Vector2(-(paddingLeft + paddingRight), h));
            }
            else
            {
                Set(r, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
                SetPlace(r, new Vector2((paddingLeft - paddingRight) / 2, -y), new Vector2(r.sizeDelta.X, h));
            }
            y += float.IsFinite(h) ? MathF.Max(0, h) : 0;
        }
        PreferredHeight = y + paddingBottom;
        if (!fitHeight) return;
        var own = gameObject.GetComponent<RectTransform>();
        if (own == null) return;
        // The span between the anchors counts too: only the part the stack needs is added.
        if (own.anchorMin.Y == own.anchorMax.Y && own.sizeDelta.Y != PreferredHeight) own.sizeDelta = new Vector2(own.sizeDelta.X, PreferredHeight);
    }

    // Writes only what changed: each write would make the rectangle lay itself out again.
    private static void Set(RectTransform r, Vector2 min, Vector2 max, Vector2 pivot)
    {
        if (r.anchorMin != min) r.anchorMin = min;
        if (r.anchorMax != max) r.anchorMax = max;
        if (r.pivot != pivot) r.pivot = pivot;
    }

    private static void SetPlace(RectTransform r, Vector2 at, Vector2 size)
    {
        if (r.anchoredPosition != at) r.anchoredPosition = at;
        if (r.sizeDelta != size) r.sizeDelta = size;
    }
}
