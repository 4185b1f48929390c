/*
 * Builds object templates and fits interface components onto objects. The helpers keep no state:
 * Simple and SpriteTemplate create a new template, while the others change the object they are
 * given.
 */
using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Content;

/// <summary>Small builders every area's templates use.</summary>
internal static class TemplateParts
{
    public static SceneObject Simple(string name, string tag, Action<SceneObject> fill)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = tag;
        // Runs after the tag is set, so the callback can read or replace it.
        fill(o);
        return o;
    }

    /// <summary>Copies made and removed many times a second (shots, flashes, hit effects) are reused.</summary>
    public static SceneObject Pooled(SceneObject template)
    {
        // Marks the template itself, not a copy, and hands it back so calls can be nested.
        template.PoolCopies = true;
        return template;
    }

    public static SceneObject SpriteTemplate(string name, Sprite sprite, int order)
    {
        var o = SceneObject.CreateTemplate(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return o;
    }

    // Interface parts.

    public static RectTransform Rect(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        // Reuses an existing RectTransform, so a repeated call overwrites the layout.
        var r = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        // With both anchors on one point nothing stretches with the parent, so a sizeDelta of
        // (200, 40) means exactly 200 by 40.
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    public static UIImage Image(SceneObject o, Sprite? sprite, Color color, bool takesPointer = false)
    {
        var i = o.AddComponent<UIImage>();
        i.sprite = sprite;
        i.color = color;
        // The white pixel must stretch into a flat block of any shape; other sprites keep their
        // proportions.
        i.preserveAspect = sprite != null && sprite != GameArt.WhitePixel;
        i.raycastTarget = takesPointer;
        return i;
    }

    public static UIText Text(SceneObject o, string text, float size, TextAnchor align, Color color)
    {
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        return t;
    }
}
