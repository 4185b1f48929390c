using System.Text;
using System.Text.Json;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Hosting;

/// <summary>
/// The scene tree as JSON, for inspecting headless runs: every live root object in creation order, each with
/// name, tag, layer (index and name), active flags, world position [x, y, z], world rotation (degrees), local
/// scale, component type names and children (in child order).
/// </summary>
public static class SceneDump
{
    /// <summary>Levels of the tree written; deeper children are counted in "childrenLeftOut" (the writer recurses).</summary>
    public const int MaxTreeDepth = 1000;
    // Each level of the tree takes two levels of JSON (the object and its children array).
    private const int MaxWriterDepth = 2 * MaxTreeDepth + 16;

    public static string ToJson(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, MaxDepth = MaxWriterDepth }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveName);
            w.WriteNumber("sceneIndex", engine.Scenes.ActiveIndex);
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("gameTime", Math.Round(engine.Time.GameTime, 4));
            w.WriteStartArray("roots");
            foreach (var o in engine.Objects)
                if (!o.IsDestroyed && o.transform.Parent == null) WriteObject(w, o, 1);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes <see cref="ToJson"/> to <paramref name="path"/> (its folder must exist). Failures throw <see cref="IOException"/> naming the file.</summary>
    public static void Write(Engine engine, string path)
    {
        string json = ToJson(engine);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            // A mistyped folder is a mistake to report, not a folder to make.
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new IOException($"the folder {dir} does not exist");
            File.WriteAllText(path, json + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot write the scene dump {path}: {ex.Message}", ex);
        }
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o, int depth)
    {
        var t = o.transform;
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteStartObject("layer");
        w.WriteNumber("index", o.Layer);
        w.WriteString("name", Layers.LayerToName(o.Layer));
        w.WriteEndObject();
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        w.WritePropertyName("position");
        var p = t.Position;
        HeadlessRunner.WriteFloats(w, p.X, p.Y, p.Z);
        w.WritePropertyName("rotation");
        HeadlessRunner.WriteFloat(w, t.Rotation);
        w.WritePropertyName("scale");
        var s = t.LocalScale;
        HeadlessRunner.WriteFloats(w, s.X, s.Y, s.Z);
        w.WritePropertyName("components");
        // One line, like the vectors: a dump of a few hundred objects stays readable.
        w.WriteRawValue(JsonSerializer.Serialize(o.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType().Name).ToArray()), skipInputValidation: true);
        w.WriteStartArray("children");
        int leftOut = 0;
        foreach (var ch in t.Children)
        {
            if (ch.gameObject.IsDestroyed) continue;
            if (depth < MaxTreeDepth) WriteObject(w, ch.gameObject, depth + 1);
            else leftOut++;
        }
        w.WriteEndArray();
        if (leftOut > 0) w.WriteNumber("childrenLeftOut", leftOut);
        w.WriteEndObject();
    }
}
