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

    private static float _deltaTime;
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;
    private static double _gameTime;
    private static double _fixedTime;
    private static double _realTime;

    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game (scaled) seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)(InFixedTimeStep ? _fixedTime : _gameTime);

    /// <summary>Real seconds since the engine started.</summary>
    public static float RealtimeSinceStartup => (float)_realTime;

    public static int FrameCount { get; private set; }

    public static float SmoothDeltaTime { get; private set; }

    public static bool InFixedTimeStep { get; private set; }

    /// <summary>A frame's game delta never exceeds this, so a stall does not burst into many fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            }
            _fixedDeltaTime = value;
        }
    }

    internal static double GameTimeExact => _gameTime;

    internal static double RealTimeExact => _realTime;

    internal static void Reset()
    {
        _deltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        _gameTime = 0;
        _fixedTime = 0;
        _realTime = 0;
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
        _realTime += unscaledDelta;
        _deltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        _gameTime += _deltaTime;
        SmoothDeltaTime = FrameCount == 1 ? _deltaTime : SmoothDeltaTime + (_deltaTime - SmoothDeltaTime) * SmoothingFactor;
    }

    /// <summary>Enters the next fixed step when the accumulated game time holds one.</summary>
    internal static bool TryBeginFixedStep()
    {
        // A tiny tolerance keeps exact multiples (0.02 * n) from being lost to rounding.
        if (_fixedTime + _fixedDeltaTime > _gameTime + 1e-9)
        {
            InFixedTimeStep = false;
            return false;
        }
        _fixedTime += _fixedDeltaTime;
        InFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedSteps() => InFixedTimeStep = false;
}
