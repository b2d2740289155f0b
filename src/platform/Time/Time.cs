namespace Engine;

/// <summary>
/// Frame timing. Game time is scaled by <see cref="TimeScale"/>; real time advances by each frame's
/// unscaled delta. Inside a fixed step, <see cref="DeltaTime"/> and <see cref="TimeSinceStart"/> report
/// the fixed step's values.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private const float SmoothingFactor = 0.2f;

    private static float deltaTime;
    private static float timeScale = 1f;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static double gameTime;
    private static double fixedTime;
    private static double realTime;

    public static float DeltaTime => InFixedTimeStep ? fixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game (scaled) seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)(InFixedTimeStep ? fixedTime : gameTime);

    /// <summary>Real seconds since the engine started.</summary>
    public static float RealtimeSinceStartup => (float)realTime;

    /// <summary>Game time reached by the fixed steps.</summary>
    public static float FixedTime => (float)fixedTime;

    public static int FrameCount { get; private set; }

    public static float SmoothDeltaTime { get; private set; }

    public static bool InFixedTimeStep { get; private set; }

    /// <summary>A frame's game delta never exceeds this, so a stall does not burst into many fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            }
            fixedDeltaTime = value;
        }
    }

    internal static double GameTimeExact => gameTime;

    internal static double RealTimeExact => realTime;

    internal static void Reset()
    {
        deltaTime = 0f;
        UnscaledDeltaTime = 0f;
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        gameTime = 0;
        fixedTime = 0;
        realTime = 0;
        FrameCount = 0;
        SmoothDeltaTime = 0f;
        InFixedTimeStep = false;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta))
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        realTime += unscaledDelta;
        deltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        gameTime += deltaTime;
        SmoothDeltaTime = FrameCount == 1 ? deltaTime : SmoothDeltaTime + (deltaTime - SmoothDeltaTime) * SmoothingFactor;
    }

    /// <summary>Enters the next fixed step when the accumulated game time holds one.</summary>
    internal static bool TryBeginFixedStep()
    {
        // A tiny tolerance keeps exact multiples (0.02 * n) from being lost to rounding.
        if (fixedTime + fixedDeltaTime > gameTime + 1e-9)
        {
            InFixedTimeStep = false;
            return false;
        }
        fixedTime += fixedDeltaTime;
        InFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedSteps() => InFixedTimeStep = false;
}
