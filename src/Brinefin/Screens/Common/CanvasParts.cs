using System.Numerics;
using Brinefin.Content;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.Common;

/// <summary>Small builders for the canvas screens: canvases, rectangles, images, texts and buttons.</summary>
internal static class CanvasParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A screen-space canvas laid out for 540 x 960 and scaled by width; it takes taps.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var o = new GameObject(name, withRectTransform: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = Rect(name, parent, Centre, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect;
    }

    /// <summary>A rectangle of the size, its centre at the offset from the anchor point of the parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, withRectTransform: true);
        o.Transform.SetParent(parent, worldPositionStays: false);
        var rect = o.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static UiImage Image(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool sliced = false)
    {
        var image = Rect(name, parent, anchor, position, size).GameObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Type = sliced ? UiImageType.Sliced : UiImageType.Simple;
        image.PreserveAspect = !sliced && sprite != null;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Text(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, anchor, position, size).GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button on an image; <paramref name="onClick"/> runs when a press and its release both land on it.</summary>
    public static UiButton Button(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        bool sliced = false)
    {
        var image = Image(name, parent, sprite, anchor, position, size, sliced);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A caption laid over a button, filling it.</summary>
    public static UiText Caption(UiButton button, string text, float fontSize, Color color)
    {
        var label = Text("Caption", button.Transform, text, Centre, Vector2.Zero, button.GameObject.RectTransform!.SizeDelta, fontSize, color);
        label.Wrap = false;
        return label;
    }

    /// <summary>A dimmed backdrop over the whole screen that keeps taps from the world beneath.</summary>
    public static UiImage Dim(Transform parent, float alpha)
    {
        var rect = Stretch("Dim", parent);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = SeaPalette.AbyssBlue.WithAlpha(alpha);
        return image;
    }
}
