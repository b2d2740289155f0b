using System.Numerics;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>
/// A scenery creature that swims across the sea on a sine wave, one step per frame, and goes back to
/// idle at its starting place when its wave is done. Its subclasses set the wave's ranges and heading.
/// </summary>
public abstract class PG_WaveSwimmer : Component
{
    public Vector3 originalPosition;
    public Vector3 lastPosition;
    public float angle;
    public float angleIncrement;
    public float yMagnitude;
    public float xIncrement;
    public float yOffset;
    public bool isActive;

    protected abstract (float Min, float Max) YOffsetRange { get; }

    protected abstract (float Min, float Max) YMagnitudeRange { get; }

    protected abstract (float Min, float Max) AngleIncrementRange { get; }

    protected abstract (float Min, float Max) XIncrementRange { get; }

    /// <summary>+1 swims right, −1 swims left.</summary>
    protected abstract float Direction { get; }

    /// <summary>Added to the heading so the artwork faces the way it swims.</summary>
    protected abstract float HeadingOffsetDegrees { get; }

    protected abstract float EndAngle { get; }

    public void OnEnableManual()
    {
        originalPosition = Transform.Position;
        yOffset = Engine.Randomness.Random.Range(YOffsetRange.Min, YOffsetRange.Max);
        yMagnitude = Engine.Randomness.Random.Range(YMagnitudeRange.Min, YMagnitudeRange.Max);
        angleIncrement = Engine.Randomness.Random.Range(AngleIncrementRange.Min, AngleIncrementRange.Max);
        xIncrement = Engine.Randomness.Random.Range(XIncrementRange.Min, XIncrementRange.Max);
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }
        angle += angleIncrement;
        lastPosition = Transform.Position;
        var next = new Vector3(lastPosition.X + Direction * xIncrement, yOffset + yMagnitude * MathF.Sin(angle), lastPosition.Z);
        Transform.Position = next;
        var heading = MathF.Atan2(next.Y - lastPosition.Y, next.X - lastPosition.X) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(0f, 0f, heading + HeadingOffsetDegrees);
        if (angle > EndAngle)
        {
            Transform.Position = originalPosition;
            Transform.EulerAngles = Vector3.Zero;
            angle = 0f;
            isActive = false;
        }
    }
}
