namespace Roomfire.Platform;

/// <summary>
/// Frame time. DeltaTime is the capped real frame time times the time scale (the fixed step inside FixedUpdate);
/// GameTime sums it; RealTimeSinceStartup never stops. With TimeScale 0 no physics step runs.
/// </summary>
public sealed class TimeState
{
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest real frame time taken into account (a stall does not become a leap).</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    private float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private float frameDelta;
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float GameTime { get; private set; }
    public float RealTimeSinceStartup { get; private set; }
    public int FrameCount => frameCount;

    internal float accumulator;
    internal bool inFixedStep;
    internal int frameCount;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        RealTimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        frameDelta = UnscaledDeltaTime * timeScale;
        GameTime += frameDelta;
    }
}

/// <summary>Static view of the running engine's time, for game code.</summary>
public static class Time
{
    public static float deltaTime => Engine.Current.Time.DeltaTime;
    public static float unscaledDeltaTime => Engine.Current.Time.UnscaledDeltaTime;
    public static float time => Engine.Current.Time.GameTime;
    public static float realtimeSinceStartup => Engine.Current.Time.RealTimeSinceStartup;
    public static float fixedDeltaTime => Engine.Current.Time.FixedDeltaTime;
    public static int frameCount => Engine.Current.Time.FrameCount;
    public static float timeScale
    {
        get => Engine.Current.Time.TimeScale;
        set => Engine.Current.Time.TimeScale = value;
    }
}
