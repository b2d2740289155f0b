using Engine.Core;

namespace Engine.Timing;

/// <summary>
/// Frame timing. Game time is scaled by <see cref="TimeScale"/>; real time advances by each frame's
/// unscaled delta. Inside a fixed step, <see cref="DeltaTime"/> and <see cref="TimeSinceStart"/> report
/// the fixed step's values.
/// </summary>
public static class Time
{
    private static State S => EngineRuntime.Active.TimeState;

    public const float DefaultFixedDeltaTime = 0.02f;
    private const float SmoothingFactor = 0.2f;

    public static float DeltaTime => InFixedTimeStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Game (scaled) seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)(InFixedTimeStep ? S.FixedTime : S.GameTime);

    /// <summary>Real seconds since the engine started.</summary>
    public static float RealtimeSinceStartup => (float)S.RealTime;

    public static int FrameCount => S.FrameCount;

    public static float SmoothDeltaTime => S.SmoothDeltaTime;

    public static bool InFixedTimeStep => S.InFixedTimeStep;

    /// <summary>A frame's game delta never exceeds this, so a stall does not burst into many fixed steps.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            }
            S.FixedDeltaTime = value;
        }
    }

    internal static double GameTimeExact => S.GameTime;

    internal static double RealTimeExact => S.RealTime;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta))
        {
            unscaledDelta = 0f;
        }
        S.FrameCount++;
        S.UnscaledDeltaTime = unscaledDelta;
        S.RealTime += unscaledDelta;
        S.DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * S.TimeScale;
        S.GameTime += S.DeltaTime;
        S.SmoothDeltaTime = FrameCount == 1 ? S.DeltaTime : SmoothDeltaTime + (S.DeltaTime - SmoothDeltaTime) * SmoothingFactor;
    }

    /// <summary>Enters the next fixed step when the accumulated game time holds one.</summary>
    internal static bool TryBeginFixedStep()
    {
        // A tiny tolerance keeps exact multiples (0.02 * n) from being lost to rounding.
        if (S.FixedTime + S.FixedDeltaTime > S.GameTime + 1e-9)
        {
            S.InFixedTimeStep = false;
            return false;
        }
        S.FixedTime += S.FixedDeltaTime;
        S.InFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedSteps() => S.InFixedTimeStep = false;

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal float DeltaTime;
        internal float TimeScale = 1f;
        internal float FixedDeltaTime = DefaultFixedDeltaTime;
        internal double GameTime;
        internal double FixedTime;
        internal double RealTime;
        internal float UnscaledDeltaTime;
        internal int FrameCount;
        internal float SmoothDeltaTime;
        internal bool InFixedTimeStep;
        internal float MaximumDeltaTime = 1f / 3f;
    }
}
