/*
 * Checks how size texts become Dimension values, how these render back through str(), and how
 * BoxMargins.Read resolves margins. For a bad text the constructor throws PopupDocumentException
 * and TryParse returns false, and a test over random texts holds the two to the same verdict.
 */
using CsCheck;

namespace ZintraSDK.Tests.Ui;

public class DimensionTests
{
    /// <summary>
    /// "min" reads as 0 PX, not as Unit.MIN. The value is a float, so 2147483647 is held as
    /// 2147483648, on both sides of the comparison.
    /// </summary>
    [Theory]
    [InlineData("50%", 50f, Unit.PCT)]
    [InlineData("0%", 0f, Unit.PCT)]
    [InlineData("300", 300f, Unit.PX)]
    [InlineData("300px", 300f, Unit.PX)]
    [InlineData("0", 0f, Unit.PX)]
    [InlineData("min", 0f, Unit.PX)]
    [InlineData("fill", 0f, Unit.FILL)]
    [InlineData("2147483647", 2147483647f, Unit.PX)]
    public void TextsReadAsValueAndUnit(string text, float value, Unit unit)
    {
        Assert.Equal(new Dimension(value, unit), new Dimension(text));
    }

    /// <summary>
    /// The number must be plain ASCII digits up to int.MaxValue: no sign, point, exponent or space.
    /// Words are case-sensitive, and digits of other scripts are refused.
    /// </summary>
    [Theory]
    [InlineData("abc%")]
    [InlineData("1e9px")]
    [InlineData("-5")]
    [InlineData("%")]
    [InlineData("px")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData(" 40")]
    [InlineData("40 px")]
    [InlineData("+40")]
    [InlineData("50%%")]
    [InlineData("2147483648")]
    [InlineData("MIN")]
    [InlineData("٣٠٠")]
    public void TextsThatAreNoWholeNumberAreAClearError(string text)
    {
        var error = Assert.Throws<PopupDocumentException>(() => new Dimension(text));

        Assert.Equal("Not a dimension: \"" + text + "\"", error.Message);
        Assert.False(Dimension.TryParse(text, out _));
    }

    [Fact]
    public void AHugeBadTextIsNamedByItsStartOnly()
    {
        var error = Assert.Throws<PopupDocumentException>(() => new Dimension(new string('9', 1_000_000) + "x"));

        Assert.True(error.Message.Length < 80, error.Message);
    }

    [Fact]
    public void NoTextMakesTheParserFailInAnyOtherWay()
    {
        // The alphabet holds the characters of valid texts and near misses, and 12 characters are
        // enough for numbers beyond int.MaxValue. An exception of another type fails the test.
        Gen.String[Gen.Char["0123456789%pxminfl-+.e \u0663"], 0, 12].Sample(text =>
        {
            if (Dimension.TryParse(text, out var parsed))
            {
                Assert.Equal(parsed, new Dimension(text));
                Assert.True(parsed.value >= 0f);
            }
            else
            {
                Assert.Throws<PopupDocumentException>(() => new Dimension(text));
            }
        });
    }

    [Theory]
    [InlineData(50f, Unit.PCT, "50%")]
    [InlineData(12.5f, Unit.PX, "12.5px")]
    [InlineData(300f, Unit.PX, "300px")]
    [InlineData(0f, Unit.MIN, "min")]
    [InlineData(7f, Unit.FILL, "fill")]
    [InlineData(7f, (Unit)9, "7")]
    public void ADimensionRendersAsADocumentWritesIt(float value, Unit unit, string expected)
    {
        Assert.Equal(expected, new Dimension(value, unit).str());
    }

    [Fact]
    public void AnIntegerIsThatManyLayoutUnits()
    {
        Assert.Equal(new Dimension(48f, Unit.PX), new Dimension(48));
    }

    /// <summary>
    /// Without a record, margin "7" goes to each side and to margin itself. With all "4" and left
    /// "9", top is 4, left is 9 and margin stays 0.
    /// </summary>
    [Theory]
    [InlineData(null, "7", null, 7f, 7f, 7f)]
    [InlineData("4", null, null, 4f, 4f, 0f)]
    [InlineData("4", null, "9", 4f, 9f, 0f)]
    [InlineData(null, null, "9", 0f, 9f, 0f)]
    public void MarginsTakeAllThenEachSideOfARecordElseTheSingleMargin(
        string? all, string? margin, string? left, float expectedTop, float expectedLeft, float expectedMargin)
    {
        var spec = all is null && left is null ? null : new MarginSpec { all = all, left = left };

        var read = BoxMargins.Read(spec, margin, default);

        Assert.Equal((expectedTop, expectedLeft, expectedMargin), (read.top, read.left, read.margin));
    }

    /// <summary>
    /// 1e40 is a well-formed number but exceeds the float range of about 3.4e38, so it has to be
    /// refused like the infinity it would become.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e40")]
    [InlineData("five")]
    public void AMarginThatIsNoFiniteNumberIsAClearError(string text)
    {
        var error = Assert.Throws<PopupDocumentException>(() => BoxMargins.Read(new MarginSpec { top = text }, null, default));

        Assert.Contains("margins.top", error.Message, StringComparison.Ordinal);
    }
}
