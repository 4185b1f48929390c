namespace Roomfire.Platform.Core;

/// <summary>
/// The project's 32 named layers. One registry for the process: layer names are project settings, like tags.
/// Defining a name twice at the same index is allowed; at another index it is rejected.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] names = new string?[Count];
    private static readonly object gate = new();

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static void Define(int index, string name)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"layer index must be 0..{Count - 1}");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (gate)
        {
            for (int i = 0; i < Count; i++)
                if (i != index && names[i] == name)
                    throw new InvalidOperationException($"layer name \"{name}\" is already layer {i}");
            if (names[index] != null && names[index] != name)
                throw new InvalidOperationException($"layer {index} is already named \"{names[index]}\"");
            names[index] = name;
        }
    }

    /// <summary>Index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1; // unnamed slots are null, not a match
        lock (gate)
            for (int i = 0; i < Count; i++)
                if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int index) => index >= 0 && index < Count ? names[index] ?? "" : "";

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int bits = 0;
        if (layerNames == null) return new LayerMask(0);
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}
