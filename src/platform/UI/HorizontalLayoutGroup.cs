using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// Lines up the active children of its object left to right, the whole line centred in this rectangle, each
/// child keeping its own size, with <see cref="spacing"/> between them. Inactive children take no room, so a
/// row whose buttons come and go (a developer's button, one shown only on some platforms) stays centred.
/// Arranged whenever the interface is laid out (drawing, hits) and by <see cref="Arrange"/>.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float spacing;

    /// <summary>The width of the line in reference units after the last arrangement.</summary>
    public float PreferredWidth { get; private set; }

    public override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var children = transform.Children;
        float total = 0;
        int shown = 0;
        for (int i = 0; i < children.Count; i++)
            if (Shown(children[i].gameObject) is { } r)
            {
                total += Width(r);
                shown++;
            }
        if (shown > 1) total += spacing * (shown - 1);
        PreferredWidth = total;
        float x = -total / 2;
        for (int i = 0; i < children.Count; i++)
        {
            if (Shown(children[i].gameObject) is not { } r) continue;
            float w = Width(r);
            var centre = new Vector2(0.5f, 0.5f);
            if (r.anchorMin != centre) r.anchorMin = centre;
            if (r.anchorMax != centre) r.anchorMax = centre;
            if (r.pivot != centre) r.pivot = centre;
            var at = new Vector2(x + w / 2, 0);
            if (r.anchoredPosition != at) r.anchoredPosition = at;
            x += w + spacing;
        }
    }

    private static RectTransform? Shown(SceneObject o) => o.ActiveSelf && !o.destroyed ? o.GetComponent<RectTransform>() : null;

    private static float Width(RectTransform r) => float.IsFinite(r.sizeDelta.X) ? MathF.Max(0, r.sizeDelta.X) : 0;
}
