namespace Roomfire.Platform.Core;

/// <summary>
/// Removal from an unordered list whose items keep their own index in it: the last item fills the hole, so a
/// removal costs the same whatever the list's length.
/// </summary>
internal static class SwapRemoval
{
    /// <summary>Removes the item at <paramref name="index"/>; the item moved into its place is told its new index.</summary>
    public static void SwapRemoveAt<T>(this List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        setIndex(moved, index);
        list.RemoveAt(last);
    }
}
