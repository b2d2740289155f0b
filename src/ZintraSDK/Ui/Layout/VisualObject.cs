using System.Numerics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A node of a popup's layout tree. It owns scene objects of the canvas UI (centre pivot) and places
/// them itself: a position handed in is the object's top-left corner in its parent's local space, whose
/// origin is the parent's centre, x right and y up. Sizes are layout units.
/// </summary>
public abstract class VisualObject
{
    /// <summary>The popup being built; set by the window before it builds.</summary>
    public static PopupContext2 popupContext = new();

    /// <summary>Sprites, font, colours and sounds of popups.</summary>
    public static AssetBundleResources? popupResources;

    public VisualObject? parent;
    public Dictionary<string, object?>? onClickDict;

    /// <summary>The wanted size; after <see cref="computeSize"/> the size in <see cref="Unit.PX"/>.</summary>
    public Dimension? targetWidth;

    public Dimension? targetHeight;
    public string? id;

    protected float Width => targetWidth?.value ?? 0f;

    protected float Height => targetHeight?.value ?? 0f;

    public virtual RectTransform? getTransform() => null;

    public virtual void setParent(VisualObject parent)
    {
        this.parent = parent;
        getTransform()?.SetParent(parent.getTransform(), worldPositionStays: false);
    }

    public virtual void setXY(float x, float y)
    {
        if (getTransform() is { } transform)
        {
            transform.AnchoredPosition = new Vector2(x + Width / 2f, y - Height / 2f);
        }
    }

    public virtual void setGeometry(float x, float y, float width, float height)
    {
        if (getTransform() is { } transform)
        {
            transform.SizeDelta = new Vector2(width, height);
        }

        setXY(x, y);
    }

    /// <summary>
    /// Resolves the size against the parent's: no width is 100 %, no height 0 %, percentages become
    /// units. A size of 0 left after this means "fit the content".
    /// </summary>
    public virtual void computeSize(float parentWidth, float parentHeight)
    {
        targetWidth = Resolve(targetWidth ?? new Dimension(100f, Unit.PCT), parentWidth);
        targetHeight = Resolve(targetHeight ?? new Dimension(0f, Unit.PCT), parentHeight);
    }

    private static Dimension Resolve(Dimension wanted, float parentSize) =>
        wanted.unit == Unit.PCT ? new Dimension(parentSize * wanted.value / 100f, Unit.PX) : wanted;

    /// <summary>Makes the object's image (or its box's border) a button that runs <see cref="performClickAction"/>.</summary>
    public virtual void addOnClick(Dictionary<string, object?> ocd)
    {
        onClickDict = ocd;
        var go = getTransform()?.GameObject;
        var image = go?.GetComponent<UiImage>();
        if (go is null || (image is null && go.GetComponent<Border>() is null))
        {
            Logger.debug("VisualObject.addOnClick: No targetImage found");
            return;
        }

        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(performClickAction);
    }

    /// <summary>Styles the element, then takes its id, click action and dimensions.</summary>
    /// <exception cref="PopupDocumentException">A dimension or style the popup cannot use.</exception>
    public void init(DocElement de)
    {
        popupContext.stylesheet.setValues(de);
        id = de.id ?? GetType().Name;
        if (de.onClick is not null)
        {
            onClickDict = de.onClick;
            popupContext.addClickable(new Zw2Clickable(this, id, de));
        }

        if (de.width is not null)
        {
            targetWidth = new Dimension(de.width);
        }

        if (de.height is not null)
        {
            targetHeight = new Dimension(de.height);
        }
    }

    public void setInputValue(string inputId, string? value)
    {
        foreach (var input in popupContext.inputs)
        {
            if (input.visualObject.id == inputId)
            {
                input.setValue(value);
            }
        }
    }

    /// <summary>Hands the click action, with the current input values written into it, to the popup's callback.</summary>
    public void performClickAction()
    {
        if (onClickDict is null)
        {
            return;
        }

        foreach (var value in popupContext.getInputValues())
        {
            onClickDict[value.Key] = value.Value;
        }

        popupContext.callback?.Invoke(onClickDict);
    }
}
