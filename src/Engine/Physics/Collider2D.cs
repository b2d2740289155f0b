using System.Numerics;
using Engine.Core;
using Engine.SceneObjects;

namespace Engine.Physics;

/// <summary>A 2D shape on a scene object; as a trigger it reports enter and exit contacts.</summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    internal int Id { get; private set; } = Interlocked.Increment(ref _nextId);

    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The shape's world box (from the transform, scale included).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body that carries this collider: on its own object or the nearest ancestor.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    public abstract bool OverlapPoint(Vector2 point);

    internal override void EngineEnable() => Physics2D.AddCollider(this);

    internal override void EngineDisable() => Physics2D.RemoveCollider(this);

    internal override void ResetAfterClone() => Id = Interlocked.Increment(ref _nextId);

    internal Vector2 WorldCenter
    {
        get
        {
            var c = Transform.LocalToWorld(new Vector3(Offset, 0f));
            return new Vector2(c.X, c.Y);
        }
    }

    internal float WorldZ => Transform.Position.Z;
}
