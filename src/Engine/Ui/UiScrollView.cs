using System.Numerics;
using Engine.SceneObjects;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// Scrolls a tall <see cref="Content"/> up and down inside its own rectangle, the viewport: dragged by the
/// pointer, turned by the mouse wheel, shown by an optional vertical scroll bar. The content is its child
/// (give the viewport a <see cref="UiMask"/> to clip it, and a graphic to catch presses between rows). At
/// offset 0 the content's top edge is at the viewport's top; the offset grows as the content moves up.
/// Clamped, the content stops at its ends; elastic, it can be pulled past them and springs back.
/// </summary>
public sealed class UiScrollView : Component, IUiDragTarget, IUiScrollTarget
{
    private UiScrollbar? _scrollbar;
    private bool _dragging;
    private float _dragStartOffset, _dragStartY, _unitsPerPixel = 1f;
    private float _viewportHeight, _contentHeight;

    public RectTransform? Content { get; set; }

    public bool Elastic { get; set; }

    /// <summary>Seconds an elastic content takes to come most of the way back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public float Offset { get; private set; }

    /// <summary>Canvas units kept between the viewport's top and the content at offset 0, and likewise at the bottom end.</summary>
    public float VerticalPadding { get; set; }

    /// <summary>The farthest the content scrolls: its height and padding beyond the viewport's.</summary>
    public float MaxOffset => Math.Max(0f, _contentHeight + 2f * VerticalPadding - _viewportHeight);

    public bool IsDragging => _dragging;

    /// <summary>Told after the offset changed, by the player or the code.</summary>
    public UiEvent OnValueChanged { get; private set; } = new();

    /// <summary>1 at the top, 0 at the bottom, as the scroll bar shows it.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - Math.Clamp(Offset / MaxOffset, 0f, 1f);
        set
        {
            Measure();
            SetOffset((1f - Math.Clamp(value, 0f, 1f)) * MaxOffset);
        }
    }

    public UiScrollbar? VerticalScrollbar
    {
        get => _scrollbar;
        set
        {
            _scrollbar = value;
            if (value != null)
            {
                value.Scrolled = v => VerticalNormalizedPosition = v;
            }
            Apply();
        }
    }

    protected internal override void LateUpdate()
    {
        Measure();
        if (!_dragging)
        {
            var nearest = Math.Clamp(Offset, 0f, MaxOffset);
            if (nearest != Offset)
            {
                SetOffset(Elastic && Elasticity > 0f ? SpringBack(nearest) : nearest);
            }
        }
        Apply();
    }

    void IUiScrollTarget.Scroll(float notches)
    {
        Measure();
        SetOffset(Math.Clamp(Offset - notches * ScrollSensitivity, 0f, MaxOffset));
    }

    void IUiDragTarget.BeginDrag(Vector2 screenPosition)
    {
        Measure();
        _dragging = true;
        _dragStartOffset = Offset;
        _dragStartY = screenPosition.Y;
        _unitsPerPixel = UiSpace.Of(Transform) is { Scale: > 0f } space ? 1f / space.Scale : 1f;
    }

    void IUiDragTarget.Drag(Vector2 screenPosition)
    {
        // Screen y grows upwards: dragging up moves the content up, further down the list.
        var wanted = _dragStartOffset + (screenPosition.Y - _dragStartY) * _unitsPerPixel;
        var nearest = Math.Clamp(wanted, 0f, MaxOffset);
        SetOffset(Elastic ? nearest + Rubber(wanted - nearest) : nearest);
    }

    void IUiDragTarget.EndDrag() => _dragging = false;

    /// <summary>A pull past an end moves the content less and less, never more than the viewport's height.</summary>
    private float Rubber(float overshoot) =>
        _viewportHeight <= 0f ? 0f : MathF.Sign(overshoot) * (1f - 1f / (MathF.Abs(overshoot) * 0.55f / _viewportHeight + 1f)) * _viewportHeight;

    private float SpringBack(float nearest)
    {
        var next = nearest + (Offset - nearest) * MathF.Exp(-Time.UnscaledDeltaTime / Elasticity);
        return MathF.Abs(next - nearest) < 0.01f ? nearest : next;
    }

    private void SetOffset(float offset)
    {
        if (offset == Offset)
        {
            return;
        }
        Offset = offset;
        Apply();
        OnValueChanged.Invoke();
    }

    private void Measure()
    {
        _viewportHeight = GameObject.RectTransform is { } viewport ? HeightOf(viewport, ParentHeight(viewport)) : 0f;
        _contentHeight = Content == null ? 0f : HeightOf(Content, _viewportHeight);
    }

    /// <summary>Places the content at the offset and shows the offset on the scroll bar.</summary>
    private void Apply()
    {
        if (Content != null)
        {
            // The content's pivot sits this far above the viewport's centre when its top meets the viewport's top.
            var spread = Content.AnchorMax.Y - Content.AnchorMin.Y;
            var anchor = _viewportHeight * (Content.AnchorMin.Y + spread * Content.Pivot.Y - 0.5f);
            var y = _viewportHeight * 0.5f - VerticalPadding + Offset - (1f - Content.Pivot.Y) * _contentHeight - anchor;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
        }
        if (_scrollbar != null)
        {
            _scrollbar.Size = _contentHeight <= 0f ? 1f : Math.Clamp(_viewportHeight / _contentHeight, 0f, 1f);
            _scrollbar.Value = VerticalNormalizedPosition;
        }
    }

    private static float HeightOf(RectTransform rect, float parentHeight) =>
        rect.SizeDelta.Y + parentHeight * (rect.AnchorMax.Y - rect.AnchorMin.Y);

    private static float ParentHeight(RectTransform rect) =>
        rect.AnchorMax.Y == rect.AnchorMin.Y || rect.Parent == null ? 0f : UiSpace.Of(rect.Parent)?.Size.Y ?? 0f;

    internal override void ResetAfterClone()
    {
        OnValueChanged = OnValueChanged.Copy();
        _scrollbar = null;
        _dragging = false;
    }
}
