using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// The field both text inputs are made of: the theme's 9-sliced field picture (its focused picture while
/// typing), the engine's text field on it, the text "Label" inset by the padding and the "Placeholder"
/// under it, both middle left in the theme's font.
/// </summary>
internal static class TextFieldParts
{
    public static UiTextField Build(GameObject go, BoxMargins padding, int fontSize, string placeholder, Color placeholderColor, string? contentType)
    {
        var resources = VisualObject.popupResources;
        var image = go.AddComponent<UiImage>();
        image.Sprite = resources?.m_textFieldNormal;
        image.Type = UiImageType.Sliced;
        var field = go.AddComponent<UiTextField>();
        var swap = go.AddComponent<FocusSpriteSwap>();
        (swap.field, swap.image, swap.normal, swap.focused) = (field, image, resources?.m_textFieldNormal, resources?.m_textFieldFocused);

        var textObject = CanvasParts.Rect("Label", go.Transform);
        CanvasParts.Stretch(textObject, (int)padding.left, (int)padding.right, (int)padding.top, (int)padding.bottom);
        var text = CanvasParts.Text(textObject, "", resources?.m_font, fontSize, resources?.m_textFieldTextColor ?? Color.Black, TextAnchor.MiddleLeft);
        text.Wrap = false;

        var placeholderObject = CanvasParts.Rect("Placeholder", textObject.Transform);
        CanvasParts.Stretch(placeholderObject);
        var hint = CanvasParts.Text(placeholderObject, placeholder, resources?.m_font, fontSize, placeholderColor, TextAnchor.MiddleLeft);
        hint.Wrap = false;

        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = ContentType(contentType);
        return field;
    }

    /// <summary>"password" hides the characters, "email" takes an address; anything else is a plain input.</summary>
    private static TextContentType ContentType(string? contentType) => contentType switch
    {
        "password" => TextContentType.Password,
        "email" => TextContentType.Email,
        _ => TextContentType.Standard,
    };
}
