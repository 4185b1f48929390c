namespace Roomfire.Platform;

/// <summary>The interface: canvases, pointer events to the topmost element, the immediate-mode GUI labels.</summary>
public sealed class UiSystem
{
    internal void Process(Engine e) { }

    /// <summary>Fills <paramref name="items"/> with the interface of every active canvas, back to front, then the GUI pass labels.</summary>
    public void BuildDrawList(Engine e, List<UiDrawItem> items) { }
}

