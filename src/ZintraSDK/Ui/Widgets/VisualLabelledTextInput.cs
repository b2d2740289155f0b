using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// The older form's input: a 500 x 48 row with the label "Label" on the left (150 wide) and a field
/// beside it (350 wide). Its name is its id, so its value goes out with clicks like any other input's.
/// </summary>
public sealed class VisualLabelledTextInput : VisualInput
{
    private const float RowWidth = 500f, RowHeight = 48f, LabelWidth = 150f, FieldWidth = 350f;
    private static readonly BoxMargins FieldPadding = new(0f, 5f, 5f, 5f, 0f);

    public UiImage holder;
    public UiText txt;
    public UiTextField inputField;

    public VisualLabelledTextInput(string name, string? placeholder, string? value, string? contentType)
    {
        id = name;
        targetWidth = new Dimension(RowWidth, Unit.PX);
        targetHeight = new Dimension(RowHeight, Unit.PX);
        var resources = popupResources;

        var holderObject = CanvasParts.Rect(name, null);
        holderObject.RectTransform!.SizeDelta = new Vector2(RowWidth, RowHeight);
        holder = holderObject.AddComponent<UiImage>();
        holder.Color = Color.Clear;

        var labelObject = CanvasParts.Rect(name, holderObject.Transform);
        Column(labelObject, 0f, LabelWidth);
        txt = CanvasParts.Text(labelObject, "Label", resources?.m_font, 18f, resources?.m_windowContentColor ?? Color.Black, TextAnchor.MiddleRight);
        txt.Wrap = false;
        labelObject.AddComponent<UiLayoutElement>().PreferredWidth = LabelWidth;

        var fieldObject = CanvasParts.Rect(name, holderObject.Transform);
        Column(fieldObject, LabelWidth, FieldWidth);
        inputField = TextFieldParts.Build(
            fieldObject, FieldPadding, 20, CanvasParts.Cut(placeholder, "VisualLabelledTextInput " + name),
            resources?.m_textFieldPlaceholderColor ?? new Color(0.5f, 0.5f, 0.5f, 1f), contentType);
        fieldObject.AddComponent<UiLayoutElement>().PreferredWidth = FieldWidth;
        setValue(CanvasParts.Cut(value, "VisualLabelledTextInput " + name));
        popupContext.addInput(new Zw2Input(this, name));
    }

    public override RectTransform? getTransform() => holder.GameObject.RectTransform;

    public override string? getValue() => inputField.Text;

    public override void setValue(string? s) => inputField.Text = s ?? "";

    /// <summary>A full-height column of the row starting <paramref name="left"/> units from its left edge.</summary>
    private static void Column(GameObject go, float left, float width)
    {
        var rect = go.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, 0f);
        rect.AnchoredPosition = new Vector2(left + width / 2f, 0f);
    }
}
