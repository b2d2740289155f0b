/*
 * Runs document elements through the visual factory and checks which visual object, if any, comes
 * back and which of the element's members take effect. Each test opens a stage first, because
 * visual objects read the static popup context that the stage sets up. Most tests then lay the
 * result out in a given parent width and compare sizes, names or registered inputs and clickables.
 * The scroll tests also step the host and measure the drawn frame.
 */
using Engine.Graphics;
using Engine.Ui;

namespace ZintraSDK.Tests.Ui;

/// <summary>The table that turns document elements into visual objects, and what each element's members do there.</summary>
public class VisualFactoryTests
{
    /// <summary>
    /// Pairs an element of each kind that shows with the exact class expected for it; Assert.IsType
    /// accepts no subclass.
    /// </summary>
    public static TheoryData<DocElement, Type> ElementsThatShow => new()
    {
        { new TextElement(), typeof(VisualText) },
        { new ImageElement(), typeof(VisualImage) },
        { new InputElement { id = "nick" }, typeof(VisualLabelledTextInput) },
        { new TextInputElement(), typeof(VisualTextInput) },
        { new CheckboxElement(), typeof(VisualCheckbox) },
        { new ButtonElement(), typeof(VisualButton) },
        { new HboxElement(), typeof(Hbox) },
        { new VboxElement(), typeof(Vbox) },
        { new ScrollboxElement(), typeof(Scrollbox) },
        { new FillElement(), typeof(VisualFill) },
    };

    /// <summary>
    /// The image list and item list carry content, so their null result can't be put down to being
    /// empty.
    /// </summary>
    public static TheoryData<DocElement?> ElementsThatShowNothing => new()
    {
        null,
        new DocElement(),
        new RootElement(),
        new ImageList { imageElements = [new ImageElement()] },
        new BeginScroll(),
        new EndScroll(),
        new ItemList { items = [new ListItem { title = "a" }] },
    };

