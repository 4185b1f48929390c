namespace Roomfire.Platform.Core;

/// <summary>
/// Frame time. DeltaTime is the capped real frame time times the time scale (the fixed step inside FixedUpdate);
/// GameTime sums it; RealTimeSinceStartup never stops. With TimeScale 0 no physics step runs.
/// </summary>
public sealed class TimeState
{
    private float fixedDelta = 0.02f, maxDelta = 0.1f;
    private int maxSteps = 5;

    /// <summary>Seconds per physics step; only positive values are taken.</summary>
    public float FixedDeltaTime
    {
        get => fixedDelta;
        set { if (value > 0 && float.IsFinite(value)) fixedDelta = value; else Log.Error($"fixed step {value} refused: must be a positive number of seconds"); }
    }

    /// <summary>Longest real frame time taken into account (a stall does not become a leap); only positive values are taken.</summary>
    public float MaxDeltaTime
    {
        get => maxDelta;
        set { if (value > 0 && !float.IsNaN(value)) maxDelta = value; else Log.Error($"longest frame time {value} refused: must be a positive number of seconds"); }
    }

    /// <summary>Cap on physics steps in one frame; at least 1.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => maxSteps;
        set { if (value >= 1) maxSteps = value; else Log.Error($"physics step cap {value} refused: must be at least 1"); }
    }

    private float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0 && float.IsFinite(value) ? value : 0;
    }

    private float frameDelta;
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    // Summed in double: a float sum of 1/60 s frames drifts by seconds within an hour.
    private double gameTime, realTime;
    public float GameTime => (float)gameTime;
    public float RealTimeSinceStartup => (float)realTime;
    public int FrameCount => frameCount;

    internal float accumulator;
    internal bool inFixedStep;
    internal int frameCount;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0) || float.IsPositiveInfinity(realDelta)) realDelta = 0;
        realTime += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        frameDelta = UnscaledDeltaTime * timeScale;
        gameTime += frameDelta;
    }
}
