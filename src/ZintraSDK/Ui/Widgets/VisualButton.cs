using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Text;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A button of the popup: a 9-sliced picture that swaps to its pressed picture while held, with a centred
/// label; as wide as its parent and 48 high unless its element says otherwise. The element may name its
/// own pictures, which replace the theme's when they arrive.
/// </summary>
public sealed class VisualButton : VisualObject
{
    public UiButton uiButton;
    public UiImage uiImage;
    public UiText labelText;
    public int fontSize = 24;
    public Color color = Color.White;
    public Sprite? imageNormal;
    public Sprite? imagePressed;
    public Font? font;
    public string label = "";

    /// <exception cref="PopupDocumentException">A dimension or style the popup cannot use.</exception>
    public VisualButton(ButtonElement de)
    {
        imageNormal = popupResources?.m_buttonNormal;
        imagePressed = popupResources?.m_buttonPressed;
        font = popupResources?.m_font;
        init(de);
        targetWidth ??= new Dimension(100f, Unit.PCT);
        targetHeight ??= new Dimension(48f, Unit.PX);
        label = CanvasParts.Cut(de.label, "VisualButton " + id);
        if (de.imageNormal is not null)
        {
            imageNormal = null;
        }

        if (de.imagePressed is not null)
        {
            imagePressed = null;
        }

        fontSize = CanvasParts.FontSize(de.fontSize, fontSize);
        if (de.textColor is { } textColor)
        {
            color = textColor.ToColor();
        }

        var go = CanvasParts.Rect(id!, null);
        go.RectTransform!.SizeDelta = new Vector2(200f, 48f);
        uiImage = go.AddComponent<UiImage>();
        uiImage.Sprite = imageNormal;
        uiImage.Type = UiImageType.Sliced;
        uiButton = go.AddComponent<UiButton>();
        uiButton.TargetGraphic = uiImage;
        uiButton.PressedSprite = imagePressed;
        var labelObject = CanvasParts.Rect(id + "_label", go.Transform);
        CanvasParts.Stretch(labelObject);
        labelText = CanvasParts.Text(labelObject, label, font, fontSize, color, TextAnchor.MiddleCenter);
        labelText.Wrap = false;
        if (de.onClick is not null)
        {
            addOnClick(de.onClick);
        }

        LoadPicture(de.imageNormal, sprite => uiImage.Sprite = imageNormal = sprite);
        LoadPicture(de.imagePressed, sprite => uiButton.PressedSprite = imagePressed = sprite);
    }

    public override RectTransform? getTransform() => uiImage.GameObject.RectTransform;

    /// <summary>The button's own click runs the action; no second button is added.</summary>
    public override void addOnClick(Dictionary<string, object?> ocd)
    {
        onClickDict = ocd;
        uiButton.OnClick.AddListener(performClickAction);
    }

    private static void LoadPicture(string? url, Action<Sprite> show)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        new FileLoader(url).run(FileLoader.CbType.TEXTURE, picture =>
        {
            if (picture is Image image)
            {
                show(Sprite.Create(image, ZipAssetBundle.SpritePixelsPerUnit, new Vector2(0.5f, 0.5f)));
            }
        });
    }
}
