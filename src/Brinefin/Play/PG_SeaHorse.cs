namespace Brinefin.Play;

/// <summary>A sea horse drifting left on a slow wave; its artwork faces left.</summary>
public sealed class PG_SeaHorse : PG_WaveSwimmer
{
    protected override (float Min, float Max) YOffsetRange => (-4f, 4f);

    protected override (float Min, float Max) YMagnitudeRange => (1f, 2f);

    protected override (float Min, float Max) AngleIncrementRange => (0.005f, 0.01f);

    protected override (float Min, float Max) XIncrementRange => (0.025f, 0.0375f);

    protected override float Direction => -1f;

    protected override float HeadingOffsetDegrees => -180f;

    protected override float EndAngle => 8f;
}
