using System.Numerics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// A vertical scroll bar running bottom to top: its <see cref="Handle"/> (a child of the bar) is
/// <see cref="Size"/> of the bar's height and sits at <see cref="Value"/> (0 bottom, 1 top). Dragging it
/// scrolls the view it belongs to.
/// </summary>
public sealed class UiScrollbar : Component, IUiDragTarget
{
    private float _value = 1f, _size = 1f;
    private float _dragStartValue, _dragStartY, _valuePerPixel;

    public RectTransform? Handle { get; set; }

    /// <summary>The handle's height never drops below this many canvas units, so a long list keeps a bar to grab.</summary>
    public float MinimumHandleHeight { get; set; } = 20f;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    /// <summary>Set by the scroll view the bar belongs to: a drag of the handle moves it.</summary>
    internal Action<float>? Scrolled { get; set; }

    void IUiDragTarget.BeginDrag(Vector2 screenPosition)
    {
        _dragStartValue = _value;
        _dragStartY = screenPosition.Y;
        var scale = UiSpace.Of(Transform) is { Scale: > 0f } space ? space.Scale : 1f;
        var travel = BarHeight - HandleHeight;
        _valuePerPixel = travel > 0f ? 1f / (travel * scale) : 0f;
    }

    void IUiDragTarget.Drag(Vector2 screenPosition)
    {
        Value = _dragStartValue + (screenPosition.Y - _dragStartY) * _valuePerPixel;
        Scrolled?.Invoke(_value);
    }

    void IUiDragTarget.EndDrag()
    {
    }

    private float BarHeight => GameObject.RectTransform?.SizeDelta.Y ?? 0f;

    private float HandleHeight => Math.Min(BarHeight, Math.Max(_size * BarHeight, MinimumHandleHeight));

    private void Place()
    {
        if (Handle == null || !IsAttached || GameObject.RectTransform is not { } bar)
        {
            return;
        }
        var height = HandleHeight;
        Handle.SizeDelta = new Vector2(bar.SizeDelta.X, height);
        Handle.AnchoredPosition = new Vector2(0f, -bar.SizeDelta.Y * 0.5f + height * 0.5f + _value * (bar.SizeDelta.Y - height));
    }

    internal override void ResetAfterClone() => Scrolled = null;
}
