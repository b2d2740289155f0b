namespace ZintraSDK;

/// <summary>Turns each document element into its visual object; list elements of older documents and bare elements show nothing.</summary>
public sealed class VisualFactory : IVisualFactory
{
    /// <summary>The factory the popup window builds with.</summary>
    public static IVisualFactory Make(PopupContext2 pc, AssetBundleResources? pr) => new VisualFactory(pc, pr);

    /// <summary>Makes the popup context and resources the ones every visual object of the popup being built reaches.</summary>
    public VisualFactory(PopupContext2 pc, AssetBundleResources? pr)
    {
        VisualObject.popupContext = pc;
        VisualObject.popupResources = pr;
    }

    /// <exception cref="PopupDocumentException">A dimension, number or style the popup cannot use.</exception>
    public VisualObject? create(DocElement? de) => de switch
    {
        null => null,
        TextElement text => new VisualText(text),
        ImageElement image => new VisualImage(image),
        ImageList or BeginScroll or EndScroll or ItemList => null,
        InputElement input => new VisualLabelledTextInput(input.id ?? nameof(VisualLabelledTextInput), input.placeholder, input.value, input.contentType),
        TextInputElement textInput => new VisualTextInput(textInput),
        CheckboxElement checkbox => new VisualCheckbox(checkbox.id, checkbox.value),
        ButtonElement button => new VisualButton(button),
        HboxElement hbox => new Hbox(hbox, this),
        VboxElement vbox => new Vbox(vbox, this),
        ScrollboxElement scrollbox => new Scrollbox(scrollbox, this),
        FillElement => new VisualFill(),
        _ => null,
    };
}
