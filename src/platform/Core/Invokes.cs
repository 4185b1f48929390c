using System.Reflection;

namespace Roomfire.Platform.Core;

/// <summary>Delayed and repeating calls of a component's named operation (no arguments), on game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component target;
        public required MethodInfo method;
        public required string name;
        public float due;
        public float repeat; // < 0: once
        public bool cancelled;
    }

    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    // The call being run, read by one cached delegate (no closure per call).
    private Entry? running;
    private readonly Action<Component> runEntry;

    public InvokeScheduler(Engine engine)
    {
        this.engine = engine;
        runEntry = c => running!.method.Invoke(c, null);
    }

    public void Add(Component target, string name, float delay, float repeat)
    {
        var m = string.IsNullOrEmpty(name) ? null : Resolve(target.GetType(), name);
        if (m == null)
        {
            Log.Error($"{target.GetType().Name} has no operation \"{name}\" without arguments to call");
            return;
        }
        target.invoked = true;
        entries.Add(new Entry { target = target, method = m, name = name, due = engine.Time.GameTime + MathF.Max(0, delay), repeat = repeat });
    }

    public void Cancel(Component target, string? name)
    {
        foreach (var e in entries)
            if (e.target == target && (name == null || e.name == name)) e.cancelled = true;
    }

    public bool IsInvoking(Component target, string name)
    {
        if (name == null) return false;
        foreach (var e in entries)
            if (!e.cancelled && e.target == target && e.name == name) return true;
        return false;
    }

    public void RunDue(float now)
    {
        // Calls added while running wait for the next frame; a repeating call fires at most once per frame.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.target.destroyed) { e.cancelled = true; continue; }
            if (e.due > now + 1e-6f) continue;
            if (!e.target.gameObject.ActiveInHierarchy) continue; // waits while its object is inactive
            if (e.repeat >= 0)
            {
                e.due += MathF.Max(e.repeat, 1e-4f);
                // Behind (object was inactive, or the rate is shorter than a frame): go on from now, no replay.
                if (e.due <= now) e.due = now + MathF.Max(e.repeat, 1e-4f);
            }
            else e.cancelled = true;
            running = e;
            engine.Guard(e.target, runEntry);
        }
        entries.RemoveAll(static e => e.cancelled);
    }

    public void DropDead() => entries.RemoveAll(static e => e.cancelled || e.target.destroyed);

    private static MethodInfo? Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var m)) return m;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
                m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methods[(t, name)] = m;
            return m;
        }
    }
}
