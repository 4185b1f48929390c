using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.Platform.Hosting;

/// <summary>
/// Runs scenes with no window, GPU or audio device: fixed 1/60 s frames, input from a script. Errors of set-up
/// (bad input file, unknown scene) throw before the first frame with a message fit for the user.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static HeadlessResult Run(HeadlessOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.Frames < 0) throw new ArgumentOutOfRangeException(nameof(o), $"frames must be 0 or more, not {o.Frames}");
        var engine = new Engine(o.Seed, audioDevice: false);
        if (o.InputFile != null) InputScript.Load(o.InputFile, engine.Input);
        o.Setup(engine);
        if (o.Scene != null)
        {
            if (!engine.Scenes.Contains(o.Scene)) throw new InvalidOperationException(engine.Scenes.DescribeUnknown(o.Scene));
            engine.Scenes.LoadNow(o.Scene);
        }

        // Reserve for ordinary runs only: a huge count (or one the game cuts short by quitting) grows as it goes.
        var ms = new List<double>(Math.Min(o.Frames, 100_000));
        for (int i = 0; i < o.Frames && !engine.QuitRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        var sorted = ms.OrderBy(x => x).ToArray();
        double median = Median(sorted), p99 = Percentile(sorted, 0.99);
        var extra = o.ExtraSummary?.Invoke(engine) ?? [];
        string json = Summary(ms.Count, engine.Time.GameTime, engine.Scenes.ActiveName, engine.ObjectCount, median, p99, extra);
        if (o.DumpFile != null) SceneDump.Write(engine, o.DumpFile);

        return new HeadlessResult
        {
            Engine = engine, Frames = ms.Count, GameTime = engine.Time.GameTime, Scene = engine.Scenes.ActiveName,
            Objects = engine.ObjectCount, FrameMs = ms, MedianMs = median, P99Ms = p99, Json = json,
        };
    }

    private static double Median(double[] sorted)
    {
        if (sorted.Length == 0) return 0;
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    /// <summary>Nearest rank: the smallest value with at least the fraction <paramref name="p"/> of values at or below it.</summary>
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static readonly HashSet<string> BuiltIn = ["frames", "gameTime", "scene", "objects", "msPerFrame"];

    internal static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        MaxDepth = 16,
    };

    private static string Summary(int frames, float gameTime, string scene, int objects, double median, double p99,
        IEnumerable<KeyValuePair<string, object?>> extra)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("gameTime", Math.Round(gameTime, 4));
            w.WriteString("scene", scene);
            w.WriteNumber("objects", objects);
            w.WriteStartObject("msPerFrame");
            w.WriteNumber("median", Math.Round(median, 3));
            w.WriteNumber("p99", Math.Round(p99, 3));
            w.WriteEndObject();
            var seen = new HashSet<string>(BuiltIn);
            foreach (var (key, value) in extra)
            {
                if (string.IsNullOrEmpty(key) || !seen.Add(key)) { Log.Error($"summary key \"{key}\" is empty or given twice; left out"); continue; }
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Vectors as arrays (like the scene dump); anything else through the serializer, or its text when that fails.</summary>
    internal static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case Vector2 v: WriteFloats(w, v.X, v.Y); return;
            case Vector3 v: WriteFloats(w, v.X, v.Y, v.Z); return;
            case float f: WriteFloat(w, f); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); return;
        }
        string text;
        try { text = JsonSerializer.Serialize(value, value.GetType(), ValueOptions); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        w.WriteRawValue(text, skipInputValidation: true);
    }

    /// <summary>A compact array on one line, also in indented documents.</summary>
    internal static void WriteFloats(Utf8JsonWriter w, params float[] values)
        => w.WriteRawValue("[" + string.Join(",", values.Select(FloatText)) + "]", skipInputValidation: true);

    private static string FloatText(float f)
        => float.IsFinite(f)
            ? Math.Round((double)f, 4).ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            : "\"" + f.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"";

    // Rounded so a dump reads 12.5 rather than 12.500001; NaN and infinities as strings (JSON has no such numbers).
    internal static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(Math.Round((double)f, 4));
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
