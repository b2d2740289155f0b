/*
 * Moves a fish along an arc of radius 9 around the place where it stood when OnEnableManual ran,
 * turning it to face each step. The caller sets isActive after OnEnableManual; the fish clears it
 * itself when the arc is done.
 */
using System.Numerics;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>A member of the swarm that circles past once around its centre, stepping after everything else.</summary>
public sealed class PG_SwarmFish : Component
{
    /// <summary>
    /// Angles are in radians: the span of 5 is about 286 degrees, covered in roughly 333 to 500
    /// frames at 0.015 to 0.01 a frame.
    /// </summary>
    public const float StartAngle = -90f;
    public const float EndAngle = -85f;

    public float radius = 9f;
    public float angle = StartAngle;
    public Vector3 center;
    public Vector4 lastPosition;
    public float rotationOffset;
    public bool isActive;

    public void OnEnableManual()
    {
        center = Transform.Position;
        rotationOffset = Engine.Randomness.Random.Range(0.01f, 0.015f);
    }

    protected override void LateUpdate()
    {
        if (!isActive)
        {
            return;
        }
        var from = Transform.Position;
        lastPosition = new Vector4(from, 0f);
        Transform.Position = new Vector3(center.X + radius * MathF.Cos(angle), center.Y + radius * MathF.Sin(angle), from.Z);
        angle += rotationOffset;
        if (angle >= EndAngle)
        {
            // Rewinding here lets the next release start afresh, since OnEnableManual does not
            // reset the angle.
            angle = StartAngle;
            Transform.Position = center;
            lastPosition = Vector4.Zero;
            isActive = false;
        }
        var to = Transform.Position;
        var heading = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(0f, 0f, heading);
    }
}
