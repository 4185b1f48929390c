using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.UI;

/// <summary>
/// One thing the interface pass draws, in back-to-front order. Rect in view pixels (top-left origin).
/// Images: sprite (or a plain rectangle when null) stretched over the rect, tinted. Texts: aligned in the rect.
/// A clip (view pixels, top-left origin) cuts the item to that rectangle (items of a scrolling list).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind kind,
    RectF rect,
    Color color,
    Sprite? sprite = null,
    string? text = null,
    float fontSize = 24f,
    TextAnchor alignment = TextAnchor.UpperLeft,
    FontAsset? font = null,
    RectF? clip = null);
