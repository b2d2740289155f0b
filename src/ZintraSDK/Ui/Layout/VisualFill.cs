using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>Takes the width a horizontal box leaves over; anywhere else it is 0 by 0.</summary>
public sealed class VisualFill : VisualObject
{
    public UiImage image;

    public VisualFill()
    {
        image = new GameObject("fill", withRectTransform: true).AddComponent<UiImage>();
        targetWidth = new Dimension(0f, Unit.PX);
        targetHeight = new Dimension(0f, Unit.PX);
    }

    public override RectTransform? getTransform() => image.GameObject.RectTransform;
}
