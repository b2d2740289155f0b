using System.Numerics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>The window: the image "Window" showing the 9-sliced window background, holding the main box and the close button.</summary>
public sealed class VisualRoot : VisualContainer
{
    private const float DefaultCloseButtonSize = 50f;

    public UiImage root;
    public RootElement rootElement;

    /// <exception cref="PopupDocumentException">A size or style the window cannot use.</exception>
    public VisualRoot(RootElement re)
    {
        init(re);
        rootElement = re;
        root = new GameObject("Window", withRectTransform: true).AddComponent<UiImage>();
        root.Sprite = popupResources?.m_windowBackground;
        root.Type = UiImageType.Sliced;
        root.GameObject.RectTransform!.AnchoredPosition = Vector2.Zero;
    }

    public override RectTransform? getTransform() => root.GameObject.RectTransform;

    /// <summary>The window is attached to an image of the popup host, never to a container.</summary>
    public override void setParent(VisualObject parent)
    {
    }

    public void setParent(UiImage image) => root.Transform.SetParent(image.Transform, worldPositionStays: false);

    /// <summary>
    /// The close button, its offsets measured from the window's top-right corner to its centre; 50 by 50
    /// unless the root element sizes it.
    /// </summary>
    /// <exception cref="PopupDocumentException">An offset or size that is not a number.</exception>
    public UiButton addCloseButton(Action cb)
    {
        var offsetX = LayoutNumber.Parse(rootElement.closeButtonOffsetX, "closeButtonOffsetX");
        var offsetY = LayoutNumber.Parse(rootElement.closeButtonOffsetY, "closeButtonOffsetY");
        var width = LayoutNumber.Parse(rootElement.closeButtonWidth, "closeButtonWidth");
        var height = LayoutNumber.Parse(rootElement.closeButtonHeight, "closeButtonHeight");
        if (width == 0f && height == 0f)
        {
            width = height = DefaultCloseButtonSize;
        }

        var image = new GameObject("CloseButton", withRectTransform: true).AddComponent<UiImage>();
        image.Sprite = popupResources?.m_closeButtonNormal;
        image.Type = UiImageType.Sliced;
        image.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = image.GameObject.RectTransform!;
        rect.AnchoredPosition = new Vector2(offsetX + Width / 2f, offsetY + Height / 2f);
        rect.SizeDelta = new Vector2(width, height);
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.PressedSprite = popupResources?.m_closeButtonPressed;
        button.OnClick.AddListener(cb);
        return button;
    }
}