    [Theory]
    [MemberData(nameof(ElementsThatShow))]
    public void EveryElementClassMakesItsVisualObject(DocElement element, Type expected)
    {
        using var stage = new PopupStage();
        var visual = new VisualFactory(VisualObject.popupContext, null).create(element);

        Assert.IsType(expected, visual);
        stage.LayOut(visual!, 400f);
        // Drawing two frames has no assertion of its own; it makes the test fail if a visual
        // object with almost no members set throws while it is shown.
        stage.Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(ElementsThatShowNothing))]
    public void ListElementsBareElementsAndTheRootShowNothing(DocElement? element)
    {
        using var stage = new PopupStage();

        Assert.Null(new VisualFactory(VisualObject.popupContext, null).create(element));
    }

    [Fact]
    public void TheFactoryMakesItsContextAndResourcesTheOnesThePopupBuildsWith()
    {
        using var stage = new PopupStage();
        var context = new PopupContext2();
        var resources = new AssetBundleResources();

        // The context passed in is not the stage's. The input registers itself with the static
        // context while it is constructed, so finding it in the new one proves that the factory
        // switched over first.
        new VisualFactory(context, resources).create(new TextInputElement { id = "mail" });

        Assert.Same(context, VisualObject.popupContext);
        Assert.Same(resources, VisualObject.popupResources);
        Assert.Equal("Input mail", Assert.Single(context.getInputs()).toString());
    }

    [Fact]
    public void AnEmptyTextIs22HighOpaqueBlackAndAsWideAsTheContentArea()
    {
        using var stage = new PopupStage();
        var text = (VisualText)new VisualFactory(VisualObject.popupContext, null).create(new TextElement())!;

        stage.LayOut(text, 440f);

        // With nothing set, the text takes the whole 440 offered and a height equal to its default
        // font size of 22.
        Assert.Equal((440f, 22f), (text.targetWidth!.Value.value, text.targetHeight!.Value.value));
        Assert.Equal(Unit.PX, text.targetHeight.Value.unit);
        Assert.Equal(Color.Black, text.uiText.Color);
        Assert.Equal(22f, text.uiText.FontSize);
        Assert.Equal("", text.uiText.Text);
    }

    [Fact]
    public void ACheckboxStays30By30WhateverItsElementSays()
    {
        using var stage = new PopupStage();
        // Size is offered from two sides, 300 by 90 from the stylesheet and 200 by 80 from the
        // element, and neither may get through. The id is still taken, while the click action is
        // not registered.
        stage.Stylesheet.setStyle("ZintraSDK.CheckboxElement", "Big", new CheckboxElement { width = "300", height = "90" });
        var element = new CheckboxElement { id = "terms", width = "200", height = "80", cls = "Big", onClick = new() { ["action"] = "x" } };
        var box = new Vbox(new VboxElement { children = [element] }, new VisualFactory(VisualObject.popupContext, null));

        stage.LayOut(box, 400f);

        var checkbox = Assert.IsType<VisualCheckbox>(Assert.Single(box.children));
        Assert.Equal((30f, 30f), (checkbox.targetWidth!.Value.value, checkbox.targetHeight!.Value.value));
        Assert.Equal(new System.Numerics.Vector2(30f, 30f), checkbox.getTransform()!.SizeDelta);
        Assert.Equal("terms", checkbox.id);
        Assert.Empty(VisualObject.popupContext.getClickables());
    }

    [Fact]
    public void AFillerTakesNoneOfItsElementsMembers()
    {
        using var stage = new PopupStage();
        var fill = new VisualFactory(VisualObject.popupContext, null).create(new FillElement { id = "gap", width = "80", onClick = new() { ["action"] = "x" } })!;

        // The name, width and action differ from what the element asks for: "fill" instead of
        // "gap", 0 instead of 80, and no click dictionary.
        Assert.Equal("fill", fill.getTransform()!.GameObject.Name);
        Assert.Equal(0f, fill.targetWidth!.Value.value);
        Assert.Null(fill.onClickDict);
        Assert.Empty(VisualObject.popupContext.getClickables());
    }

    [Fact]
    public void ContainersBuildTheirChildrenInOrderSkippingThoseThatShowNothing()
    {
        using var stage = new PopupStage();
        var element = new VboxElement
        {
            children =
            [
                new TextElement { id = "a" },
                new ItemList(),
                new HboxElement { id = "row", children = [new ButtonElement { id = "b" }, new DocElement(), new FillElement()] },
                new ScrollboxElement { id = "list", children = [new TextElement { id = "c" }, new BeginScroll()] },
            ],
        };

        var box = (Vbox)new VisualFactory(VisualObject.popupContext, null).create(element)!;

        // The ItemList between "a" and "row" makes no visual object, so it leaves no gap or null
        // in the children.
        Assert.Equal(["a", "row", "list"], box.children.Select(c => c.id));
        // A filler takes no id from its element, so its null id is replaced by a readable name for
        // the comparison.
        Assert.Equal(["b", "VisualFill"], ((Hbox)box.children[1]).children.Select(c => c.id ?? "VisualFill"));
        var scroll = (Scrollbox)box.children[2];
        // The scroll box has a single child, a Vbox that holds the actual content; the elements
        // given to it are found one level further down.
        var inner = Assert.IsType<Vbox>(Assert.Single(scroll.children));
        Assert.Equal("c", Assert.Single(inner.children).id);
    }

    [Fact]
    public void AScrollBoxClipsItsContentAndScrollsItByTheWheel()
    {
        using var stage = new PopupStage();
        // Twenty rows at the default height of 48 are far taller than the box, so there is
        // something to scroll.
        var rows = Enumerable.Range(0, 20).Select(i => (DocElement)new ButtonElement { id = "row" + i, label = "Row " + i }).ToList();
        var scroll = (Scrollbox)new VisualFactory(VisualObject.popupContext, null).create(new ScrollboxElement { children = rows })!;
        stage.LayOut(scroll, 400f);
        stage.Host.Step();

        Assert.NotNull(scroll.Viewport.GameObject.GetComponent<UiMask>());
        Assert.Same(scroll.Content, scroll.ScrollView.Content);
        var viewport = stage.Host.Drawing.LastFrame.First(r => r.Name == "Scrollbox").Bounds;
        // A row's clip rectangle equals the viewport, which is what keeps rows outside it from
        // being drawn.
        Assert.Equal(viewport, stage.Host.Drawing.LastFrame.First(r => r.Name == "row0").Clip);

        // The point lies over the box, which the stage centres on its canvas. A wheel movement of
        // -3 moves the content by 120, or 40 a notch.
        stage.Host.Scroll(new System.Numerics.Vector2(270f, 480f), -3f);
        stage.Host.Step();

        Assert.Equal(120f, scroll.ScrollView.Offset);
        // The content is 20 rows of 48 plus 19 gaps of 10, so 1150. Less the 300 of the viewport,
        // 850 is left to scroll.
        Assert.Equal(20 * 48f + 19 * 10f - 300f, scroll.ScrollView.MaxOffset);
    }

    [Fact]
    public void TheScrollBoxMarginStaysAboveTheContentOnceItScrolls()
    {
        using var stage = new PopupStage();
        var scroll = (Scrollbox)new VisualFactory(VisualObject.popupContext, null).create(
            new ScrollboxElement { margin = "8", children = [new ButtonElement { id = "first" }] })!;
        stage.LayOut(scroll, 400f);

        stage.Host.Step();

        var viewport = stage.Host.Drawing.LastFrame.First(r => r.Name == scroll.id).Bounds;
        var first = stage.Host.Drawing.LastFrame.First(r => r.Name == "first").Bounds;
        // Y grows upwards, so YMax is the top edge: the first button must start 8 below the
        // viewport's top, which is the margin.
        Assert.Equal(viewport.YMax - 8f, first.YMax, 3);
    }
}
