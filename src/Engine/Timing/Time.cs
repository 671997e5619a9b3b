namespace Engine.Timing;

/// <summary>
/// Frame clocks, read once per frame. Scaled time advances with <see cref="TimeScale"/>;
/// unscaled time does not. A frame delta never exceeds <see cref="MaxDeltaTime"/>.
/// </summary>
public static class Time
{
    public const float MaxDeltaTime = 0.1f;

    public static float TimeScale { get; set; } = 1f;
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)ScaledSeconds;
    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime => (float)UnscaledSeconds;
    public static double ScaledSeconds { get; private set; }
    public static double UnscaledSeconds { get; private set; }
    /// <summary>Real seconds since start, unclamped (reads the clock, not the frame).</summary>
    public static double RealtimeSinceStartup => _clock?.ElapsedSeconds ?? 0;
    public static int FrameCount { get; private set; }
    /// <summary>The real gap since the last frame before clamping; the host uses it to spot a suspension.</summary>
    public static double RawDeltaTime { get; private set; }

    private static IClock _clock = null!;
    private static double _lastReal;

    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _lastReal = clock.ElapsedSeconds;
        TimeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        ScaledSeconds = UnscaledSeconds = 0;
        RawDeltaTime = 0;
        FrameCount = 0;
    }

    internal static void BeginFrame()
    {
        var now = _clock.ElapsedSeconds;
        RawDeltaTime = Math.Max(0, now - _lastReal);
        _lastReal = now;
        UnscaledDeltaTime = (float)Math.Min(RawDeltaTime, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledSeconds += UnscaledDeltaTime;
        ScaledSeconds += DeltaTime;
        FrameCount++;
    }
}
