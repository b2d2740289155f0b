using System.Diagnostics;
using System.Numerics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>
/// Glyph atlases are made off the frame: a size asked for ahead is ready before it is drawn, a size
/// that is missing is drawn from the nearest ready one, and only a size that holds still gets its own.
/// Each test has a font of its own, so no other test's atlases are in play.
/// </summary>
public sealed class GlyphAtlasTests : EngineFixture
{
    /// <summary>A hang guard only: making one atlas takes milliseconds.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Font font = new("test-font", new BuiltInGlyphSource(), isBuiltIn: true);

    private static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the atlas was not made");
            Thread.Sleep(1);
        }
    }

    private void Ready(params int[] sizes)
    {
        foreach (var size in sizes)
        {
            font.Prepare(size);
        }
        WaitUntil(() => sizes.All(font.IsReady));
    }

    [Fact]
    public void ASizePreparedAheadIsReadyBeforeItIsFirstDrawn()
    {
        Assert.False(font.IsReady(30));
        Ready(30);

        var atlas = font.AtlasForDrawing(30);
        Assert.NotNull(atlas);
        Assert.Equal(30, atlas.PixelSize);
        var glyph = atlas.GetGlyph('A');
        Assert.True(glyph.IsVisible);
        // The glyph is on its page already: its box holds coverage.
        var page = glyph.Image!;
        int left = (int)(glyph.Uv.U0 * page.Width), top = (int)(glyph.Uv.V0 * page.Height);
        var covered = 0;
        for (var y = top; y < top + glyph.Height; y++)
        {
            for (var x = left; x < left + glyph.Width; x++)
            {
                covered += page.Rgba[(y * page.Width + x) * 4 + 3] > 0 ? 1 : 0;
            }
        }
        Assert.True(covered > 0, "the glyph's box on its page is empty");
        Host.Step();
        Assert.Same(atlas, font.AtlasForDrawing(30));
    }

    [Fact]
    public void AFontWithNothingReadyDrawsNothingUntilItsFirstAtlasIsMade()
    {
        Assert.Null(font.AtlasForDrawing(24));
        Assert.True(font.IsWanted(24));
        WaitUntil(() => font.IsReady(24));
        Assert.Equal(24, font.AtlasForDrawing(24)?.PixelSize);
    }

    [Theory]
    [InlineData(38, 40)]
    [InlineData(21, 20)]
    [InlineData(29, 40)] // 40 is 1.38 times as large, 20 is 1.45 times as small
    [InlineData(100, 40)]
    [InlineData(5, 20)]
    public void AMissingSizeIsDrawnFromTheNearestReadyOne(int asked, int drawnFrom)
    {
        Ready(20, 40);
        Assert.Equal(drawnFrom, font.AtlasForDrawing(asked)?.PixelSize);
        Assert.False(font.IsWanted(asked)); // one frame is no reason to make a size
    }

    [Fact]
    public void OnlyASizeThatHoldsStillGetsAnAtlasOfItsOwn()
    {
        Ready(20);
        // A text growing in a tween passes each size in fewer frames than it takes to earn an atlas.
        for (var size = 21; size < 40; size++)
        {
            for (var frame = 0; frame < AtlasShelf.StableFrames - 1; frame++)
            {
                Assert.Equal(20, font.AtlasForDrawing(size)?.PixelSize);
                Host.Step();
            }
        }
        for (var size = 21; size < 40; size++)
        {
            Assert.False(font.IsWanted(size), size + " px was made while the text passed through it");
        }

        // At rest it gets its own, and is drawn from the nearest ready one until that is done.
        for (var frame = 0; frame < AtlasShelf.StableFrames; frame++)
        {
            Assert.Equal(20, font.AtlasForDrawing(40)?.PixelSize);
            Host.Step();
        }
        Assert.True(font.IsWanted(40));
        WaitUntil(() => font.IsReady(40));
        Assert.Equal(40, font.AtlasForDrawing(40)?.PixelSize);
    }

    [Fact]
    public void ALoadedSceneAsksForTheSizesOfItsTextsHiddenOnesIncluded()
    {
        SceneManager.Register("Screens", () =>
        {
            var canvas = new GameObject("canvas", withRectTransform: true);
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("game over", withRectTransform: true);
            panel.Transform.SetParent(canvas.Transform);
            // Hidden, and about to pop in from nothing.
            panel.Transform.LocalScale = Vector3.Zero;
            panel.SetActive(false);
            var label = new GameObject("best", withRectTransform: true);
            label.Transform.SetParent(panel.Transform);
            var text = label.AddComponent<UiText>();
            text.Font = font;
            text.FontSize = 33f;
            text.Text = "Best 120";
        });
        Host.Runtime.PreparesScenesAhead = true; // as a window host does
        SceneManager.LoadScene("Screens");
        Host.Step(2);

        Assert.True(font.IsWanted(33));
        WaitUntil(() => font.IsReady(33));
    }
}
