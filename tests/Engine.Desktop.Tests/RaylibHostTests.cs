/*
 * Checks what the window host draws by opening real windows, running frames and reading pixels
 * back from the virtual screen, and checks with no window how window points map to that screen.
 * The drawing tests build a scene after opening the host, run enough frames for it to settle, then
 * capture. Two more run a scene until it is warm and require that further frames allocate nothing
 * on the calling thread. Each test has its own data folder, which is deleted afterwards.
 */
using System.Numerics;
using Engine.Device;
using Engine.Graphics;
using Engine.Ui;

namespace Engine.Desktop.Tests;

public sealed class RaylibHostTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so no two tests share a
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, whose using declaration has by then disposed the host. Tests that
    /// open no window may leave no folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private RaylibHost OpenWindow(int width = 540, int height = 960) => new(new WindowOptions
    {
        DataPath = folder,
        ScreenWidth = width,
        ScreenHeight = height,
        LogToConsole = false,
        Audio = false,
    });

    [WindowFact]
    public void ScreenshotShowsWorldSpritesUiAndTextWhereTheScenePutsThem()
    {
        using var host = OpenWindow();
        SceneDrawer.ClearColor = new Color(0f, 0f, 0.25f);
        WindowScene.AddCamera(orthographicSize: 5f);
        // 10 world units of height over 960 pixels: 96 pixels per unit.
        WindowScene.AddSprite("red", WindowScene.Solid("red", Color.Red), new Vector3(-1.5f, 0f, 0f), new Vector3(2f, 2f, 1f));
        WindowScene.AddSprite("green", WindowScene.Solid("green", Color.Green), new Vector3(1.5f, 0f, 0f), new Vector3(2f, 2f, 1f));
        var canvas = WindowScene.AddCanvas();
        var panel = WindowScene.AddUi<UiImage>(canvas, "panel", new Vector2(0f, 380f), new Vector2(540f, 200f));
        panel.Color = Color.White;
        var label = WindowScene.AddUi<UiText>(canvas, "label", new Vector2(0f, 380f), new Vector2(500f, 160f));
        label.Text = "HELLO";
        label.FontSize = 120f;
        label.Color = Color.Black;
        label.Alignment = TextAnchor.MiddleCenter;
        // Must come after the font size is set, because glyphs are made for the size each text has
        // at this call.
        WindowScene.PrepareText();

        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
        var path = Path.Combine(Path.GetTempPath(), $"brinefin-scene-{Guid.NewGuid():N}.png");
        host.Screenshot(path);
        var shot = host.CaptureVirtualScreen();

        Assert.True(File.Exists(path));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // 1.5 units at 96 pixels each is 144 pixels from the centre column, 270, which is the
        // middle of a square 192 pixels wide.
        AssertNear(Color.Red, shot.GetPixel(270 - 144, 480));
        AssertNear(Color.Green, shot.GetPixel(270 + 144, 480));
        AssertNear(new Color(0f, 0f, 0.25f), shot.GetPixel(270, 200));
        // Rows count up from the bottom: the panel is centred on 480 + 380 = 860 and covers 760 to
        // 960. Row 770 is inside it but below the label's box, which starts at 780, so no glyph
        // can darken the sample.
        AssertNear(Color.White, shot.GetPixel(10, 860 - 90));
        Assert.True(CountDark(shot, 0, 860 - 60, 540, 120) > 500, "the text's dark glyphs show on the white panel");
    }

    [WindowTheory]
    [InlineData(false, 1)]
    [InlineData(false, 5)]
    [InlineData(true, 1)]
    [InlineData(true, 5)]
    public void MirroredSpritesShowFlippedOrScaledByANegativeFactor(bool flipped, int frames)
    {
        using var host = OpenWindow();
        SceneDrawer.ClearColor = Color.Black;
        WindowScene.AddCamera(orthographicSize: 5f);
        // Two texels, red left of green: mirrored, green shows on the left. Large enough for a resampled copy after a few frames.
        var image = new Image(2, 1) { Name = "pair" };
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(1, 0, Color.Green);
        // Two texels at one pixel per unit make the sprite 2 units wide. The mirroring comes from
        // either the negative scale or the flip, never both, as two would cancel out.
        var sprite = WindowScene.AddSprite("pair", Sprite.Create(image, 1f, new Vector2(0.5f, 0.5f)), Vector3.Zero, new Vector3(flipped ? 1f : -1f, 2f, 1f));
        sprite.FlipX = flipped;

        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
        }
        var shot = host.CaptureVirtualScreen();

        // The sprite is 192 pixels wide, so each texel covers 96 and its middle lies 48 from the
        // centre.
        AssertNear(Color.Green, shot.GetPixel(270 - 48, 480));
        AssertNear(Color.Red, shot.GetPixel(270 + 48, 480));
    }

    [WindowFact]
    public void TallVirtualScreenKeepsItsOwnPixelsWhateverTheWindow()
    {
        using var host = OpenWindow(1080, 2340);
        SceneDrawer.ClearColor = Color.Blue;
        host.RunFrame();
        var shot = host.CaptureVirtualScreen();

        Assert.Equal((1080, 2340), (shot.Width, shot.Height));
        // The engine's screen size must be the virtual one, even where the desktop cannot hold a
        // window this tall.
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        AssertNear(Color.Blue, shot.GetPixel(540, 1170));
    }

    [WindowFact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = OpenWindow();
        Application.TargetFrameRate = 0;
        WindowScene.AddCamera();
        for (var i = 0; i < 50; i++)
        {
            // Fifty separate images, overlapping from x = -2.5 to 2.4 and spread over three
            // sorting orders, so the measured frames include sorting and many textures.
            WindowScene.AddSprite("s" + i, WindowScene.Solid("s" + i, Color.Cyan), new Vector3(i * 0.1f - 2.5f, 0f, 0f), Vector3.One, i % 3);
        }
        var canvas = WindowScene.AddCanvas();
        WindowScene.AddUi<UiImage>(canvas, "bar", new Vector2(0f, 400f), new Vector2(540f, 80f));
        var text = WindowScene.AddUi<UiText>(canvas, "score", new Vector2(0f, 400f), new Vector2(500f, 80f));
        text.Text = "Score 123";
        WindowScene.PrepareText();
        // Warm-up: what is allocated once for the first frames must fall before the baseline is
        // read.
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
        }
        // A running total for this thread alone, so work on other threads does not disturb the
        // difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void ImagesForgottenAndDrawnAgainAllocateNothingOnceWarm()
    {
        using var host = OpenWindow();
        Application.TargetFrameRate = 0;
        WindowScene.AddCamera();
        // Large enough for a resampled copy, and gone longer than the texture cache keeps an image.
        var comer = WindowScene.AddSprite("comer", WindowScene.Solid("comer", Color.Magenta, 64), Vector3.Zero, new Vector3(2f, 2f, 1f));
        // One round shows the sprite for 100 frames and hides it for 1300.
        void Cycle()
        {
            for (var i = 0; i < 1400; i++)
            {
                comer.GameObject.SetActive(i < 100);
                host.RunFrame();
            }
        }
        // The second round is the first to draw the image again after a long absence, so the
        // one-time costs of that path are also paid before measuring.
        Cycle();
        Cycle();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// In the third case the scale is 1 with bars of 270 at the sides, so window (270, 0) is the
    /// screen's top-left corner, (0, 960). In the last the scale is 0.5, and the window's
    /// bottom-left corner maps to (0, 0).
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270f, 480f, 270f, 480f)]
    [InlineData(1080, 960, 540f, 480f, 270f, 480f)]
    [InlineData(1080, 960, 270f, 0f, 0f, 960f)]
    [InlineData(540, 1920, 270f, 1440f, 270f, 0f)]
    [InlineData(270, 480, 0f, 480f, 0f, 0f)]
    public void WindowPointsMapToVirtualPixelsWithYUp(int windowW, int windowH, float wx, float wy, float vx, float vy)
    {
        var fit = ScreenFit.Compute(windowW, windowH, 540, 960);

        var p = fit.WindowToVirtual(new Vector2(wx, wy));

        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
    }

    [Fact]
    public void LetterboxBarsAreNotOnTheScreen()
    {
        var fit = ScreenFit.Compute(1080, 960, 540, 960);

        // The height limits the scale to 1, and the 540 spare pixels of width are split into two
        // bars of 270. So x = 100 is in the left bar and x = 540 is mid-screen.
        Assert.Equal(270f, fit.OffsetX);
        Assert.False(fit.IsOnScreen(new Vector2(100f, 480f)));
        Assert.True(fit.IsOnScreen(new Vector2(540f, 480f)));
    }

    /// <summary>
    /// Allows each channel to be off by about 7 steps of 255, for rounding and resampling; alpha is
    /// not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        const float tolerance = 0.03f;
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance
            && Math.Abs(expected.B - actual.B) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Reads only red, which tells black glyphs from a white panel. The scene's clear colour has no
    /// red either, so the counted area must stay inside the panel.
    /// </summary>
    private static int CountDark(Image image, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                if (image.GetPixel(x, y).R < 0.3f)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
