/*
 * Builds small canvas hierarchies for widget tests and asserts nothing itself. Canvas makes the
 * root, whose transform is the parent to pass to the other builders. These stack up: Image is a
 * Rect with a UiImage, and Field is an Image with two text children. At turns a canvas position
 * into a screen point.
 */
using System.Numerics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Engine.Tests.Support;

/// <summary>Small canvas scenes for widget tests: one unit per pixel on the 540x960 screen, centred.</summary>
internal static class UiScene
{
    /// <summary>
    /// Half of 540x960, so canvas position (0, 0) lands here and (0, 300) lands at (270, 780).
    /// </summary>
    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    public static GameObject Canvas()
    {
        var go = new GameObject("canvas", withRectTransform: true);
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static GameObject Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.Transform.SetParent(parent);
        go.RectTransform!.AnchoredPosition = position;
        go.RectTransform.SizeDelta = size;
        return go;
    }

    public static UiImage Image(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).AddComponent<UiImage>();

    /// <summary>A 300x40 field: background image, a 280x30 text and a placeholder, left aligned.</summary>
    public static UiTextField Field(string name, Transform parent, Vector2 position, string placeholder = "")
    {
        // The image's object carries the field component and is the parent of both texts, so one
        // position places the whole field.
        var background = Image(name, parent, position, new Vector2(300f, 40f));
        var field = background.AddComponent<UiTextField>();
        var hint = Rect(name + " placeholder", background.Transform, Vector2.Zero, new Vector2(280f, 30f)).AddComponent<UiText>();
        hint.Text = placeholder;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.FontSize = 20f;
        var text = Rect(name + " text", background.Transform, Vector2.Zero, new Vector2(280f, 30f)).AddComponent<UiText>();
        text.Alignment = TextAnchor.MiddleLeft;
        text.FontSize = 20f;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>Screen point of a canvas position.</summary>
    public static Vector2 At(Vector2 canvasPosition) => ScreenCentre + canvasPosition;
}
