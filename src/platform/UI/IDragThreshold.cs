namespace Roomfire.Platform.UI;

/// <summary>
/// A drag receiver that wants the pointer to travel some pixels before its drag begins (a scrolling list, so a
/// tap on a button inside it stays a click). The larger of this and the interface's threshold counts.
/// </summary>
public interface IDragThreshold
{
    float DragThresholdPixels { get; }
}
