using System.Numerics;

namespace Roomfire.Platform.UI;

/// <summary>
/// Listeners of an interface event. Code listeners (<see cref="AddListener(Action)"/>) are shared by copies
/// of a template. Calls bound to a component's operation by name (<see cref="AddCall"/>) follow the copy: a
/// target inside the copied tree becomes its copy, as bindings made in a layout tool would.
/// </summary>
public sealed class UiEvent
{
    private sealed class BoundCall
    {
        public Component? target;
        public string method = "";
    }

    private readonly List<Action> listeners = new();
    private readonly List<BoundCall> calls = new();

    public void AddListener(Action listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    /// <summary>Removes the code listeners; calls bound by name stay (as the well-known engines do).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds the public or private parameterless operation <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddCall(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException("a bound call needs an operation name", nameof(methodName));
        calls.Add(new BoundCall { target = target, method = methodName });
    }

    public void RemoveAllCalls() => calls.Clear();

    public int ListenerCount => listeners.Count + calls.Count;

    /// <summary>Runs the bound calls, then the code listeners. A failing listener does not stop the others.</summary>
    public void Invoke()
    {
        foreach (var c in calls.ToArray())
        {
            if (!c.target.IsAlive()) continue;
            var m = c.target!.GetType().GetMethod(c.method,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                Type.EmptyTypes);
            if (m == null) { Log.Error($"{c.target.GetType().Name} has no operation \"{c.method}\" to call"); continue; }
            Run(() => m.Invoke(c.target, null), $"{c.target.GetType().Name}.{c.method}");
        }
        foreach (var l in listeners.ToArray()) Run(l, "listener");
    }

    private static void Run(Action a, string what)
    {
        bool rethrow = Engine.HasCurrent && Engine.Current.HookErrors == HookErrorPolicy.Throw;
        if (rethrow)
        {
            try { a(); }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
            return;
        }
        try { a(); }
        catch (Exception ex) { Log.Error($"interface {what}: {(ex is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : ex)}"); }
    }
}
