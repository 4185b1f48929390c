using Roomfire.Platform.Core;

namespace Roomfire.Platform.Hosting;

/// <summary>
/// Keeps the window alive when a step of its loop throws (a scene builder, the renderer, a window change):
/// the error is logged and the loop goes on with the next step. The same error repeated every frame is
/// logged the first time and then only at 10, 100, 1000... repeats, so the log stays readable.
/// </summary>
public sealed class LoopGuard
{
    private string? lastError;
    private long repeats;

    /// <summary>Steps that threw since the start.</summary>
    public long Failures { get; private set; }

    /// <summary>Runs <paramref name="step"/>; false when it threw (already logged).</summary>
    public bool Run(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception ex)
        {
            Failures++;
            string key = $"{what}|{ex.GetType().FullName}|{ex.Message}";
            if (key != lastError)
            {
                lastError = key;
                repeats = 0;
                Log.Error($"{what} failed, the game goes on: {ex}");
            }
            else if (IsPowerOfTen(++repeats))
                Log.Error($"{what} failed again ({repeats} more times): {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    private static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
