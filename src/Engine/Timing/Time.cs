namespace Tami.Engine.Timing;

/// <summary>
/// The frame clock, sampled once per frame by the runtime. Kept in doubles internally; the float
/// views exist because game code is written against 32-bit frame time.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since start at the beginning of this frame.</summary>
    public static float FrameTime => (float)FrameTimeAsDouble;

    public static double FrameTimeAsDouble { get; internal set; }

    /// <summary>Unscaled seconds since start at the beginning of this frame; runs while paused.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; internal set; }

    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time of the latest fixed step.</summary>
    public static float FixedTime => (float)FixedTimeAsDouble;

    public static double FixedTimeAsDouble { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame never advances the clock by more than this, so a stall does not trigger a burst of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public static int FrameCount { get; internal set; }

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Wall-clock seconds since the runtime started (or a test's scripted clock).</summary>
    public static double RealtimeSinceStartup { get; internal set; }

    internal static void Reset()
    {
        FrameTimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedTimeAsDouble = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        _timeScale = 1f;
        FrameCount = 0;
        InFixedTimeStep = false;
        RealtimeSinceStartup = 0;
    }
}
