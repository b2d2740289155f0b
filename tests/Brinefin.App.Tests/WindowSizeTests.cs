/*
 * Checks the window's opening and minimum sizes against pixels written out per screen size, then
 * runs the minimum through ScreenFit to confirm the smallest label stays readable.
 */
using Engine.Desktop;

namespace Brinefin.App.Tests;

public class WindowSizeTests
{
    /// <summary>
    /// A 1080x2340 screen shrinks by 960/2340 to 443x960, while 300x500 is already under 960 high
    /// and is raised to its 384x640 minimum.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(300, 500, 384, 640)]
    [InlineData(1080, 2340, 443, 960)]
    [InlineData(1536, 2048, 720, 960)]
    public void TheWindowOpensAtTheScreenScaledDownToAtMost960HighButNotBelowItsMinimum(int width, int height, int windowWidth, int windowHeight)
    {
        Assert.Equal((windowWidth, windowHeight), WindowFrameHost.StartSize(width, height));
    }

    /// <summary>At the minimum the smallest label (15 px on the 540x960 layout, scaled as the layout fits) is 10 px on the window.</summary>
    [Theory]
    [InlineData(540, 960, 360, 640)]
    [InlineData(1080, 2340, 360, 780)]
    [InlineData(720, 960, 480, 640)]
    [InlineData(300, 500, 384, 640)]
    public void TheSmallestWindowShowsTheSmallestLabelTenPixelsHigh(int width, int height, int minWidth, int minHeight)
    {
        var (w, h) = WindowFrameHost.MinimumSize(width, height);
        Assert.Equal((minWidth, minHeight), (w, h));

        var fit = ScreenFit.Compute(w, h, width, height);
        // For 300x500 the label is 15 * 500/960 = 7.8 px, which a scale of 1.28 brings to 10.
        var smallestLabel = WindowFrameHost.SmallestLabelPixels * Math.Min(width / 540f, height / 960f);
        Assert.InRange(smallestLabel * fit.Scale, WindowFrameHost.ReadableLabelPixels - 0.01f, WindowFrameHost.ReadableLabelPixels + 0.1f);
    }
}
