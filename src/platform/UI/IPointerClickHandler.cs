/*
 * Lets a component receive clicks; eligibleForClick turns false once a drag takes the press from
 * another handler.
 */
namespace Roomfire.Platform.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
