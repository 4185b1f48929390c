using System.Numerics;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>One list of hook calls shared by every recorder of a test (copies share it too).</summary>
[SharedReference]
internal sealed class HookLog
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    public int Count(string line) => Lines.Count(l => l == line);
    public override string ToString() => string.Join(" ", Lines);
}

/// <summary>Writes "label.Hook" for every hook into the shared log; optional actions run inside hooks.</summary>
internal class Rec : Component
{
    public string label = "?";
    public HookLog? log;
    // AddComponent runs Awake before it returns: the label and log are handed over through these.
    [ThreadStatic] internal static string? nextLabel;
    [ThreadStatic] internal static HookLog? nextLog;

    public Rec()
    {
        if (nextLog == null) return;
        label = nextLabel ?? "?";
        log = nextLog;
        nextLabel = null;
        nextLog = null;
    }
    public Action<Rec>? onAwake, onStart, onUpdate, onLate, onFixed, onDisable, onDestroy;
    /// <summary>Written by creators right after Instantiate; Start copies what it saw.</summary>
    public int setup;
    public int setupSeenInStart = -1;

    void W(string hook) => log?.Add($"{label}.{hook}");

    public override void Awake() { W("Awake"); onAwake?.Invoke(this); }
    public override void OnEnable() => W("OnEnable");
    public override void Start() { setupSeenInStart = setup; W("Start"); onStart?.Invoke(this); }
    public override void FixedUpdate() { W("Fixed"); onFixed?.Invoke(this); }
    public override void Update() { W("Update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() { W("Late"); onLate?.Invoke(this); }
    public override void OnDisable() { W("OnDisable"); onDisable?.Invoke(this); }
    public override void OnDestroy() { W("OnDestroy"); onDestroy?.Invoke(this); }
}

internal static class Kit
{
    public static Rec AddRec(this SceneObject o, HookLog log, string label)
    {
        Rec.nextLabel = label;
        Rec.nextLog = log;
        var r = o.AddComponent<Rec>();
        r.label = label;
        r.log = log;
        return r;
    }

    /// <summary>Collects lines logged on this thread while the scope lasts.</summary>
    public static List<string> CaptureLog(out IDisposable scope)
    {
        var lines = new List<string>();
        scope = Log.Capture(lines.Add);
        return lines;
    }

    public static void Near(float expected, float actual, float tol = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True((expected - actual).Length() <= tol, $"expected {expected}, got {actual}");
}
