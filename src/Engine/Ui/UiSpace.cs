using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// A rect transform's frame while a canvas is walked: how its local units map to the screen, its
/// rectangle in those units, and what it inherits from canvas groups and clipping.
/// </summary>
public readonly record struct UiSpace(
    Matrix3x2 ToScreen, Vector2 Min, Vector2 Size, float Alpha, bool Interactable, bool BlocksRaycasts, ScreenRect? Clip)
{
    public Vector2 Max => Min + Size;

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>Screen pixels per local unit along the local y axis (what text sizes scale by).</summary>
    public float Scale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    public Quad QuadOf(Vector2 min, Vector2 max) => new(
        ToScreenPoint(min), ToScreenPoint(new Vector2(max.X, min.Y)), ToScreenPoint(max), ToScreenPoint(new Vector2(min.X, max.Y)));

    /// <summary>True when the screen point lies in this rectangle and inside the clip.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Clip is { } clip && !clip.Contains(screenPoint))
        {
            return false;
        }
        if (!Matrix3x2.Invert(ToScreen, out var toLocal))
        {
            return false;
        }
        var p = Vector2.Transform(screenPoint, toLocal);
        return p.X >= Min.X && p.X <= Min.X + Size.X && p.Y >= Min.Y && p.Y <= Min.Y + Size.Y;
    }

    /// <summary>
    /// The frame a transform is drawn in, found from its canvas down (alpha and groups left out); null
    /// when no canvas is above it. Widgets use it to turn screen points and pixels into their own units.
    /// </summary>
    public static UiSpace? Of(Transform transform)
    {
        if (transform.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.RootSpace();
        }
        return transform.Parent is { } parent && Of(parent) is { } outer ? outer.Child(transform) : null;
    }

    /// <summary>The point in this frame's local units, or null when the frame is degenerate.</summary>
    public Vector2? ToLocalPoint(Vector2 screenPoint) =>
        Matrix3x2.Invert(ToScreen, out var toLocal) ? Vector2.Transform(screenPoint, toLocal) : null;

    /// <summary>The frame of a child transform laid out in this one.</summary>
    public UiSpace Child(Transform child)
    {
        Vector2 pivotPosition, size, pivot;
        if (child is RectTransform rect)
        {
            var spread = rect.AnchorMax - rect.AnchorMin;
            size = rect.SizeDelta + Size * spread;
            pivot = rect.Pivot;
            pivotPosition = Min + Size * (rect.AnchorMin + spread * pivot) + rect.AnchoredPosition;
        }
        else
        {
            size = Vector2.Zero;
            pivot = Vector2.Zero;
            var p = child.LocalPosition;
            pivotPosition = new Vector2(p.X, p.Y);
        }
        var scale = child.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(child.LocalEulerAngles.Z * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotPosition);
        return this with { ToScreen = local * ToScreen, Min = -pivot * size, Size = size };
    }
}
