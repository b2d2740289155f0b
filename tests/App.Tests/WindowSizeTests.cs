/*
 * Checks the start size that WindowFrameHost picks for a given screen size.
 */
using Brinefin.App;

namespace App.Tests;

public class WindowSizeTests
{
    /// <summary>
    /// Sizes up to 960 high stay as they are. For 1080 x 2340 the factor is 960 / 2340, and 1080
    /// times that is about 443.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(300, 500, 300, 500)]
    [InlineData(1080, 2340, 443, 960)]
    [InlineData(1536, 2048, 720, 960)]
    public void TheWindowOpensAtTheScreenScaledDownToAtMost960High(int width, int height, int windowWidth, int windowHeight)
    {
        Assert.Equal((windowWidth, windowHeight), WindowFrameHost.StartSize(width, height));
    }
}
