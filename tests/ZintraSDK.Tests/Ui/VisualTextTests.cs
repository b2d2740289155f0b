/*
 * Checks how popup texts are measured, wrapped, aligned, coloured, cut and given fonts. A
 * VisualText is built from a TextElement and usually laid out by a PopupStage at a given parent
 * width; its target size is then compared with figures worked out from the real font by Lines,
 * Font.Default and TextLayout, so expectations follow the font instead of fixed pixel heights.
 * Host steps draw the text, after which the frame and the log are examined. The length limit lives
 * in the static ZintraContext.popupDocumentLimits, so a test that replaces it has to put it back.
 */
using Engine.Graphics;
using Engine.Logging;
using Engine.Text;
using ZintraSDK.Tests.Assets;

namespace ZintraSDK.Tests.Ui;

/// <summary>Texts measured with the real font: wrapped at the parent's width, or one line for "min"; hostile texts and sizes stay usable.</summary>
public class VisualTextTests
{
    private const string Sentence = "Pearls glimmer under the reef while the little fish turns and turns again";

    /// <summary>
    /// Both target sizes are nullable and .Value throws while they are unset, so this is meant for
    /// texts that have been through LayOut.
    /// </summary>
    private static (float Width, float Height) Size(VisualObject visual) => (visual.targetWidth!.Value.value, visual.targetHeight!.Value.value);

    /// <summary>
    /// Runs the engine's own line breaker, so an expected height is this count times the line
    /// height of the same font size.
    /// </summary>
    private static int Lines(string text, float size, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(Font.Default, text, size, width, lines);
        return lines.Count;
    }

    /// <summary>
    /// At 120 and 260 the sentence has to wrap; 5000 is wide enough for one line. The element names
    /// no font size, so 22 applies.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(260f)]
    [InlineData(5000f)]
    public void ATextWithoutAWidthWrapsAtItsParentsWidth(float parentWidth)
    {
        using var stage = new PopupStage();
        var text = stage.LayOut(new VisualText(new TextElement { text = Sentence }), parentWidth);

        var lineHeight = Font.Default.LineHeight(22f);
        Assert.Equal(parentWidth, Size(text).Width);
        Assert.Equal(Lines(Sentence, 22f, parentWidth) * lineHeight, Size(text).Height, 3);
        // Compares two truths: the text is exactly one line high when the parent is 5000 wide, and
        // higher than that otherwise.
        Assert.Equal(parentWidth >= 5000f, Size(text).Height == lineHeight);
        stage.Host.Step();
        // Wrapping must not leave empty lines in the drawing, for example from a blank at a break.
        Assert.All(stage.Host.Drawing.LastFrame.Where(r => r.Text is not null), r => Assert.True(r.Text!.Value.Line.Length > 0));
    }

    /// <summary>
    /// "min" ignores the parent's 200 and takes the measured width times 1.05, that is 5 percent
    /// more: a text measuring 1000 would get 1050. The same width has to reach the target size, the
    /// transform and the layout element, which are checked one after another.
    /// </summary>
    [Fact]
    public void ATextOfWidthMinTakesOneLineAFifthOfATenthWiderThanItsText()
    {
        using var stage = new PopupStage();
        var text = stage.LayOut(new VisualText(new TextElement { text = Sentence, width = "min", fontSize = 30 }), 200f);

        Assert.Equal(Font.Default.MeasureText(Sentence, 30f).X * 1.05f, Size(text).Width, 3);
        Assert.Equal(Font.Default.LineHeight(30f), Size(text).Height, 3);
        Assert.Equal(Size(text).Width, text.getTransform()!.SizeDelta.X, 3);
        Assert.Equal(Size(text).Width, text.layoutElement.PreferredWidth, 3);
    }

    /// <summary>
    /// "justify" and a missing word fall back to the left anchor; the anchor is at the top in these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("left", "UpperLeft")]
    [InlineData("center", "UpperCenter")]
    [InlineData("right", "UpperRight")]
    [InlineData("justify", "UpperLeft")]
    [InlineData(null, "UpperLeft")]
    public void AlignmentWordsPickTheTopAnchor(string? alignment, string expected)
    {
        using var stage = new PopupStage();

        Assert.Equal(expected, new VisualText(new TextElement { alignment = alignment }).uiText.Alignment.ToString());
    }

