using System.Numerics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A 30 x 30 checkbox whatever its element says: the theme's off picture with the on picture over it while
/// checked. Its value, "on" or "off", goes out under its id with every click.
/// </summary>
public sealed class VisualCheckbox : VisualInput
{
    private const float Side = 30f;

    public UiImage holder;
    public UiToggle checkbox;
    public GameObject glg;

    private readonly UiImage box;

    public VisualCheckbox(string? checkboxId, string? value)
    {
        id = checkboxId ?? nameof(VisualCheckbox);
        targetWidth = new Dimension(Side, Unit.PX);
        targetHeight = new Dimension(Side, Unit.PX);
        var resources = popupResources;

        var holderObject = CanvasParts.Rect("Toggle", null);
        holder = holderObject.AddComponent<UiImage>();
        holder.Color = Engine.Graphics.Color.Clear;
        glg = CanvasParts.Rect("Layout", holderObject.Transform);
        CanvasParts.Stretch(glg);
        glg.AddComponent<UiLayoutElement>();

        box = CanvasParts.Rect(id, glg.Transform).AddComponent<UiImage>();
        box.Sprite = resources?.m_toggleOff;
        box.PreserveAspect = true;
        var mark = CanvasParts.Rect(id, box.Transform).AddComponent<UiImage>();
        mark.Sprite = resources?.m_toggleOn;
        mark.PreserveAspect = true;
        CanvasParts.Stretch(mark.GameObject);

        box.GameObject.AddComponent<UiButton>().TargetGraphic = box;
        checkbox = box.GameObject.AddComponent<UiToggle>();
        checkbox.Checkmark = mark;
        setValue(value ?? "off");
        popupContext.addInput(new Zw2Input(this, id));
    }

    public override RectTransform? getTransform() => holder.GameObject.RectTransform;

    /// <summary>Places the checkbox and makes its box the laid-out size.</summary>
    public override void setGeometry(float x, float y, float width, float height)
    {
        base.setGeometry(x, y, width, height);
        box.GameObject.RectTransform!.SizeDelta = new Vector2(targetWidth!.Value.value, targetHeight!.Value.value);
    }

    public override string? getValue() => checkbox.IsOn ? "on" : "off";

    /// <summary>"on" and "off" set it; any other text leaves it as it was.</summary>
    public override void setValue(string? s)
    {
        if (s == "on" || s == "off")
        {
            checkbox.IsOn = s == "on";
        }
    }
}
