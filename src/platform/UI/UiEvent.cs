using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// Listeners of an interface event. Code listeners (<see cref="AddListener(Action)"/>) are shared by copies
/// of a template. Calls bound to a component's operation by name (<see cref="AddCall"/>) follow the copy: a
/// target inside the copied tree becomes its copy, as bindings made in a layout tool would. A bound operation
/// takes no argument or one string, int, float or bool fixed at binding time.
/// </summary>
public sealed class UiEvent
{
    private enum Argument { None, String, Int, Float, Bool }

    // Typed fields, not a boxed object: copies of a template copy the argument like any other value.
    private sealed class BoundCall
    {
        public Component? target;
        public string method = "";
        public Argument kind;
        public string? text;
        public int whole;
        public float number;
        public bool flag;

        public Type[] Parameters => kind switch
        {
            Argument.String => [typeof(string)],
            Argument.Int => [typeof(int)],
            Argument.Float => [typeof(float)],
            Argument.Bool => [typeof(bool)],
            _ => Type.EmptyTypes,
        };

        public object?[]? Values => kind switch
        {
            Argument.String => [text],
            Argument.Int => [whole],
            Argument.Float => [number],
            Argument.Bool => [flag],
            _ => null,
        };
    }

    private readonly List<Action> listeners = new();
    private readonly List<BoundCall> calls = new();

    public void AddListener(Action listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    /// <summary>Removes the code listeners; calls bound by name stay (as the well-known engines do).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds the public or private parameterless operation <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddCall(Component target, string methodName) => Add(target, methodName, new BoundCall());

    /// <summary>Binds the operation <paramref name="methodName"/>(string) of <paramref name="target"/>, called with <paramref name="argument"/>.</summary>
    public void AddCall(Component target, string methodName, string? argument) => Add(target, methodName, new BoundCall { kind = Argument.String, text = argument });
    /// <summary>Binds the operation <paramref name="methodName"/>(int) of <paramref name="target"/>, called with <paramref name="argument"/>.</summary>
    public void AddCall(Component target, string methodName, int argument) => Add(target, methodName, new BoundCall { kind = Argument.Int, whole = argument });
    /// <summary>Binds the operation <paramref name="methodName"/>(float) of <paramref name="target"/>, called with <paramref name="argument"/>.</summary>
    public void AddCall(Component target, string methodName, float argument) => Add(target, methodName, new BoundCall { kind = Argument.Float, number = argument });
    /// <summary>Binds the operation <paramref name="methodName"/>(bool) of <paramref name="target"/>, called with <paramref name="argument"/>.</summary>
    public void AddCall(Component target, string methodName, bool argument) => Add(target, methodName, new BoundCall { kind = Argument.Bool, flag = argument });

    private void Add(Component target, string methodName, BoundCall call)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException("a bound call needs an operation name", nameof(methodName));
        call.target = target;
        call.method = methodName;
        calls.Add(call);
    }

    public void RemoveAllCalls() => calls.Clear();

    public int ListenerCount => listeners.Count + calls.Count;

    /// <summary>Runs the bound calls, then the code listeners. A failing listener does not stop the others.</summary>
    public void Invoke()
    {
        foreach (var c in calls.ToArray())
        {
            if (!c.target.IsAlive()) continue;
            var parameters = c.Parameters;
            var m = c.target!.GetType().GetMethod(c.method,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                parameters);
            if (m == null)
            {
                var shape = parameters.Length == 0 ? "()" : $"({parameters[0].Name})";
                Log.Error($"{c.target.GetType().Name} has no operation \"{c.method}{shape}\" to call");
                continue;
            }
            var values = c.Values;
            Run(() => m.Invoke(c.target, values), $"{c.target.GetType().Name}.{c.method}");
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
