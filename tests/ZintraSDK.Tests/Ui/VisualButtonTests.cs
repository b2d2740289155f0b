/*
 * Covers popup buttons from construction to click. Tests build a button directly or through the
 * factory, lay it out on a stage, step the host so that a frame is drawn, and then read the drawn
 * rectangles or tap the centre of one. That order matters, since positions for taps come from the
 * last frame. Clicks are checked by the dictionaries the stage's popup context collects, and
 * pictures by the sprites set on the button.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Logging;
using ZintraSDK.Tests.Assets;

namespace ZintraSDK.Tests.Ui;

/// <summary>Buttons: size, label, the theme's 9-sliced pictures or the element's own, and the click action they hand back.</summary>
public class VisualButtonTests
{
    /// <summary>
    /// Loads a theme bundle built in memory, so the sprites a test compares against come from the
    /// same resources object it hands to the factory.
    /// </summary>
    private static AssetBundleResources Theme()
    {
        var resources = new AssetBundleResources();
        resources.initFromAssetBundle(Backend.Theme.ThemeBundle.Build(null).Bytes);
        return resources;
    }

    [Fact]
    public void AButtonWithoutASizeIsAsWideAsItsParentsInnerWidthAnd48High()
    {
        using var stage = new PopupStage();
        var box = new Vbox(new VboxElement { margin = "10", children = [new ButtonElement { id = "ok", label = "OK" }] }, new VisualFactory(VisualObject.popupContext, null));

        stage.LayOut(box, 400f);

        var button = Assert.IsType<VisualButton>(Assert.Single(box.children));
        // The parent is 400 wide and the box's margin takes 10 on each side, which leaves 380. The
        // height of 48 is the button's own default.
        Assert.Equal((380f, 48f), (button.targetWidth!.Value.value, button.targetHeight!.Value.value));
        Assert.Equal(new Vector2(380f, 48f), button.getTransform()!.SizeDelta);
    }

    [Fact]
    public void TheLabelIsCentredInTheElementsSizeAndColourWithAllFourComponents()
    {
        using var stage = new PopupStage();
        var button = stage.LayOut(new VisualButton(new ButtonElement
        {
            id = "go",
            label = "Go!",
            fontSize = 30,
            textColor = new ColorSpec { r = 0.2f, g = 0.4f, b = 0.6f, a = 0.8f },
            width = "200",
            height = "60",
        }), 400f);

        stage.Host.Step();

        // Last picks the rectangle drawn latest under that name.
        var body = stage.Host.Drawing.LastFrame.Last(r => r.Name == "go").Bounds;
        var label = Assert.Single(stage.Host.Drawing.TextsContaining("Go!"));
        Assert.Equal((200f, 60f), (body.Width, body.Height));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), label.Color);
        Assert.Equal(30f, label.PixelSize);
        Assert.Equal("go_label", button.labelText.GameObject.Name);
        var width = label.Font.MeasureText("Go!", 30f).X;
        // The baseline's X is where the text starts, so a centred label begins half its measured
        // width to the left of the button's centre.
        Assert.Equal(body.Center.X - width / 2f, label.Baseline.X, 2);
    }

    [Fact]
    public void TheThemesButtonPictureIsNineSlicedAndSwapsWhilePressed()
    {
        using var stage = new PopupStage();
        var theme = Theme();
        var button = stage.LayOut(new VisualFactory(VisualObject.popupContext, theme).create(new ButtonElement { id = "ok", label = "OK", width = "300" })!, 400f);

        stage.Host.Step();

        var normal = theme.m_buttonNormal!;
        Assert.True(normal.HasBorder);
        // One sprite with a border is drawn as nine quads that share its texture: four corners,
        // four edges and the middle.
        var slices = stage.Host.Drawing.LastFrame.Where(r => r.Quad is { } q && q.Texture == normal.Image).ToList();
        Assert.Equal(9, slices.Count);
        // The slices together must span the full 300 of the button, from the leftmost edge to the
        // rightmost.
        Assert.Equal(300f, slices.Max(r => r.Bounds.XMax) - slices.Min(r => r.Bounds.X), 3);
        Assert.Same(theme.m_buttonPressed, ((VisualButton)button).uiButton.PressedSprite);
    }

    [Fact]
    public void AnyMembersOfTheClickActionAndTheInputValuesReachTheCallbackOncePerClick()
    {
        using var stage = new PopupStage();
        var action = new Dictionary<string, object?> { ["action"] = "callFunction", ["param"] = new List<object?> { 1L, "two" }, ["x-anything"] = true };
        var box = new Vbox(new VboxElement
        {
            children = [new TextInputElement { id = "code", value = "FISH-7" }, new ButtonElement { id = "redeem", label = "Redeem", onClick = action }],
        }, new VisualFactory(VisualObject.popupContext, null));
        stage.LayOut(box, 400f);
        // The frame drawn here supplies the bounds for the tap below.
        stage.Host.Step();

        stage.Host.Tap(stage.Host.Drawing.LastFrame.Last(r => r.Name == "redeem").Bounds.Center);
        stage.Host.Step();

        var sent = Assert.Single(stage.Actions);
        // The action's own members come first in their order, and the input's value is appended
        // under its id. The nested list and the unknown "x-anything" key pass through as they are.
        Assert.Equal(["action", "param", "x-anything", "code"], sent.Keys);
        Assert.Equal(new List<object?> { 1L, "two" }, sent["param"]);
        Assert.Equal("FISH-7", sent["code"]);
        // "Clickable redeem" is 16 characters long, so the slice compares just the start and
        // ignores whatever follows.
        Assert.Equal("Clickable redeem", Assert.Single(VisualObject.popupContext.getClickables()).toString()[..16]);
    }

    [Fact]
    public void AButtonWithoutAnActionDoesNothingWhenClicked()
    {
        using var stage = new PopupStage();
        stage.LayOut(new VisualButton(new ButtonElement { id = "mute", label = "Nothing" }), 400f);
        stage.Host.Step();

        stage.Host.Tap(stage.Host.Drawing.LastFrame.Last(r => r.Name == "mute").Bounds.Center);
        stage.Host.Step();

        Assert.Empty(stage.Actions);
    }

    [Fact]
    public void TheElementsOwnPicturesReplaceTheThemesWhenTheyArriveAndABadOneLeavesNone()
    {
        using var server = new PictureServer();
        // The stage shares the server's engine, so stepping the server's SDK also advances the
        // button. Using declarations dispose in reverse, the stage before the server.
        using var stage = new PopupStage(server.Sdk.Host);
        var factory = new VisualFactory(VisualObject.popupContext, Theme());
        var button = (VisualButton)factory.create(new ButtonElement
        {
            id = "own",
            imageNormal = server.Url(PictureServer.Fish),
            imagePressed = server.Url(PictureServer.Missing),
        })!;
        stage.LayOut(button, 400f);
        Assert.Null(button.uiImage.Sprite);

        server.Sdk.StepUntil(() => button.uiImage.Sprite is not null, 30, "the button's picture");
        // A pressed sprite of null is also the starting state, so the test first waits until the
        // missing picture was requested and its load logged; only then does null show that the
        // failed load left nothing behind.
        server.Sdk.StepUntil(() => server.Requests(PictureServer.Missing) == 1 && Log.Contains("LoadFile: " + server.Url(PictureServer.Missing)), 30, "the pressed picture");
        server.Sdk.Step(2);

        Assert.Equal((5, 3), (button.uiImage.Sprite!.Image.Width, button.uiImage.Sprite.Image.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), button.uiImage.Sprite.Pivot);
        Assert.Null(button.uiButton.PressedSprite);
        Assert.Equal(0, Log.ExceptionsLogged);
    }
}
