using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK.Tests.Ui;

/// <summary>A leaf laid out by the base rules only, as a picture is: its element's size, 100 % wide by default.</summary>
internal sealed class BlockVisual : VisualObject
{
    private readonly UiImage image;

    public BlockVisual(DocElement de)
    {
        image = new GameObject("block", withRectTransform: true).AddComponent<UiImage>();
        init(de);
        image.GameObject.Name = id!;
    }

    public override RectTransform? getTransform() => image.GameObject.RectTransform;

    public static ImageElement Sized(string? width, string? height, string? id = null) => new() { width = width, height = height, id = id };
}

/// <summary>A button as the popup factory makes one: an image that runs its element's click action.</summary>
internal sealed class TestButton : VisualObject
{
    private readonly UiImage image;

    public TestButton(ButtonElement de)
    {
        image = new GameObject("button", withRectTransform: true).AddComponent<UiImage>();
        init(de);
        image.GameObject.Name = "Button " + de.label;
        targetHeight ??= new Dimension(48, Unit.PX);
        if (de.onClick is not null)
        {
            addOnClick(de.onClick);
        }
    }

    public override RectTransform? getTransform() => image.GameObject.RectTransform;
}

/// <summary>An input whose value a test sets directly.</summary>
internal sealed class TestInput : VisualInput
{
    private string? value;

    public TestInput(TextInputElement de) : this(de.id, de.value)
    {
    }

    public TestInput(string? inputId, string? initial)
    {
        id = inputId;
        value = initial;
        popupContext.addInput(new Zw2Input(this, inputId));
    }

    public override void setValue(string? s) => value = s;

    public override string? getValue() => value;
}

/// <summary>
/// Boxes, scroll boxes and fillers as the popup factory makes them; pictures and texts as
/// <see cref="BlockVisual"/>, buttons as <see cref="TestButton"/>, text inputs as <see cref="TestInput"/>.
/// Records the elements it was given.
/// </summary>
internal sealed class TestFactory : IVisualFactory
{
    public static readonly TestFactory Instance = new();

    public List<DocElement> Made { get; } = [];

    public VisualObject? create(DocElement? de)
    {
        if (de is not null)
        {
            Made.Add(de);
        }

        return Make(de);
    }

    private VisualObject? Make(DocElement? de) => de switch
    {
        ImageElement image => new BlockVisual(image),
        TextElement text => new BlockVisual(text),
        ButtonElement button => new TestButton(button),
        TextInputElement input => new TestInput(input),
        HboxElement hbox => new Hbox(hbox, this),
        VboxElement vbox => new Vbox(vbox, this),
        ScrollboxElement scroll => new Scrollbox(scroll, this),
        FillElement => new VisualFill(),
        _ => null,
    };
}
