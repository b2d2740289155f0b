using System.Numerics;

namespace Engine.SceneObjects;

/// <summary>
/// A transform for canvas UI: a rectangle of <see cref="SizeDelta"/> around its pivot. With the default
/// centred anchors, <see cref="AnchoredPosition"/> is the pivot's offset from the parent's centre and
/// equals the local position's x and y.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject) : base(gameObject)
    {
    }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    internal void CopyRectFrom(RectTransform other)
    {
        SizeDelta = other.SizeDelta;
        Pivot = other.Pivot;
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
    }
}
