/*
 * Moves the four local corners through the object's matrix and takes their extremes, so points are
 * tested against that upright box even when the object is rotated.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneObjects;

namespace Engine.Physics;

/// <summary>A box; its world shape is the axis-aligned box around the transformed corners.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                // Bit 0 of i picks the x side and bit 1 the y side, so i = 2 gives (-half.X,
                // +half.Y) around the offset and four passes visit each corner once.
                var corner = new Vector3(Offset.X + ((i & 1) == 0 ? -half.X : half.X), Offset.Y + ((i & 2) == 0 ? -half.Y : half.Y), 0f);
                var w = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            float z = m.M43;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    public override bool OverlapPoint(Vector2 point) => Bounds.Contains2D(point);
}