    /// <summary>
    /// An alpha of 0 would make the text invisible, so alpha is replaced by 1 both on the component
    /// and in what is drawn, while red, green and blue pass through.
    /// </summary>
    [Fact]
    public void AColourIsDrawnOpaqueWhateverItsAlpha()
    {
        using var stage = new PopupStage();
        var text = stage.LayOut(new VisualText(new TextElement { text = "Hello", color = new ColorSpec { r = 1f, g = 0.5f, b = 0.25f, a = 0f } }), 300f);

        stage.Host.Step();

        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), text.uiText.Color);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), Assert.Single(stage.Host.Drawing.TextsContaining("Hello")).Color);
    }

    /// <summary>
    /// Zero means "not set" and gives the default of 22, while other values are clamped to 1 to
    /// 200: -40 becomes 1 and 10,000 becomes 200.
    /// </summary>
    [Theory]
    [InlineData(0, 22)]
    [InlineData(-40, 1)]
    [InlineData(10_000, 200)]
    [InlineData(int.MaxValue, 200)]
    public void FontSizesOutsideWhatAScreenShowsAreBroughtWithinTheLimit(int size, int expected)
    {
        using var stage = new PopupStage();
        var text = stage.LayOut(new VisualText(new TextElement { text = "Big fish", fontSize = size }), 440f);

        stage.Host.Step(3);

        Assert.Equal(expected, text.fontSize);
        // The extra 0.01 allows for float rounding in the summed line heights.
        Assert.True(Size(text).Height <= Lines("Big fish", expected, 440f) * Font.Default.LineHeight(expected) + 0.01f);
        Assert.NotEmpty(stage.Host.Drawing.TextsContaining("fish"));
    }

    /// <summary>
    /// "wave " repeated 2^18 times is 5 * 262,144 = 1,310,720 characters, cut to 20,000. The log
    /// line must come exactly once, although the text is both laid out and drawn, and the result
    /// must still fill more than 100 lines.
    /// </summary>
    [Fact]
    public void AMegabyteOfTextIsCutToTheLimitWithOneLogLineAndStillLaysOutAndDraws()
    {
        using var stage = new PopupStage();
        var huge = string.Concat(Enumerable.Repeat("wave ", 1 << 18));

        var text = stage.LayOut(new VisualText(new TextElement { id = "essay", text = huge }), 440f);
        stage.Host.Step();

        Assert.Equal(ZintraContext.popupDocumentLimits.MaxTextLength, text.uiText.Text.Length);
        Assert.Single(stage.Lines, l => l.Contains("VisualText essay: a text of " + huge.Length + " characters is cut to 20000", StringComparison.Ordinal));
        Assert.True(Size(text).Height > Font.Default.LineHeight(22f) * 100f);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>
    /// In UTF-16 the fish takes two units, at indexes 2 and 3. A plain cut at 3 would keep "ab" and
    /// half of the pair, so the cut moves back to 2.
    /// </summary>
    [Fact]
    public void ACutNeverSplitsASurrogatePair()
    {
        using var stage = new PopupStage();
        ZintraContext.popupDocumentLimits = new PopupDocumentLimits { MaxTextLength = 3 };
        try
        {
            Assert.Equal("ab", new VisualText(new TextElement { text = "ab\U0001F41Fcd" }).uiText.Text);
        }
        finally
        {
            // The limits are static, so leaving 3 in place would shorten the texts of later tests;
            // finally restores the defaults even when the assertion fails.
            ZintraContext.popupDocumentLimits = new PopupDocumentLimits();
        }
    }

    /// <summary>
    /// Covers emoji outside the basic plane, two right-to-left scripts, and direction marks mixed
    /// with a NUL and a noncharacter. Whatever the glyphs look like, wrapping must give at least
    /// one line, "min" a positive width, and drawing no logged exception.
    /// </summary>
    [Theory]
    [InlineData("Fish \U0001F41F\U0001F30A for you")]
    [InlineData("مرحبا بالسمكة")]
    [InlineData("שלום דג קטן")]
    [InlineData("\u200F\u202Eevil\u202C\0\uFFFF")]
    public void CharactersTheFontLacksMeasureAndDrawWithoutFailing(string content)
    {
        using var stage = new PopupStage();
        var wrapped = stage.LayOut(new VisualText(new TextElement { text = content }), 60f);
        var line = stage.LayOut(new VisualText(new TextElement { text = content, width = "min" }), 60f);

        stage.Host.Step(2);

        Assert.True(Size(wrapped).Height >= Font.Default.LineHeight(22f));
        Assert.True(Size(line).Width > 0f);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    [Fact]
    public void AFontNamedByTheElementIsFetchedCopiedToTheResourceFolderAndShown()
    {
        using var server = new PictureServer();
        // The stage runs on the server's own host, so one loop drives both. Using variables are
        // disposed in reverse order, which closes the stage before the server.
        using var stage = new PopupStage(server.Sdk.Host);
        var text = stage.LayOut(new VisualText(new TextElement { text = "Hi", font = server.Url(PictureServer.RealFont) }), 300f);

        // The font arrives some steps after layout. Until then the text does not have a font of
        // its own, so the test steps until a font that is not built in appears.
        server.Sdk.StepUntil(() => text.uiText.Font is { IsBuiltIn: false }, 30, "the font");

        var copy = ZintraContext.persistentDataPath + "/zintra/Resources/fontx.ttf";
        // The copy must match the source font byte for byte.
        Assert.Equal(Backend.Theme.FontLocator.Find(null), File.ReadAllBytes(copy));
        Assert.Same(text.font, text.uiText.Font);
    }

    [Fact]
    public void AFontFileThatIsNoFontLeavesTheDefaultWithOneLogLine()
    {
        using var server = new PictureServer();
        using var stage = new PopupStage(server.Sdk.Host);
        var text = stage.LayOut(new VisualText(new TextElement { text = "Hi", font = server.Url(PictureServer.Font) }), 300f);

        // The font never changes here, so there is no state to wait for; the log line marks the
        // end of loading. The three further steps give a wrongly applied font time to show.
        server.Sdk.StepUntil(() => Log.Contains("VisualText.init: Loaded font from"), 30, "the font");
        server.Sdk.Step(3);

        Assert.Null(text.uiText.Font);
        Assert.Single(stage.Lines, l => l.Contains("/zintra/Resources/fontx.ttf: NULL", StringComparison.Ordinal));
    }
}
