/*
 * Keeps a tree of placements that stores only values relative to the parent. World position,
 * rotation and scale are recomputed by recursion up the parent chain when read, and the world
 * setters convert back through the parent before storing. Rotation is held as Euler degrees;
 * quaternions are built from them on read and turned back into them on write. A link is held
 * twice, in the child's parent field and in the parent's child list, so reparenting and detaching
 * must change both.
 */
using System.Numerics;

namespace Engine.SceneObjects;

/// <summary>
/// Position, rotation (Euler degrees, applied z, then x, then y) and scale of a scene object, relative
/// to its parent. World values are computed through the parent chain.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    /// <summary>
    /// Starts at one because a zero scale would flatten the object and leave its matrix without an
    /// inverse.
    /// </summary>
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set => _localEulerAngles = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEulerAngles);
        set => _localEulerAngles = QuaternionToEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale 2 and position (5, 0, 0), unrotated,
    /// take the point (1, 0, 0) to (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps local points to world points (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => _localPosition = _parent == null ? value : _parent.WorldToLocal(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? LocalRotation : Quaternion.Concatenate(LocalRotation, _parent.Rotation);
        // Concatenate applies its first argument first, so appending the parent's inverse cancels
        // the parent's turn: world 90 under a parent at 30 about the same axis stores 60.
        set => LocalRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation in Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        // A root returns its angles as stored, so 450 stays 450, while a child's pass through a
        // quaternion and come back wrapped.
        get => _parent == null ? _localEulerAngles : QuaternionToEuler(Rotation);
        set
        {
            if (_parent == null)
            {
                _localEulerAngles = value;
            }
            else
            {
                Rotation = EulerToQuaternion(value);
            }
        }
    }

    /// <summary>World scale as the product of the chain's scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 LocalToWorld(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 WorldToLocal(Vector3 worldPoint)
    {
        // A zero scale in the chain leaves no inverse; the result is then the zero vector, which
        // the Position setter stores.
        return Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? Vector3.Transform(worldPoint, inverse) : Vector3.Zero;
    }

    /// <summary>
    /// Adds angle by angle without composing rotations or wrapping: 350 plus 20 is stored as 370.
    /// </summary>
    public void Rotate(Vector3 eulerDelta) => _localEulerAngles += eulerDelta;

    public Transform GetChild(int index) => _children[index];

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The index counts the siblings left after the removal, so moving A to 1 in A, B, C gives
        // B, A, C.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name; "a/b" walks down the path. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        // The bound includes the path's length, so the empty segment after the slash in "a/" is
        // still looked up, as a child with an empty name.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first match in sibling order wins without backtracking: if only the second
                // of two children named "a" holds "b", "a/b" gives null.
                if (segment.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            start = slash + 1;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse itself as parent.
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        // A cycle would make Root loop forever and the world values recurse without end.
        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new ArgumentException("A transform cannot become a child of itself or of its own descendant.", nameof(newParent));
        }
        if (GameObject.IsDestroyed || (newParent != null && newParent.GameObject.IsDestroyed))
        {
            return;
        }
        // World values must be read before relinking, while they still come from the old parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        _parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = _parent?.LossyScale ?? Vector3.One;
            // World scale is a plain product, so division recovers the local part: world 6 under a
            // parent at 2 stores 3.
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        GameObject.RefreshActiveState();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEulerAngles = other._localEulerAngles;
        _localScale = other._localScale;
    }

    /// <summary>
    /// This is the live list, so reparenting a child while enumerating it breaks the enumeration.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Works on destroyed objects, unlike SetParent, and leaves local values unconverted.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    /// <summary>Euler degrees in [0, 360) for the same rotation order as <see cref="EulerToQuaternion"/>.</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        // Rounding can push the sine just past 1, where Asin would return NaN.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            // Both arguments carry the factor cos x, which cancels while it is above zero. X
            // therefore lands within 90 degrees of zero, and (120, 0, 0) comes back as the equal
            // rotation (60, 180, 180).
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Near x = 90 or -90, y and z turn about the same axis, so y takes the whole turn:
            // (90, 40, 10) becomes (90, 30, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        const float toDegrees = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDegrees), Wrap(y * toDegrees), Wrap(z * toDegrees));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign, hence the added turn: -90 becomes 270.
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        // Rounding noise just below a full turn reads as zero.
        return d > 359.9999f ? 0f : d;
    }
}
