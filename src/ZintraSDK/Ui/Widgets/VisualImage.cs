using System.Numerics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A picture of the popup, loaded from its address through the cache and fitted into the laid-out
/// rectangle keeping its aspect ratio; laid out by the base rules (full width, the element's height or 0).
/// </summary>
public sealed class VisualImage : VisualObject
{
    private const float LoaderTargetHeight = 100f;

    public UiImage uiImage;
    public string? url;
    public string? mimeType;

    /// <exception cref="PopupDocumentException">A dimension or style the popup cannot use.</exception>
    public VisualImage(ImageElement de)
    {
        init(de);
        url = de.url;
        mimeType = de.mimeType;
        var go = CanvasParts.Rect(id!, null);
        go.RectTransform!.SizeDelta = new Vector2(100f, 100f);
        uiImage = go.AddComponent<UiImage>();
        uiImage.PreserveAspect = true;
        var loader = go.AddComponent<ImageLoader>();
        loader.uiImage = uiImage;
        loader.imageURL = url;
        loader.targetHeight = LoaderTargetHeight;
        loader.square = false;
        loader.popupResources = popupResources;
    }

    public override RectTransform? getTransform() => uiImage.GameObject.RectTransform;
}
