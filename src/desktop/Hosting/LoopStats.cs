using System.Diagnostics;
using Roomfire.Platform.Core;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// With ROOMFIRE_STATS=N (seconds), the window logs every N seconds: frames drawn per second, CPU used (all
/// threads, GL's included, in percent of one core), resident memory, the managed heap (live after the last
/// collection, and committed), the C heap (in use and held: software GL keeps its textures and shaders there) and
/// the bytes allocated per frame; and the work of the frames: the longest engine frame (game and engine code),
/// the longest draw (the sprite batch and the GL driver behind it) and how many frames' update and draw together
/// took over 16.7 ms.
/// </summary>
internal sealed class LoopStats
{
    private readonly double every;
    private long started = Stopwatch.GetTimestamp();
    private TimeSpan cpuAtStart;
    private long allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
    private int frames;
    private double updateMs, maxUpdate, maxDraw;
    private int slowFrames;
    private const double FrameBudgetMs = 1000.0 / 60;

    private LoopStats(double every)
    {
        this.every = every;
        cpuAtStart = Environment.CpuUsage.TotalTime;
    }

    public static LoopStats? FromEnvironment()
        => double.TryParse(Environment.GetEnvironmentVariable("ROOMFIRE_STATS"), System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0
            ? new LoopStats(s) : null;

    /// <summary>More facts for the line (the atlas), asked only when a line is written.</summary>
    public Func<string>? Extra { get; set; }

    /// <summary>An engine frame that began at <paramref name="since"/> (a timestamp) has ended.</summary>
    public void Updated(long since)
    {
        double ms = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        updateMs += ms;
        maxUpdate = Math.Max(maxUpdate, ms);
    }

    /// <summary>A draw that began at <paramref name="since"/> has ended; with the updates since the last draw, one frame's work.</summary>
    public void Drawn(long since)
    {
        double draw = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        maxDraw = Math.Max(maxDraw, draw);
        if (updateMs + draw > FrameBudgetMs) slowFrames++;
        updateMs = 0;
        frames++;
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (seconds < every) return;
        var cpu = Environment.CpuUsage.TotalTime;
        double cpuPercent = 100.0 * (cpu - cpuAtStart).TotalSeconds / seconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var gc = GC.GetGCMemoryInfo();
        string native = NativeHeap.Usage() is var (inUse, held) ? $", C heap {Mb(inUse)}/{Mb(held)} MB" : "";
        Log.Info($"stats: {frames / seconds:0.0} fps, CPU {cpuPercent:0}%, RSS {Mb(Resident())} MB, " +
            $"managed heap {Mb(gc.HeapSizeBytes)} MB ({Mb(gc.TotalCommittedBytes)} committed){native}, " +
            $"{(allocated - allocatedAtStart) / Math.Max(1, frames)} bytes allocated per frame, " +
            $"GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (last young pause {YoungPause():0.00} ms), {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled, " +
            $"longest frame {maxUpdate:0.00} ms, longest draw {maxDraw:0.00} ms, {slowFrames} frames over {FrameBudgetMs:0.0} ms{(Extra == null ? "" : ", " + Extra())}");
        frames = slowFrames = 0;
        maxUpdate = maxDraw = 0;
        allocatedAtStart = allocated;
        started = Stopwatch.GetTimestamp();
        cpuAtStart = cpu;
    }

    private static double YoungPause()
    {
        var pauses = GC.GetGCMemoryInfo(GCKind.Ephemeral).PauseDurations;
        return pauses.Length > 0 ? pauses[0].TotalMilliseconds : 0;
    }

    // Read from the kernel: the process class would load (and compile) a library only to measure it.
    private static long Resident()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException) { }
        return Environment.WorkingSet;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
