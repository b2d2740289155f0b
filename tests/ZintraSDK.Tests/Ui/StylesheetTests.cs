/*
 * Checks how stylesheet prototypes fill in the members an element leaves unset. Most tests file
 * prototypes under a full type name and an optional style class, then run an element through
 * setValues and compare its members. One reads the prototypes from a JSON document instead, and
 * the last lets a laid-out box pick up the stylesheet of the stage's popup context, so that the
 * effect is seen in its final size.
 */
namespace ZintraSDK.Tests.Ui;

public class StylesheetTests
{
    private const string Text = "ZintraSDK.TextElement";

    /// <summary>
    /// With both prototypes present the class one wins (30); with the class one missing the type's
    /// default steps in (18); with neither the font size stays at 0, which counts as unset.
    /// </summary>
    [Theory]
    [InlineData(true, true, 30)]
    [InlineData(false, true, 18)]
    [InlineData(true, false, 30)]
    [InlineData(false, false, 0)]
    public void ATextWithoutAFontSizeTakesItsClassPrototypeElseTheTypesDefaultElseKeeps0(
        bool classPrototype, bool typeDefault, int expected)
    {
        var sheet = new Stylesheet2();
        if (classPrototype)
        {
            sheet.setStyle(Text, "TitleText", new TextElement { fontSize = 30 });
        }

        if (typeDefault)
        {
            sheet.setStyle(Text, null, new TextElement { fontSize = 18 });
        }

        var title = new TextElement { cls = "TitleText" };
        sheet.setValues(title);

        Assert.Equal(expected, title.fontSize);
    }

    [Fact]
    public void APrototypeFillsOnlyWhatTheElementLeftUnset()
    {
        // The element sets fontSize and text itself, so 22 and "own" stay. Alignment, color and
        // even the id are null on it and come from the prototype, the color as the same object.
        var sheet = new Stylesheet2();
        var color = new ColorSpec { r = 1f, a = 1f };
        sheet.setStyle(Text, "Body", new TextElement { fontSize = 18, alignment = "center", text = "from the sheet", color = color, id = "proto" });
        var own = new TextElement { cls = "Body", fontSize = 22, text = "own" };

        sheet.setValues(own);

        Assert.Equal((22, "own", "center", "proto"), (own.fontSize, own.text, own.alignment, own.id));
        Assert.Same(color, own.color);
    }

    [Fact]
    public void FloatsAndFlagsAreNeverUnsetSoAPrototypeNeverChangesThem()
    {
        var sheet = new Stylesheet2();
        sheet.setStyle("ZintraSDK.FillElement", null, new FillElement { weight = 2.5f, direction = "h" });
        sheet.setStyle("ZintraSDK.InputElement", null, new InputElement { secure = true });
        var fill = new FillElement();
        var input = new InputElement();

        sheet.setValues(fill);
        sheet.setValues(input);

        // A weight of 0 and a flag of false can't be told from values set on purpose, so they stay
        // as they are, while the null direction in the same prototype is filled with "h".
        Assert.Equal((0f, "h"), (fill.weight, fill.direction));
        Assert.False(input.secure);
    }

    [Fact]
    public void AnElementOfNoStyleClassGetsTheTypesDefaultAndOtherTypesGetNothing()
    {
        var sheet = new Stylesheet2();
        sheet.setStyle("ZintraSDK.VboxElement", null, new VboxElement { padding = "4" });
        var box = new VboxElement();
        var hbox = new HboxElement();

        sheet.setValues(box);
        sheet.setValues(hbox);

        Assert.Equal("4", box.padding);
        Assert.Null(hbox.padding);
    }

    [Fact]
    public void APrototypeOfAnotherClassThanAskedForIsAnError()
    {
        var sheet = new Stylesheet2();
        sheet.setStyle(Text, "TitleText", new VboxElement());

        // Filing the wrong type under the key passes; the error comes only when an element asks
        // for it. A class with no prototype, in a sheet without a default for the type, simply
        // gives null.
        Assert.Throws<PopupDocumentException>(() => sheet.setValues(new TextElement { cls = "TitleText" }));
        Assert.Null(sheet.getPrototype(typeof(TextElement), "Other"));
    }

    [Fact]
    public void AStylesheetDocumentFilesEachPrototypeUnderItsTypeAndClassAndLaterOnesWin()
    {
        var prototypes = PopupDocument.ReadElements(ZintraJson.Parse("""
            [{"type": "TextElement", "cls": "TitleText", "fontSize": 28},
             {"type": "ButtonElement", "cls": "ActionButton", "fontSize": 20},
             {"type": "TextElement", "cls": "TitleText", "fontSize": 32},
             {"type": "VboxElement", "padding": "6"}]
            """), new PopupDocumentLimits())!;
        var sheet = new Stylesheet2();

        sheet.setStyles(prototypes);

        // Four prototypes give three keys, since the second TitleText replaces the first and
        // leaves its key in first place. A prototype without a class is filed with nothing after
        // the slash.
        Assert.Equal(["ZintraSDK.TextElement/TitleText", "ZintraSDK.ButtonElement/ActionButton", "ZintraSDK.VboxElement/"], sheet.styles.Keys);
        Assert.Equal(32, ((TextElement)sheet.styles["ZintraSDK.TextElement/TitleText"]).fontSize);
    }

    [Fact]
    public void VisualObjectsTakeThePopupsStylesheetBeforeTheyReadTheirElement()
    {
        using var stage = new PopupStage();
        // This has to be set before the Vbox is constructed, because the box takes its style while
        // it reads its element.
        stage.Stylesheet.setStyle("ZintraSDK.VboxElement", "panel", new VboxElement { padding = "4", width = "min", margins = new MarginSpec { all = "3" } });
        var box = new Vbox(new VboxElement
        {
            cls = "panel",
            children = [BlockVisual.Sized("50", "10"), BlockVisual.Sized("70", "10")],
        }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        // Width "min" shrinks the box to its widest child, 70, plus a margin of 3 on each side:
        // 76. The height is two children of 10, the padding of 4 between them and 6 of margins:
        // 30.
        Assert.Equal((76f, 10f + 4f + 10f + 6f), (box.targetWidth!.Value.value, box.targetHeight!.Value.value));
    }
}
