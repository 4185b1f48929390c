/*
 * Lets a component follow a drag; delta covers one frame, position minus pressPosition the whole
 * travel.
 */
namespace Roomfire.Platform.UI;

public interface IDragHandler { void OnDrag(PointerEventData eventData); }
