/*
 * Supplies the ranges and direction that PG_WaveSwimmer draws from and steps with; at 0.0125 to
 * 0.02 radians a frame, the end angle of 12 is passed after roughly 960 to 600 frames.
 */
namespace Brinefin.Play;

/// <summary>A member of the school that swims right in a wave.</summary>
public sealed class PG_SwarmSinosoidal : PG_WaveSwimmer
{
    protected override (float Min, float Max) YOffsetRange => (-3f, 3f);

    protected override (float Min, float Max) YMagnitudeRange => (1f, 3f);

    protected override (float Min, float Max) AngleIncrementRange => (0.0125f, 0.02f);

    protected override (float Min, float Max) XIncrementRange => (0.0375f, 0.05f);

    protected override float Direction => 1f;

    protected override float HeadingOffsetDegrees => 0f;

    protected override float EndAngle => 12f;
}
