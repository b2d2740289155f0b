/*
 * Checks the sizes a text label reports for itself: width by characters and font size, height by
 * wrapped lines. NewText builds a label on its own canvas, and the tests read PreferredWidth,
 * PreferredHeight and Lines straight after changing a property, with no frame run between, so
 * these values must be up to date at once.
 */
using System.Numerics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class TextSizeTests : EngineFixture
{
    /// <summary>
    /// The width is the box that wrapping works to; the height of 40 does not limit
    /// PreferredHeight.
    /// </summary>
    private static UiText NewText(string text, float width = 200f, float size = 24f)
    {
        var canvas = new GameObject("canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("label", withRectTransform: true);
        go.Transform.SetParent(canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(width, 40f);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    [Theory]
    [InlineData("")]
    [InlineData("S")]
    [InlineData("Sc")]
    [InlineData("Score")]
    [InlineData("Score: 12")]
    [InlineData("Score: 123456")]
    public void PreferredWidthGrowsWithEachCharacter(string text)
    {
        // One label is measured with and without the final x, so font and size are the same in
        // both. The empty case compares x alone with nothing.
        var label = NewText(text + "x");
        float longer = label.PreferredWidth;
        label.Text = text;
        Assert.True(longer > label.PreferredWidth, "\"" + text + "x\" is not wider than \"" + text + "\"");
        Assert.True(label.PreferredWidth >= 0f);
    }

    [Fact]
    public void WidthScalesWithTheFontSizeAndFollowsTheGlyphsOwnAdvances()
    {
        var label = NewText("WWWW", size: 20f);
        float small = label.PreferredWidth;
        label.FontSize = 40f;
        Assert.Equal(2f * small, label.PreferredWidth, 2);

        label.Text = "iiii";
        float narrow = label.PreferredWidth;
        label.Text = "WWWW";
        // Which font is found depends on the machine, so each outcome has its own expectation:
        // equal widths for the built-in one, clearly different ones otherwise.
        if (label.ResolvedFont.IsBuiltIn)
        {
            Assert.Equal(narrow, label.PreferredWidth, 3); // the fallback font is fixed-width
        }
        else
        {
            Assert.True(label.PreferredWidth > 2f * narrow, "a real font's W is far wider than its i");
        }
    }

    [Fact]
    public void WrappedTextGrowsInHeightLineByLine()
    {
        var label = NewText("pearl", width: 120f);
        float oneLine = label.PreferredHeight;
        Assert.Equal(label.ResolvedFont.LineHeight(24f), oneLine, 3);

        label.Text = "pearl pearl pearl pearl pearl pearl";
        // PreferredHeight follows the wrapping to 120, while PreferredWidth still measures the
        // text as if on one line. The 0.01 allows for rounding in the sums.
        Assert.True(label.PreferredHeight >= 3f * oneLine - 0.01f, "a long text wraps into several lines");
        Assert.True(label.PreferredWidth > 120f, "unwrapped it is wider than its box");
        Assert.True(label.Lines.Count >= 3);
        foreach (var line in label.Lines)
        {
            Assert.True(line.Width <= 120f + 0.01f, "a wrapped line fits the box: " + line.Width);
        }

        // With Wrap off the six words take one line again, but a line break in the text still
        // starts a new one, hence twice the height.
        label.Wrap = false;
        Assert.Equal(oneLine, label.PreferredHeight, 3);
        label.Text = "one\ntwo";
        Assert.Equal(2f * oneLine, label.PreferredHeight, 3);
    }
}
