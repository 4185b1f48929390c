/*
 * Looks up Engine.Current on every access and keeps no copy, so values follow whichever engine is
 * current at that moment.
 */
namespace Roomfire.Platform.Core;

/// <summary>Static view of the running engine's time, for game code.</summary>
public static class Time
{
    public static float deltaTime => Engine.Current.Time.DeltaTime;
    public static float unscaledDeltaTime => Engine.Current.Time.UnscaledDeltaTime;
    public static float time => Engine.Current.Time.GameTime;
    public static float realtimeSinceStartup => Engine.Current.Time.RealTimeSinceStartup;
    public static float fixedDeltaTime => Engine.Current.Time.FixedDeltaTime;
    public static int frameCount => Engine.Current.Time.FrameCount;
    /// <summary>
    /// A negative, infinite or NaN scale is stored as 0; a new scale reaches deltaTime only at the
    /// next BeginFrame.
    /// </summary>
    public static float timeScale
    {
        get => Engine.Current.Time.TimeScale;
        set => Engine.Current.Time.TimeScale = value;
    }
}
