/*
 * Tells which button pressed; UIButton clicks only for Left.
 */
namespace Roomfire.Platform.UI;

/// <summary>
/// Left is zero, hence the unset default.
/// </summary>
public enum PointerButton { Left, Right, Middle }
