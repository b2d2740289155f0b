using Engine.Core;

namespace Engine.Randomness;

/// <summary>The game's seeded random numbers; the host seeds it at start so runs repeat exactly.</summary>
public static class Random
{
    private static State S => EngineRuntime.Active.RandomState;

    private static RandomSource Source => S.Source;

    public static void InitState(int seed) => Source.Reseed(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Source.Value;

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal readonly RandomSource Source = new(1);
    }
}
