/*
 * Tells whether a UiDrawItem is an image or a text.
 */
namespace Roomfire.Platform.UI;

public enum UiDrawKind { Image, Text }
