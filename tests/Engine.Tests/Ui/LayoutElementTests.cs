/*
 * Checks the sizes that UiLayout reports for an object: what its text or sprite measures, and how
 * a UiLayoutElement on the same object overrides that. The sizes are asked for directly, with no
 * engine step in between. xUnit creates the class anew for each test, so the canvas made in the
 * constructor is not shared.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class LayoutElementTests : EngineFixture
{
    private readonly GameObject canvas;

    public LayoutElementTests() => canvas = UiScene.Canvas();

    [Fact]
    public void ContentMeasuresItselfUnlessALayoutElementSaysOtherwise()
    {
        var text = UiScene.Rect("label", canvas.Transform, Vector2.Zero, new Vector2(500f, 30f)).AddComponent<UiText>();
        text.Text = "Sign up";
        var measured = new Vector2(text.PreferredWidth, text.PreferredHeight);
        Assert.True(measured.X > 0f && measured.Y > 0f);
        Assert.Equal(measured, UiLayout.PreferredSize(text.GameObject));
        Assert.Equal(Vector2.Zero, UiLayout.MinSize(text.GameObject));

        var element = text.AddComponent<UiLayoutElement>();
        // Only the width is set, so the height still comes from the text.
        element.PreferredWidth = 150f;
        Assert.Equal(new Vector2(150f, measured.Y), UiLayout.PreferredSize(text.GameObject));
        element.MinHeight = 100f;
        Assert.Equal(new Vector2(150f, 100f), UiLayout.PreferredSize(text.GameObject)); // never below the minimum
        Assert.Equal(new Vector2(0f, 100f), UiLayout.MinSize(text.GameObject));

        // A disabled element counts as absent, so both the width and the minimum height stop
        // applying.
        element.Enabled = false;
        Assert.Equal(measured, UiLayout.PreferredSize(text.GameObject));
    }

    [Fact]
    public void AnImageMeasuresItsSpriteAndAnEmptyObjectNothing()
    {
        var picture = new Image(64, 32) { Name = "pic" };
        var image = UiScene.Image("image", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        // Without a sprite there is nothing to measure; the 10x10 rect does not count.
        Assert.Equal(Vector2.Zero, UiLayout.PreferredSize(image.GameObject));
        image.Sprite = Sprite.Create(picture, 100f, new Vector2(0.5f, 0.5f));
        // The size is in the picture's pixels: the 100 passed to Create does not divide it down to
        // 0.64x0.32.
        Assert.Equal(new Vector2(64f, 32f), UiLayout.PreferredSize(image.GameObject));

        var empty = UiScene.Rect("empty", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var element = empty.AddComponent<UiLayoutElement>();
        Assert.Equal(Vector2.Zero, UiLayout.PreferredSize(empty));
        element.FlexibleWidth = 2f;
        Assert.Equal(new Vector2(2f, 0f), UiLayout.FlexibleSize(empty));
        Assert.True(UiLayout.TakesPart(empty));
        // Ignoring the layout takes the object out even though it still has a flexible width.
        element.IgnoreLayout = true;
        Assert.False(UiLayout.TakesPart(empty));
    }
}
