/*
 * Checks how a sprite with border insets is cut into quads: where each piece lands on the screen,
 * which part of the picture it samples, and how many pieces remain when the centre or the middle
 * column is dropped. The constructor puts one image on an otherwise empty canvas, and Quads draws
 * a frame and collects its quads, so a test changes the image first and calls Quads afterwards.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A 30x30 sprite with insets left 4, bottom 6, right 8, top 10, drawn sliced.</summary>
public sealed class SlicedImageTests : EngineFixture
{
    private readonly UiImage image;

    public SlicedImageTests()
    {
        var picture = new Image(30, 30) { Name = "frame" };
        picture.Fill(Color.White);
        image = UiScene.Image("panel", UiScene.Canvas().Transform, Vector2.Zero, new Vector2(200f, 100f));
        image.Sprite = Sprite.Create(picture, 1f, new Vector2(0.5f, 0.5f), new Vector4(4f, 6f, 8f, 10f));
        image.Type = UiImageType.Sliced;
    }

    /// <summary>
    /// The step is needed for changes to the image to reach LastFrame. Filtering on Quad alone is
    /// enough because the scene holds a single image.
    /// </summary>
    private List<QuadCommand> Quads()
    {
        Host.Step();
        return Host.Drawing.LastFrame.Where(r => r.Quad != null).Select(r => r.Quad!.Value).ToList();
    }

    [Fact]
    public void NineQuadsKeepTheCornersAndStretchTheRest()
    {
        var quads = Quads();
        Assert.Equal(9, quads.Count);
        // A 200x100 image centred at (270, 480) has its lower left corner at (170, 430). The cuts
        // are then at x 174 and 362 and at y 436 and 520.
        float left = 170f, bottom = 430f;
        var xs = new[] { left, left + 4f, left + 200f - 8f, left + 200f };
        var ys = new[] { bottom, bottom + 6f, bottom + 100f - 10f, bottom + 100f };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Quads come row by row from the bottom left, which makes index 4 the centre cell.
                var q = quads[row * 3 + column].Quad.Bounds;
                Assert.Equal(new ScreenRect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]), q);
            }
        }
        // The centre cell shows the sprite's centre pixels, stretched: 18x14 of them over 188x84.
        var centre = quads[4].Uv;
        // V runs from the picture's top: the centre starts below the top inset of 10 and ends at
        // 30 - 6 = 24. The bottom corner takes the rest, from 24 to 30.
        Assert.Equal(new UvRect(4f / 30f, 10f / 30f, 22f / 30f, 24f / 30f), centre);
        Assert.Equal(new UvRect(0f, 24f / 30f, 4f / 30f, 1f), quads[0].Uv); // bottom-left corner
    }

    [Fact]
    public void WithoutItsCentreItIsAFrameAndTooSmallARectangleShrinksTheInsets()
    {
        image.FillCenter = false;
        Assert.Equal(8, Quads().Count);

        image.FillCenter = true;
        // Three rows of two columns remain, so the first two quads are the left and right pieces
        // of the bottom row.
        image.GameObject.RectTransform!.SizeDelta = new Vector2(6f, 100f);
        var quads = Quads();
        // Left and right insets (4 + 8) scaled to the 6 units there are: 2 and 4, no middle column.
        Assert.Equal(6, quads.Count);
        Assert.Equal(2f, quads[0].Quad.Bounds.Width, 0.001f);
        Assert.Equal(4f, quads[1].Quad.Bounds.Width, 0.001f);
    }

    [Fact]
    public void ASimpleImageOfTheSameSpriteIsOneQuad()
    {
        image.Type = UiImageType.Simple;
        Assert.Single(Quads());
    }
}
