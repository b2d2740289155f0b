using System.Numerics;
using Engine.SceneObjects;

namespace Engine.Physics;

/// <summary>
/// A body the fixed step moves by its velocity. Trigger contacts need a body on at least one side
/// (on the collider's object or an ancestor).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2? _pendingMove;

    public Vector2 Velocity { get; set; }

    /// <summary>Kinematic bodies ignore gravity; they still move by their velocity.</summary>
    public bool IsKinematic { get; set; }

    public float GravityScale { get; set; } = 1f;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Puts the body at the position in the next fixed step, in place of its velocity move.</summary>
    public void MovePosition(Vector2 position) => _pendingMove = position;

    internal override void EngineEnable() => Physics2D.AddBody(this);

    internal override void EngineDisable() => Physics2D.RemoveBody(this);

    internal override void ResetAfterClone() => _pendingMove = null;

    internal void Integrate(float dt)
    {
        if (!IsKinematic && GravityScale != 0f)
        {
            Velocity += Physics2D.Gravity * (GravityScale * dt);
        }
        var p = Transform.Position;
        if (_pendingMove is { } target)
        {
            _pendingMove = null;
            Transform.Position = new Vector3(target.X, target.Y, p.Z);
            return;
        }
        if (Velocity != Vector2.Zero)
        {
            Transform.Position = new Vector3(p.X + Velocity.X * dt, p.Y + Velocity.Y * dt, p.Z);
        }
    }
}
