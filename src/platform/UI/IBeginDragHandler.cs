/*
 * Lets a component receive the start of a drag, sharing the press's one PointerEventData instance.
 */
namespace Roomfire.Platform.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
