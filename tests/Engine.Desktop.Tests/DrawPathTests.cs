/*
 * Renders the same scene along two paths, reads both results back as images and compares them
 * pixel by pixel; other tests here check known colours, saved screenshots and resampled copies.
 * Most comparisons go through Draw, which takes an open host, builds the scene in it, runs enough
 * frames to settle, captures and closes the window. The scene and the clear colour are reached
 * through static members, so a host is opened first and the scene built afterwards. BuildScene
 * uses fixed seeds, so a difference between two captures comes from the drawing path and not from
 * the content.
 */
using System.Numerics;
using Engine.Device;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Engine.Desktop.Tests;

/// <summary>
/// The ways a frame can reach the screen (straight onto a window of the virtual screen's size, or into
/// the texture a letterboxed window shows; images packed into shared atlas pages or each on its own
/// texture; the first opaque full-screen quad standing in for the clear) must give the same pixels.
/// </summary>
public sealed class DrawPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder. Hosts opened one
    /// after another within a case share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-draw-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder itself, and deleting a missing directory
        // throws, so its existence is checked first.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The defaults match the 540x960 virtual screen, so a plain call gives the direct path. Any
    /// other window size forces letterboxing, and a page size of 0 gives each image its own
    /// texture.
    /// </summary>
    private RaylibHost OpenWindow(int windowWidth = 540, int windowHeight = 960, int atlasPageSize = AtlasPage.DefaultSize) => new(new WindowOptions
    {
        DataPath = folder,
        WindowWidth = windowWidth,
        WindowHeight = windowHeight,
        LogToConsole = false,
        Audio = false,
        AtlasPageSize = atlasPageSize,
    });

    /// <summary>
    /// Both odd sizes fit the virtual screen at scale 1, because min(1080/540, 960/960) and
    /// min(540/540, 1200/960) are both 1. Only the bars differ, 270 pixels left and right or 120
    /// above and below, so no rescaling can excuse a difference.
    /// </summary>
    [WindowTheory]
    [InlineData(1080, 960, false)]
    [InlineData(540, 1200, false)]
    [InlineData(1080, 960, true)]
    public void AWindowOfTheScreensSizeShowsThePixelsTheLetterboxedTextureHolds(int windowWidth, int windowHeight, bool turned)
    {
        var direct = Draw(OpenWindow(), () => BuildScene(turned));
        var letterboxed = Draw(OpenWindow(windowWidth, windowHeight), () => BuildScene(turned));

        // Upright quads must match exactly. Only the turned sprite earns the looser check, since
        // its slanted edges and sampling may round differently in a window than in a texture.
        if (turned)
        {
            AssertRoundingApart(letterboxed, direct);
        }
        else
        {
            AssertSamePixels(letterboxed, direct);
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void PackedImagesDrawThePixelsOfImagesOnTheirOwnTextures(bool turned)
    {
        // Even the upright scene is compared with rounding allowed here, because a place within a
        // page gives different texture coordinates from a place in a whole texture.
        var own = Draw(OpenWindow(atlasPageSize: 0), () => BuildScene(turned));
        var packed = Draw(OpenWindow(), () => BuildScene(turned));

        AssertRoundingApart(own, packed);
    }

    [WindowFact]
    public void AnOpaqueBackgroundOverTheWholeScreenDrawsTheSameFirstOrOverOtherSprites()
    {
        var first = Draw(OpenWindow(), () => BuildScene(turned: false));
        var covering = Draw(OpenWindow(), () =>
        {
            // Sorted before the background: the frame clears and the background blends over it.
            WindowScene.AddSprite("hidden", WindowScene.Solid("hidden", Color.Magenta), Vector3.Zero, Vector3.One, order: -10);
            // The background has order -5 and so lies over the magenta sprite at -10. Any magenta
            // left in the result means the background was treated as the first thing drawn, or
            // failed to cover.
            BuildScene(turned: false);
        });
        var translucent = Draw(OpenWindow(), () =>
        {
            BuildScene(turned: false);
            var background = GameObjectNamed("background");
            // Changed after the scene is built but before the first frame, so the background is
            // never drawn opaque in this run.
            background.Color = background.Color with { A = 0.5f };
        });

        AssertSamePixels(covering, first);
        // The counterpart to the equality above: at half opacity the clear colour must mix in. It
        // would fail if a see-through background were still taken for an opaque one, or if the
        // captures did not depend on the background at all.
        Assert.NotEqual(0, CountDifferent(translucent, first));
    }

    [WindowFact]
    public void ASeeThroughImageOverTheWholeScreenShowsTheClearColourBehindIt()
    {
        using var host = OpenWindow();
        SceneDrawer.ClearColor = Color.Blue;
        WindowScene.AddCamera();
        var glass = new Image(4, 4) { Name = "glass" };
        glass.Fill(new Color(1f, 1f, 1f, 0.25f));
        // 4 texels at 0.25 per unit make a quad 16 units wide and high, centred on the camera's
        // view.
        WindowScene.AddSprite("glass", Sprite.Create(glass, 0.25f, new Vector2(0.5f, 0.5f)), Vector3.Zero, Vector3.One);

        host.RunFrame();

        // Blending gives 0.25 of white plus 0.75 of blue: red and green 0.25, blue 0.25 + 0.75 =
        // 1.
        AssertNear(new Color(0.25f, 0.25f, 1f), host.CaptureVirtualScreen().GetPixel(270, 480));
    }

    [WindowFact]
    public void AnImageEditedBetweenFramesShowsItsNewPixels()
    {
        using var host = OpenWindow();
        WindowScene.AddCamera();
        var sprite = WindowScene.Solid("changing", Color.Red);
        WindowScene.AddSprite("changing", sprite, Vector3.Zero, new Vector3(2f, 2f, 1f));
        host.RunFrame();
        AssertNear(Color.Red, host.CaptureVirtualScreen().GetPixel(270, 480));

        // The first frame has already drawn this image, so the same object must have its new
        // pixels sent to the graphics card again; a stale texture would still show red.
        sprite.Image.Fill(Color.Green);
        host.RunFrame();

        AssertNear(Color.Green, host.CaptureVirtualScreen().GetPixel(270, 480));
    }

    [WindowFact]
    public void MoreImagesThanTheAtlasPagesHoldStillDrawRightInOneFrameAndAfterPagesAreReused()
    {
        // Pages of 256 hold 16 images of 60x60, so 120 images overflow all pages in one frame and each
        // new set of images empties pages the last set filled.
        using var host = OpenWindow(atlasPageSize: 256);
        var canvas = WindowScene.AddCanvas();
        var cells = new List<UiImage>();
        for (var i = 0; i < CellCount; i++)
        {
            int column = i % 12, row = i / 12;
            // Cells are 40 pixels wide on a 44 pixel grid, 12 to a row. The canvas origin is the
            // screen centre, so cell 0 at (-242, 428) lands on pixel (28, 908), the point
            // AssertCellColours reads.
            cells.Add(WindowScene.AddUi<UiImage>(canvas, "cell" + i, new Vector2(-264f + column * 44f + 22f, 450f - row * 44f - 22f), new Vector2(40f, 40f)));
        }
        var sets = new List<Sprite[]>();
        for (var set = 0; set < 4; set++)
        {
            sets.Add(ImageSet(set));
        }

        var shots = new List<Image>();
        // Set 0 comes back last with the same Image objects as in the first frame, so it must draw
        // right after three other sets have competed for the pages.
        foreach (var set in new[] { 0, 1, 2, 3, 0 })
        {
            for (var i = 0; i < CellCount; i++)
            {
                cells[i].Sprite = sets[set][i];
            }
            host.RunFrame();
            shots.Add(host.CaptureVirtualScreen());
        }

        AssertCellColours(shots[0], set: 0);
        AssertCellColours(shots[3], set: 3);
        AssertCellColours(shots[4], set: 0);
    }

    [WindowFact]
    public void AScreenshotAskedForDuringAFrameSavesThatFrameAtAnyScreenSize()
    {
        foreach (var (width, height) in new[] { (540, 960), (1080, 2340) })
        {
            // Declared inside the loop, so the first window is closed before the one with the
            // other screen size opens.
            using var host = new RaylibHost(new WindowOptions
            {
                DataPath = folder,
                ScreenWidth = width,
                ScreenHeight = height,
                LogToConsole = false,
                Audio = false,
            });
            BuildScene(turned: false);
            host.RunFrame();
            var path = Path.Combine(folder, $"shot-{width}x{height}.png");

            // The request comes between frames and the file is read only after the next RunFrame,
            // which is the frame that has to write it.
            Application.CaptureScreenshot(path);
            host.RunFrame();

            var saved = LoadPng(path);
            Assert.Equal((width, height), (saved.Width, saved.Height));
            AssertSamePixels(host.CaptureVirtualScreen(), saved);
        }
    }

    /// <summary>
    /// A large sprite that keeps its size is drawn from a copy resampled to that size: on whole pixels
    /// the copy shows what smooth sampling showed before it existed. Sprites that change size or turn
    /// get no copy, so they are never resampled frame after frame.
    /// </summary>
    [WindowFact]
    public void ASpriteKeptAtOneSizeIsDrawnFromACopyWithTheSamePixels()
    {
        using var host = OpenWindow();
        SceneDrawer.ClearColor = new Color(0.1f, 0.2f, 0.3f);
        WindowScene.AddCamera(orthographicSize: 5f);
        // 30x20 texels at 16 per unit, scaled by 2: 360x240 pixels from (90, 360), on whole pixels.
        WindowScene.AddSprite("held", Noise("held", 30, 20, seed: 7, opaque: false), Vector3.Zero, new Vector3(2f, 2f, 1f));
        var growing = WindowScene.AddSprite("growing", Noise("growing", 20, 20, seed: 8, opaque: false), new Vector3(0f, 3f, 0f), Vector3.One);
        var turned = WindowScene.AddSprite("turned", Noise("turned", 20, 20, seed: 9, opaque: false), new Vector3(0f, -3f, 0f), Vector3.One);
        // Turned by 20 degrees, its 120 pixel square reaches about 77 pixels from its centre at y
        // 192, so it stays below the cropped area, which starts at 360.
        turned.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);

        host.RunFrame();
        var smooth = host.CaptureVirtualScreen();
        for (var i = 0; i < 2 * PrescaledTextures.StableFrames; i++)
        {
            growing.Transform.LocalScale = new Vector3(1f + 0.05f * i, 1f + 0.05f * i, 1f);
            host.RunFrame();
        }
        // Back to its first size for the last frame. This is one more change of size, so the
        // sprite still has not been held long enough to get a copy.
        growing.Transform.LocalScale = Vector3.One;
        host.RunFrame();
        var copied = host.CaptureVirtualScreen();

        // The one copy belongs to the held sprite. A second would mean the growing or the turned
        // sprite was resampled as well.
        Assert.Equal(1, host.PrescaledCopies);
        AssertRoundingApart(Crop(smooth, 90, 360, 360, 240), Crop(copied, 90, 360, 360, 240));
    }

    /// <summary>
    /// The origin is the bottom left corner, as in GetPixel. The rectangle must lie within the
    /// image; nothing is clamped here.
    /// </summary>
    private static Image Crop(Image image, int x, int bottom, int width, int height)
    {
        var part = new Image(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var px = 0; px < width; px++)
            {
                part.SetPixel(px, y, image.GetPixel(x + px, bottom + y));
            }
        }
        return part;
    }

    /// <summary>
    /// A scene with what tends to differ between paths: an opaque textured background, sprites magnified,
    /// shrunk and see-through, a sliced panel and text, all from noisy seeded textures; with
    /// <paramref name="turned"/>, a large turned sprite too.
    /// </summary>
    private static void BuildScene(bool turned)
    {
        SceneDrawer.ClearColor = new Color(0.1f, 0.2f, 0.3f);
        WindowScene.AddCamera(orthographicSize: 5f);
        // 24x40 texels at 16 per unit, times 24, is 36x60 units. The view is 10 units high and
        // 5.625 wide, so the background covers it with plenty to spare.
        var background = WindowScene.AddSprite("background", Noise("background", 24, 40, seed: 1, opaque: true), Vector3.Zero, new Vector3(24f, 24f, 1f), order: -5);
        background.Color = Color.White;
        WindowScene.AddSprite("magnified", Noise("magnified", 9, 13, seed: 2, opaque: false), new Vector3(-1.2f, 2f, 0f), new Vector3(20f, 20f, 1f));
        // At 96 pixels a unit the 300 texels span 3.75 units or 360 pixels, about 1.2 pixels a
        // texel, so sampling falls between texels nearly everywhere.
        WindowScene.AddSprite("shrunk", Noise("shrunk", 300, 220, seed: 3, opaque: false), new Vector3(1.3f, -2f, 0f), new Vector3(0.2f, 0.2f, 1f));
        if (turned)
        {
            var sprite = WindowScene.AddSprite("turned", Noise("turned", 32, 32, seed: 4, opaque: true), new Vector3(1f, 1f, 0f), new Vector3(4f, 4f, 1f), order: 1);
            sprite.Transform.LocalEulerAngles = new Vector3(0f, 0f, 33f);
        }
        var tinted = WindowScene.AddSprite("tinted", Noise("tinted", 16, 16, seed: 5, opaque: true), new Vector3(-1f, -1f, 0f), new Vector3(8f, 8f, 1f), order: 2);
        tinted.Color = new Color(1f, 0.6f, 0.3f, 0.55f);
        var canvas = WindowScene.AddCanvas();
        var panel = WindowScene.AddUi<UiImage>(canvas, "panel", new Vector2(0f, -330f), new Vector2(420f, 150f));
        var panelImage = Noise("panel", 24, 24, seed: 6, opaque: false).Image;
        // Only the image from Noise is kept. The new sprite has one pixel to a unit and 8 pixel
        // borders, which leaves an 8x8 middle of the 24x24 image to stretch.
        panel.Sprite = Sprite.Create(panelImage, 1f, new Vector2(0.5f, 0.5f), new Vector4(8f, 8f, 8f, 8f));
        panel.Type = UiImageType.Sliced;
        // The fractional offset and font size put glyphs off whole pixels, where paths that round
        // differently would show it.
        var label = WindowScene.AddUi<UiText>(canvas, "label", new Vector2(3.3f, -330f), new Vector2(400f, 140f));
        label.Text = "Brine 0123\nfin swim";
        label.FontSize = 37.5f;
        label.Color = new Color(0.95f, 0.9f, 0.2f, 0.9f);
        label.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// The seed fixes every byte, so two scenes built in separate windows hold identical textures.
    /// With opaque set, only each fourth byte, the alpha, is overwritten with 255.
    /// </summary>
    private static Sprite Noise(string name, int width, int height, int seed, bool opaque)
    {
        var random = new System.Random(seed);
        var image = new Image(width, height) { Name = name };
        random.NextBytes(image.Rgba);
        for (var i = 3; i < image.Rgba.Length; i += 4)
        {
            image.Rgba[i] = opaque ? (byte)255 : image.Rgba[i];
        }
        // The bytes were written straight into the array, so the image has to be told that its
        // content changed.
        image.MarkChanged();
        return Sprite.Create(image, 16f, new Vector2(0.5f, 0.5f));
    }

    private static SpriteRenderer GameObjectNamed(string name) =>
        GameObject.Find(name)!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Takes ownership of the host and disposes it even when building or drawing throws. The build
    /// is passed as a delegate so that it runs with the window already open.
    /// </summary>
    private static Image Draw(RaylibHost host, Action build)
    {
        using (host)
        {
            build();
            WindowScene.PrepareText();
            // Past the frames after which held sprites are drawn from resampled copies.
            for (var i = 0; i < PrescaledTextures.StableFrames + 2; i++)
            {
                host.RunFrame();
            }
            return host.CaptureVirtualScreen();
        }
    }

    private const int CellCount = 120;

    private static Sprite[] ImageSet(int set)
    {
        var sprites = new Sprite[CellCount];
        for (var i = 0; i < CellCount; i++)
        {
            var image = new Image(60, 60) { Name = $"set{set}-{i}" };
            image.Fill(CellColour(set, i));
            sprites[i] = Sprite.Create(image, 1f, new Vector2(0.5f, 0.5f));
        }
        return sprites;
    }

    /// <summary>
    /// Each channel stays within a byte: for i up to 119 and set up to 3, red reaches 238, green
    /// 190, and blue falls no lower than 136. Red tells cells apart and green tells sets apart, so
    /// a swapped or stale texture cannot pass for the right one.
    /// </summary>
    private static Color CellColour(int set, int i) => Color.FromBytes((byte)(i * 2), (byte)(40 + set * 50), (byte)(255 - i), 255);

    private static void AssertCellColours(Image shot, int set)
    {
        for (var i = 0; i < CellCount; i++)
        {
            int column = i % 12, row = i / 12;
            // Only the centre of each cell is read, away from edges where neighbours or filtering
            // could mix in, so the colour can be compared exactly.
            var centre = shot.GetPixel(6 + column * 44 + 22, 480 + 450 - row * 44 - 22);
            Assert.True(centre == CellColour(set, i), $"cell {i}: expected {CellColour(set, i)}, got {centre}");
        }
    }

    private static unsafe Image LoadPng(string path)
    {
        var loaded = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // A PNG may load with other channels than four; the copy below reads width x height x
            // 4 bytes and needs this conversion first.
            Raylib_cs.Raylib.ImageFormat(ref loaded, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var image = new Image(loaded.Width, loaded.Height);
            new ReadOnlySpan<byte>(loaded.Data, image.Rgba.Length).CopyTo(image.Rgba);
            return image;
        }
        finally
        {
            // The conversion may replace the pixel buffer, and the struct passed by reference then
            // points to the new one, so this frees whichever is current. The managed copy is
            // already complete.
            Raylib_cs.Raylib.UnloadImage(loaded);
        }
    }

    /// <summary>Pixels where some channel differs by more than <paramref name="tolerance"/> steps.</summary>
    private static int CountDifferent(Image a, Image b, int tolerance = 0)
    {
        var count = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            // Bytes widen to int before the subtraction, so 3 - 250 is -247 and does not wrap. A
            // pixel counts once however many channels differ. Both images must have the same size,
            // which the assertions check beforehand.
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > tolerance || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > tolerance
                || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > tolerance || Math.Abs(a.Rgba[i + 3] - b.Rgba[i + 3]) > tolerance)
            {
                count++;
            }
        }
        return count;
    }

    private static void AssertSamePixels(Image expected, Image actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var different = CountDifferent(expected, actual);
        Assert.True(different == 0, $"{different} pixels differ");
    }

    /// <summary>
    /// Texture coordinates within an atlas page, or of a turned quad rasterised into a window rather than
    /// a texture, round a little differently: a few pixels may move by one step in 255, no more.
    /// </summary>
    private static void AssertRoundingApart(Image expected, Image actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var beyondRounding = CountDifferent(expected, actual, tolerance: 1);
        var rounded = CountDifferent(expected, actual);
        Assert.True(beyondRounding == 0, $"{beyondRounding} pixels differ by more than one step");
        // At most one pixel in a thousand may be off: 518 of a full 540x960 capture, or 86 of the
        // 360x240 crop.
        Assert.True(rounded <= expected.Width * expected.Height / 1000, $"{rounded} pixels differ by one step");
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // About 7 steps in 255, enough for blending and storage in bytes. Alpha is not compared.
        const float tolerance = 0.03f;
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance
            && Math.Abs(expected.B - actual.B) < tolerance, $"expected {expected}, got {actual}");
    }
}
