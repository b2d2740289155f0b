using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A single-line text input of the popup, as wide as its parent and 48 high unless its element says
/// otherwise; its value goes out under its id with every click. A password input draws only mask characters.
/// </summary>
public sealed class VisualTextInput : VisualInput
{
    private static readonly BoxMargins DefaultMargins = new(0f, 5f, 5f, 0f, 0f);

    public UiImage holder;
    public UiTextField inputField;
    public int textFontSize = 20;
    public string placeholder = "";
    public string value = "";
    public string? contentType;
    public float margin;
    public MarginSpec? marginSpec;
    public float marginLeft;
    public float marginRight;
    public float marginTop;
    public float marginBottom;
    public Color placeholderColor;

    /// <exception cref="PopupDocumentException">A dimension, margin or style the popup cannot use.</exception>
    public VisualTextInput(TextInputElement de)
    {
        placeholderColor = popupResources?.m_textFieldPlaceholderColor ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        init(de);
        targetWidth ??= new Dimension(100f, Unit.PCT);
        targetHeight ??= new Dimension(48f, Unit.PX);
        textFontSize = CanvasParts.FontSize(de.fontSize, textFontSize);
        placeholder = CanvasParts.Cut(de.placeholder, "VisualTextInput " + id);
        value = CanvasParts.Cut(de.value, "VisualTextInput " + id);
        if (de.placeholderColor is { } color)
        {
            placeholderColor = color.ToOpaqueColor();
        }

        var margins = BoxMargins.Read(de.margins, de.margin, DefaultMargins);
        (margin, marginLeft, marginRight, marginTop, marginBottom) = (margins.margin, margins.left, margins.right, margins.top, margins.bottom);
        marginSpec = de.margins;
        contentType = de.contentType;

        var holderObject = CanvasParts.Rect(id!, null);
        holderObject.RectTransform!.SizeDelta = new Vector2(500f, 48f);
        holder = holderObject.AddComponent<UiImage>();
        holder.Color = Color.Clear;
        var fieldObject = CanvasParts.Rect(id!, holderObject.Transform);
        CanvasParts.Stretch(fieldObject);
        inputField = TextFieldParts.Build(fieldObject, margins, textFontSize, placeholder, placeholderColor, contentType);
        setValue(value);
        popupContext.addInput(new Zw2Input(this, id));
    }

    public override RectTransform? getTransform() => holder.GameObject.RectTransform;

    public override string? getValue() => inputField.Text;

    /// <summary>The field shows the new text itself, masked for a password.</summary>
    public override void setValue(string? s) => inputField.Text = s ?? "";
}
