/*
 * Checks the sizes and positions that popup boxes get from layout, and what they draw and do when
 * tapped. Each test opens a PopupStage, builds a box from a document element, passes it to LayOut
 * with the available width, and compares the result with sums written out by hand. Positions are
 * centres measured from the parent's centre with y up, so moving down a box subtracts. Tests that
 * look at drawing or taps also step the stage's host, since frames and input are handled there.
 * Inputs and clickables register with the popup context, which is reached through the static
 * VisualObject.popupContext.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Ui;

public class LayoutTests
{
    private static MarginSpec AllMargins(string all) => new() { all = all };

    private static Vector2 Centre(VisualObject visual) => visual.getTransform()!.AnchoredPosition;

    /// <summary>
    /// Layout fills in the target sizes, so call this only after LayOut; a size that is still null
    /// throws InvalidOperationException.
    /// </summary>
    private static (float Width, float Height) Size(VisualObject visual) => (visual.targetWidth!.Value.value, visual.targetHeight!.Value.value);

    /// <summary>
    /// With "min" the width is the widest child plus both margins, 200 + 5 + 5 = 210. The height is
    /// 5 + 40 + 10 + 60 + 5 = 120, where the 10 is the padding used when the element names none.
    /// </summary>
    [Theory]
    [InlineData("min", 210f)]
    [InlineData(null, 400f)]
    public void AVerticalBoxSumsItsChildrenAndTakesTheWidestOrItsParentsWidth(string? width, float expectedWidth)
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement
        {
            width = width,
            margins = AllMargins("5"),
            children = [BlockVisual.Sized("200", "40"), BlockVisual.Sized("150", "60")],
        }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        Assert.Equal((expectedWidth, 120f), Size(box));
        Assert.Equal(new Vector2(expectedWidth, 120f), box.getTransform()!.SizeDelta);
    }

    [Fact]
    public void AVerticalBoxPlacesChildrenFromItsTopMarginDownWithPaddingBetween()
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement
        {
            width = "min",
            margins = AllMargins("5"),
            children = [BlockVisual.Sized("200", "40"), BlockVisual.Sized("150", "60")],
        }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        // Box 210 x 120 centred on the canvas; children start at its left margin.
        Assert.Equal(Vector2.Zero, Centre(box));
        // The inner left edge is -105 + 5 = -100 and the top edge is 60, so the first child's
        // centre is at (0, 35).
        Assert.Equal(new Vector2(-100f + 100f, 60f - 5f - 20f), Centre(box.children[0]));
        // Below the first child come the padding of 10 and half of this child's height, which puts
        // its centre at (-25, -25).
        Assert.Equal(new Vector2(-100f + 75f, 60f - 5f - 40f - 10f - 30f), Centre(box.children[1]));
        Assert.Equal(new Vector2(150f, 60f), box.children[1].getTransform()!.SizeDelta);
    }

    /// <summary>
    /// Such a child would take its width from the box while the box takes its width from the child.
    /// Counting it as 0 breaks the circle and leaves only the margins, 5 + 5 = 10.
    /// </summary>
    [Fact]
    public void ChildrenWithoutAWidthInABoxOfWidthMinCountAsNothingWide()
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement
        {
            width = "min",
            margins = AllMargins("5"),
            children = [BlockVisual.Sized(null, "40")],
        }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        Assert.Equal((10f, 50f), Size(box));
    }

    /// <summary>
    /// Padding belongs to the gaps between children, one fewer than there are children, so a
    /// padding of 25 changes neither size here.
    /// </summary>
    [Fact]
    public void ABoxWithOneChildAddsNoPadding()
    {
        using var stage = new PopupStage();
        var vbox = new Vbox(new VboxElement { padding = "25", children = [BlockVisual.Sized("100", "40")] }, TestFactory.Instance);
        var hbox = new Hbox(new HboxElement { padding = "25", width = "min", children = [BlockVisual.Sized("100", "40")] }, TestFactory.Instance);

        stage.LayOut(vbox, 300f);
        stage.LayOut(hbox, 300f);

        Assert.Equal((300f, 40f), Size(vbox));
        Assert.Equal((100f, 40f), Size(hbox));
    }

    [Fact]
    public void AHorizontalBoxSumsWidthsWithPaddingAndTakesTheTallestChild()
    {
        using var stage = new PopupStage();
        var box = new Hbox(new HboxElement
        {
            width = "min",
            margin = "4",
            children = [BlockVisual.Sized("100", "30"), BlockVisual.Sized("60", "50"), BlockVisual.Sized("20", "10")],
        }, TestFactory.Instance);

        stage.LayOut(box, 500f);

        // Three children have two gaps of 10, and the margin of 4 counts on both sides: 208 wide
        // and 58 high.
        Assert.Equal((100f + 60f + 20f + 2 * 10f + 8f, 50f + 8f), Size(box));
        // Half the box is 104 by 29. Without an alignment, children hang from the inner top edge
        // at 25, whatever their height, so this one is centred at (-50, 10).
        Assert.Equal(new Vector2(-104f + 4f + 50f, 29f - 4f - 15f), Centre(box.children[0]));
        Assert.Equal(new Vector2(-104f + 4f + 100f + 10f + 30f, 29f - 4f - 25f), Centre(box.children[1]));
    }

    /// <summary>
    /// Both boxes are 400 wide with side margins of 20. The vertical one takes 50% of 400 - 40 =
    /// 360, giving 180; the horizontal one takes 50% of 400, giving 200.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 200f)]
    public void APercentageWidthIsOfTheInnerWidthInAVerticalBoxAndOfTheFullWidthInAHorizontalOne(bool horizontal, float expected)
    {
        using var stage = new PopupStage();
        var margins = new MarginSpec { left = "20", right = "20" };
        BoxElement element = horizontal ? new HboxElement() : new VboxElement();
        element.width = "400";
        element.margins = margins;
        element.children = [BlockVisual.Sized("50%", "10")];
        var box = TestFactory.Instance.create(element)!;

        stage.LayOut(box, 1000f);

        Assert.Equal(expected, ((VisualContainer)box).children[0].targetWidth!.Value.value);
    }

    /// <summary>
    /// In the first row 300 - 100 - 60 - 2 * 10 leaves 120. In the second the others already need
    /// 380, and the filler stops at 0 instead of going to -80.
    /// </summary>
    [Theory]
    [InlineData("100", "60", 120f)]
    [InlineData("200", "160", 0f)]
    public void AFillerTakesWhatTheOtherChildrenAndThePaddingLeave(string first, string second, float expected)
    {
        using var stage = new PopupStage();
        var box = new Hbox(new HboxElement
        {
            width = "300",
            children = [BlockVisual.Sized(first, "20"), new FillElement(), BlockVisual.Sized(second, "20")],
        }, TestFactory.Instance);

        stage.LayOut(box, 300f);

        var filler = Assert.IsType<VisualFill>(box.children[1]);
        Assert.Equal(new Dimension(expected, Unit.PX), filler.targetWidth);

        // The last child sits right after the filler.
        var firstWidth = float.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        var secondWidth = float.Parse(second, System.Globalization.CultureInfo.InvariantCulture);
        // In the second row the centre is at 150, the box's right edge, so half of the last child
        // sticks out: children that don't fit keep their size and are not squeezed.
        Assert.Equal(-150f + firstWidth + 10f + expected + 10f + secondWidth / 2f, Centre(box.children[2]).X);
    }

    [Fact]
    public void AFillerInAVerticalBoxIsNothingByNothing()
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement { children = [new FillElement(), BlockVisual.Sized("50", "20")] }, TestFactory.Instance);

        stage.LayOut(box, 300f);

        Assert.Equal((0f, 0f), Size(box.children[0]));
        // The filler has no height but still counts as a child, so it brings one padding of 10
        // with it.
        Assert.Equal(20f + 10f, box.targetHeight!.Value.value);
    }

    /// <summary>
    /// The child's centre can move 200 - 50 = 150 either way. No alignment and an unknown word such
    /// as "middle" both fall back to the left and raise no error.
    /// </summary>
    [Theory]
    [InlineData(null, -150f)]
    [InlineData("left", -150f)]
    [InlineData("center", 0f)]
    [InlineData("right", 150f)]
    [InlineData("middle", -150f)]
    public void AlignmentPlacesEachChildAcrossAVerticalBoxsInnerWidth(string? alignment, float expectedCentreX)
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement { width = "400", alignment = alignment, children = [BlockVisual.Sized("100", "40")] }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        Assert.Equal(expectedCentreX, Centre(box.children[0]).X);
    }

    /// <summary>
    /// The child's centre can move 50 - 20 = 30 up or down, and "top" is positive because y points
    /// up.
    /// </summary>
    [Theory]
    [InlineData("top", 30f)]
    [InlineData("center", 0f)]
    [InlineData("bottom", -30f)]
    public void AlignmentPlacesEachChildAcrossAHorizontalBoxsInnerHeight(string alignment, float expectedCentreY)
    {
        using var stage = new PopupStage();
        var box = new Hbox(new HboxElement { height = "100", alignment = alignment, children = [BlockVisual.Sized("100", "40")] }, TestFactory.Instance);

        stage.LayOut(box, 400f);

        Assert.Equal(expectedCentreY, Centre(box.children[0]).Y);
    }

    /// <summary>
    /// The height doesn't follow the content: even an empty scroll box is 300 high. The viewport
    /// covers the whole box, and the width comes from the parent.
    /// </summary>
    [Theory]
    [InlineData(null, 300f)]
    [InlineData("120", 120f)]
    public void AScrollBoxIs300HighUnlessItsElementSaysOtherwise(string? height, float expected)
    {
        using var stage = new PopupStage();
        var scroll = new Scrollbox(new ScrollboxElement { height = height }, TestFactory.Instance);

        stage.LayOut(scroll, 400f);

        Assert.Equal((400f, expected), Size(scroll));
        Assert.Equal(new Vector2(400f, expected), scroll.Viewport.SizeDelta);
    }

    [Fact]
    public void AScrollBoxLaysItsContentOutInsideItsMarginFromTheTopEdgeWithABarOnTheRight()
    {
        using var stage = new PopupStage();
        var rows = Enumerable.Range(0, 12).Select(i => (DocElement)BlockVisual.Sized(null, "40", "row" + i)).ToList();
        var scroll = new Scrollbox(new ScrollboxElement { margin = "8", children = rows }, TestFactory.Instance);

        stage.LayOut(scroll, 400f);

        // The content is the inner box: 12 rows of 40 with 11 gaps of 10, as wide as the viewport less the margins.
        Assert.Equal(new Vector2(384f, 12 * 40f + 11 * 10f), scroll.Content.SizeDelta);
        Assert.Same(scroll.Viewport, scroll.Content.Parent);
        Assert.Equal(new Vector2(0.5f, 1f), scroll.Content.AnchorMin);
        // The content is anchored to the middle of the viewport's top edge, so its centre lies the
        // margin of 8 plus half of its height of 590 below that edge, at -303. Anchored at the
        // centre instead, taller content would start above the visible part.
        Assert.Equal(new Vector2(0f, -8f - 590f / 2f), scroll.Content.AnchoredPosition);
        var bar = scroll.ScrollBar!.GameObject.RectTransform!;
        // The bar is 10 wide, so a centre at 200 - 5 = 195 puts it flush with the viewport's right
        // edge.
        Assert.Equal(new Vector2(195f, 0f), bar.AnchoredPosition);
        Assert.Equal(new Vector2(10f, 300f), bar.SizeDelta);
    }

    [Fact]
    public void DrawnTheContentOfAScrollBoxStartsAtTheTopOfItsViewport()
    {
        using var stage = new PopupStage();
        var scroll = new Scrollbox(new ScrollboxElement { margin = "0", children = [BlockVisual.Sized("100", "40", "first")] }, TestFactory.Instance);
        stage.LayOut(scroll, 400f);

        stage.Host.Step();

        var viewport = stage.Host.Drawing.LastFrame.First(r => r.Name == "Scrollbox").Bounds;
        var first = stage.Host.Drawing.LastFrame.First(r => r.Name == "first").Bounds;
        // This compares drawn bounds rather than transforms, so it also covers the step from
        // layout to screen. YMax is the top edge; with a margin of 0 the two tops must meet, to
        // three decimals.
        Assert.Equal(viewport.YMax, first.YMax, 3);
        Assert.Equal(viewport.X, first.X, 3);
    }

    /// <summary>
    /// The window is 500 x 300, so its top right corner is at (250, 150) from its centre. The
    /// button's centre goes there plus the offsets, such as 250 - 76 = 174 and 150 - 32 = 118.
    /// Without a style the offsets are 0 and the button is 50 x 50.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 250f, 150f, 50f, 50f)]
    [InlineData("-76", "-32", "40", "30", 174f, 118f, 40f, 30f)]
    public void TheCloseButtonIsPlacedFromTheWindowsTopRightCorner(
        string? offsetX, string? offsetY, string? width, string? height, float x, float y, float w, float h)
    {
        using var stage = new PopupStage();
        // The button's settings come from the stylesheet entry for this type and class, not from
        // the element below, whose cls must therefore match "MainWindow".
        stage.Stylesheet.setStyle("ZintraSDK.RootElement", "MainWindow", new RootElement
        {
            closeButtonOffsetX = offsetX,
            closeButtonOffsetY = offsetY,
            closeButtonWidth = width,
            closeButtonHeight = height,
        });
        var window = new VisualRoot(new RootElement { cls = "MainWindow", width = "500px", height = "300" });
        window.getTransform()!.SetParent(stage.Canvas.Transform, worldPositionStays: false);
        var closes = 0;

        var button = window.addCloseButton(() => closes++).GameObject.RectTransform!;

        Assert.Equal(new Vector2(x, y), button.AnchoredPosition);
        Assert.Equal(new Vector2(w, h), button.SizeDelta);
        Assert.Same(window.getTransform(), button.Parent);

        // A real tap there (the canvas is centred on the 540 x 960 screen) presses it.
        stage.Host.Step();
        stage.Host.Tap(new Vector2(270f + x, 480f + y));
        stage.Host.Step();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void BoxesDrawTheirBackgroundThenTheBorderStripsOverItsEdges()
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement
        {
            id = "panel",
            width = "200",
            height = "100",
            backgroundColor = new ColorSpec { r = 0f, g = 0f, b = 1f, a = 1f },
            border = new BorderSpec { color = new ColorSpec { r = 1f, a = 1f }, left = "3", top = "5" },
        }, TestFactory.Instance);
        stage.LayOut(box, 400f);

        stage.Host.Step();

        var quads = stage.Host.Drawing.LastFrame.Where(r => r.Name == "panel").Select(r => (r.Bounds, r.Quad!.Value.Color)).ToList();
        // The box is centred on the 540 x 960 screen, so its lower left corner is (270 - 100, 480
        // - 50) = (170, 430), and the top strip starts at 430 + 100 - 5 = 525. Order matters,
        // since a background drawn last would cover the strips. The right and bottom sides have no
        // width and draw nothing.
        Assert.Equal(
            [
                (new ScreenRect(170f, 430f, 200f, 100f), new Color(0f, 0f, 1f)),
                (new ScreenRect(170f, 430f, 3f, 100f), new Color(1f, 0f, 0f)),
                (new ScreenRect(170f, 525f, 200f, 5f), new Color(1f, 0f, 0f)),
            ],
            quads);
    }

    [Fact]
    public void ABorderWidthForAllSidesWinsOverTheSingleSides()
    {
        using var stage = new PopupStage();
        var border = new GameObject("b", withRectTransform: true).AddComponent<Border>();

        // This is the reverse of margins, where a single side overrides "all".
        border.setBorderSpec(new BorderSpec { all = "2", left = "9" });

        Assert.Equal((2f, 2f, 2f, 2f), (border.leftWidth, border.rightWidth, border.topWidth, border.bottomWidth));
        // A border spec without a colour falls back to black.
        Assert.Equal(Color.Black, border.borderColor);
    }

    [Fact]
    public void AClickedBoxHandsItsActionWithTheInputValuesToThePopup()
    {
        using var stage = new PopupStage();
        // Constructing an input is enough to register it with the popup, which is why the results
        // can be dropped. The two inputs share the id "email" so that the test can show which one
        // counts.
        _ = new TestInput("email", "old@example.test");
        var later = new TestInput("email", "a@example.test");
        _ = new TestInput("name", null);
        _ = new TestInput("password", "hunter2");
        var box = new Vbox(new VboxElement
        {
            id = "signUp",
            width = "100",
            height = "40",
            onClick = new Dictionary<string, object?> { ["action"] = "sendEvent", ["email"] = "stale" },
        }, TestFactory.Instance);
        stage.LayOut(box, 400f);

        var clickable = Assert.Single(VisualObject.popupContext.getClickables());
        // The action still holds "stale" here: input values are gathered at the click, not when
        // the box is built.
        Assert.Equal("""Clickable signUp {"action":"sendEvent","email":"stale"}""", clickable.toString());
        stage.Host.Step();
        stage.Host.Tap(new Vector2(270f, 480f));
        stage.Host.Step();

        var action = Assert.Single(stage.Actions);
        // The later of the two "email" inputs wins and replaces the action's own entry, while
        // "name" is left out because its value is null.
        Assert.Equal(new Dictionary<string, object?> { ["action"] = "sendEvent", ["email"] = "a@example.test", ["password"] = "hunter2" }, action);
        Assert.DoesNotContain(stage.Lines, line => line.Contains("a@example.test", StringComparison.Ordinal) || line.Contains("hunter2", StringComparison.Ordinal));
        // The click has written the input values into the clickable's action, so its text shows
        // the new email, but the password is masked there although the popup received it in full.
        Assert.Equal("""Clickable signUp {"action":"sendEvent","email":"a@example.test","password":"***"}""", clickable.toString());
        box.setInputValue("email", "b@example.test");
        // Setting a value by id reaches the later input, the same one whose value went into the
        // action.
        Assert.Equal("b@example.test", later.getValue());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1e9px")]
    [InlineData("-5")]
    public void ABoxWithABadDimensionOrNumberFailsItsBuildWithTheTextNamed(string bad)
    {
        using var stage = new PopupStage();

        var byWidth = Assert.Throws<PopupDocumentException>(() => new Vbox(new VboxElement { width = bad }, TestFactory.Instance));
        // Padding is read as a number, not as a dimension, so the "-5" row tries "five" here
        // instead. The width error has to quote the bad text, the padding error to name the field.
        var byPadding = Assert.Throws<PopupDocumentException>(() => new Hbox(new HboxElement { padding = bad == "-5" ? "five" : bad }, TestFactory.Instance));

        Assert.Contains(bad, byWidth.Message, StringComparison.Ordinal);
        Assert.Contains("padding", byPadding.Message, StringComparison.Ordinal);
    }
}
