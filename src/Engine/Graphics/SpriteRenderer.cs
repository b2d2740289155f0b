using System.Numerics;
using Engine.Core;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Engine.Graphics;

/// <summary>
/// Draws a sprite at its object's transform in the world. Lower <see cref="SortingOrder"/> draws first
/// (behind); equal orders draw far (larger z) before near. Flipping mirrors the sprite about the
/// object's position.
/// </summary>
public sealed class SpriteRenderer : Component, IFadeable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>World-space box around the drawn sprite; zero size at the position when there is no sprite.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite == null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var matrix = Transform.LocalToWorldMatrix;
            GetLocalCorners(out var bl, out var br, out var tr, out var tl);
            var a = Vector3.Transform(new Vector3(bl, 0f), matrix);
            var b = Vector3.Transform(new Vector3(br, 0f), matrix);
            var c = Vector3.Transform(new Vector3(tr, 0f), matrix);
            var d = Vector3.Transform(new Vector3(tl, 0f), matrix);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    internal int RegistryIndex { get; set; } = -1;
    internal long Sequence { get; set; }
    internal float SortZ { get; set; }

    /// <summary>
    /// Where the texture's corners go, in local units: its bottom-left corner first. Flipping mirrors each
    /// corner about the position, so a flipped texture's left edge lies on the right.
    /// </summary>
    internal void GetLocalCorners(out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        var sprite = Sprite!;
        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = bottom + size.Y;
        if (FlipX)
        {
            (left, right) = (-left, -right);
        }
        if (FlipY)
        {
            (bottom, top) = (-bottom, -top);
        }
        bottomLeft = new Vector2(left, bottom);
        bottomRight = new Vector2(right, bottom);
        topRight = new Vector2(right, top);
        topLeft = new Vector2(left, top);
    }

    internal override void EngineEnable() => SpriteRegistry.Add(this);

    internal override void EngineDisable() => SpriteRegistry.Remove(this);

    internal override void ResetAfterClone() => RegistryIndex = -1;
}
