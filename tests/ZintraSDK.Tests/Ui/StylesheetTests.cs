namespace ZintraSDK.Tests.Ui;

public class StylesheetTests
{
    private const string Text = "ZintraSDK.TextElement";

    [Theory]
    [InlineData(true, true, 30)]
    [InlineData(false, true, 18)]
    [InlineData(true, false, 30)]
    [InlineData(false, false, 0)]
    public void A_text_without_a_font_size_takes_its_class_prototype_else_the_types_default_else_keeps_0(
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
    public void A_prototype_fills_only_what_the_element_left_unset()
    {
        var sheet = new Stylesheet2();
        var color = new ColorSpec { r = 1f, a = 1f };
        sheet.setStyle(Text, "Body", new TextElement { fontSize = 18, alignment = "center", text = "from the sheet", color = color, id = "proto" });
        var own = new TextElement { cls = "Body", fontSize = 22, text = "own" };

        sheet.setValues(own);

        Assert.Equal((22, "own", "center", "proto"), (own.fontSize, own.text, own.alignment, own.id));
        Assert.Same(color, own.color);
    }

    [Fact]
    public void Floats_and_flags_are_never_unset_so_a_prototype_never_changes_them()
    {
        var sheet = new Stylesheet2();
        sheet.setStyle("ZintraSDK.FillElement", null, new FillElement { weight = 2.5f, direction = "h" });
        sheet.setStyle("ZintraSDK.InputElement", null, new InputElement { secure = true });
        var fill = new FillElement();
        var input = new InputElement();

        sheet.setValues(fill);
        sheet.setValues(input);

        Assert.Equal((0f, "h"), (fill.weight, fill.direction));
        Assert.False(input.secure);
    }

    [Fact]
    public void An_element_of_no_style_class_gets_the_types_default_and_other_types_get_nothing()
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
    public void A_prototype_of_another_class_than_asked_for_is_an_error()
    {
        var sheet = new Stylesheet2();
        sheet.setStyle(Text, "TitleText", new VboxElement());

        Assert.Throws<PopupDocumentException>(() => sheet.setValues(new TextElement { cls = "TitleText" }));
        Assert.Null(sheet.getPrototype(typeof(TextElement), "Other"));
    }

    [Fact]
    public void A_stylesheet_document_files_each_prototype_under_its_type_and_class_and_later_ones_win()
    {
        var prototypes = PopupDocument.ReadElements(ZintraJson.Parse("""
            [{"type": "TextElement", "cls": "TitleText", "fontSize": 28},
             {"type": "ButtonElement", "cls": "ActionButton", "fontSize": 20},
             {"type": "TextElement", "cls": "TitleText", "fontSize": 32},
             {"type": "VboxElement", "padding": "6"}]
            """), new PopupDocumentLimits())!;
        var sheet = new Stylesheet2();

        sheet.setStyles(prototypes);

        Assert.Equal(["ZintraSDK.TextElement/TitleText", "ZintraSDK.ButtonElement/ActionButton", "ZintraSDK.VboxElement/"], sheet.styles.Keys);
        Assert.Equal(32, ((TextElement)sheet.styles["ZintraSDK.TextElement/TitleText"]).fontSize);
    }

    [Fact]
    public void Visual_objects_take_the_popups_stylesheet_before_they_read_their_element()
    {
        using var stage = new PopupStage();
        stage.Stylesheet.setStyle("ZintraSDK.VboxElement", "panel", new VboxElement { padding = "4", width = "min", margins = new MarginSpec { all = "3" } });
        var box = new Vbox(new VboxElement
        {
            cls = "panel",
            children = [BlockVisual.Sized("50", "10"), BlockVisual.Sized("70", "10")],
        }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        Assert.Equal((76f, 10f + 4f + 10f + 6f), (box.targetWidth!.Value.value, box.targetHeight!.Value.value));
    }
}
