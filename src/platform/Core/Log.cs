namespace Roomfire.Platform.Core;

/// <summary>The one log of the process: lines to standard error, or to a sink a host or test sets.</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    // Tests run engines side by side on several threads: a capture holds only its own thread's lines.
    [ThreadStatic] private static Action<string>? threadSink;

    public static void Info(string message) => Write($"[roomfire] {message}");
    public static void Error(string message) => Write($"[roomfire] error: {message}");
    /// <summary>A line exactly as given, with no prefix (lines whose wording is fixed, like the screenshot notice).</summary>
    public static void Line(string message) => Write(message);

    // Whatever a message holds, no control character reaches the terminal (messages quote outside text
    // themselves, with Quote; this catches any that does not).
    private static void Write(string line) => (threadSink ?? Sink)(Quote.Escape(line, keepLineBreaks: true));

    /// <summary>Sends the lines logged on this thread to <paramref name="sink"/> until the result is disposed.</summary>
    public static IDisposable Capture(Action<string> sink)
    {
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    private sealed class Restore(Action<string>? previous) : IDisposable
    {
        public void Dispose() => threadSink = previous;
    }
}
