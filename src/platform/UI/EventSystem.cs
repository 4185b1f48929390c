namespace Roomfire.Platform.UI;

/// <summary>Static view of the running engine's interface events.</summary>
public static class EventSystem
{
    /// <summary>The pointer is over a raycast target of an active canvas.</summary>
    public static bool IsPointerOverUI => Engine.Current.Ui.IsPointerOverUI;

    /// <summary>The press in progress, or null.</summary>
    public static PointerEventData? CurrentPress => Engine.Current.Ui.CurrentPress;
}
