/*
 * Works out the circle's world radius and bounds from the transform on each read, so a moved or
 * scaled object needs no update call here.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneObjects;

namespace Engine.Physics;

/// <summary>A circle; its world radius grows with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Abs keeps a mirrored scale from turning the radius negative: radius 0.5 at scale
            // (-3, 2) gives 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var c = WorldCenter;
            float r = WorldRadius;
            return new Bounds(new Vector3(c, WorldZ), new Vector3(2f * r, 2f * r, 0f));
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        float r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter) <= r * r;
    }
}
