using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Tests.Screens.Menu;

/// <summary>
/// The window's minimum size rests on the game's smallest label: 15 pixels on the 540x960 layout, and
/// never less than 15 times the factor by which that layout fits into the screen.
/// </summary>
public class LabelSizeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(720, 960)]
    public void TheMenusSmallestLabelIsAtLeast15PixelsOnThe540x960LayoutFittedToTheScreen(int width, int height)
    {
        using var game = new MenuGame(width: width, height: height);
        var texts = new List<UiText>();
        GameObject.FindObjectsOfType(texts);

        var smallest = texts.Where(t => t.Text.Length > 0)
            .Min(t => t.FontSize * (t.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f));

        var fit = MathF.Min(width / 540f, height / 960f);
        Assert.True(smallest >= 15f * fit - 0.01f, $"smallest label {smallest} px, layout fitted at {fit}");
    }
}
