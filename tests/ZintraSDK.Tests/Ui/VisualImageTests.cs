/*
 * Loads pictures from a local server into popup images and checks their drawn size, the state
 * while loading and the fallback to a placeholder. The stage runs on the server's engine, so
 * stepping the server's SDK drives both the downloads and the drawing. Tests wait until the image
 * has a sprite and step once more before they read the last frame.
 */
using Engine.Graphics;
using Engine.Logging;
using ZintraSDK.Tests.Assets;

namespace ZintraSDK.Tests.Ui;

/// <summary>Pictures of a popup from a loopback server: fitted keeping their aspect, and bad answers that leave the popup usable.</summary>
public sealed class VisualImageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the server is up when the stage
    /// asks for its host. The test framework makes a new instance for each test, so no server or
    /// stage is shared.
    /// </summary>
    private readonly PictureServer server = new();
    private readonly PopupStage stage;
    private readonly Sprite placeholder = Sprite.Create(new Image(2, 2) { Name = "placeholder" }, 100f, new(0.5f, 0.5f));

    public VisualImageTests() => stage = new PopupStage(server.Sdk.Host);

    /// <summary>
    /// Waits for a sprite of any kind, which the placeholder would also satisfy, so callers pass a
    /// path whose picture loads. The extra step afterwards draws a frame that contains it.
    /// </summary>
    private VisualImage Shown(string path, string? height)
    {
        var factory = new VisualFactory(VisualObject.popupContext, new AssetBundleResources { m_placeholderImage = placeholder });
        var image = (VisualImage)factory.create(new ImageElement { id = "pic", url = server.Url(path), height = height, mimeType = "image/png" })!;
        stage.LayOut(image, 400f);
        server.Sdk.StepUntil(() => image.uiImage.Sprite is not null, 30, "the picture " + path);
        server.Sdk.Step();
        return image;
    }

    [Fact]
    public void APictureIsFittedIntoItsRectangleKeepingItsAspectAndCentred()
    {
        var image = Shown(PictureServer.Fish, "60");

        var drawn = server.Sdk.Host.Drawing.LastFrame.Last(r => r.Quad is { } q && q.Texture == image.uiImage.Sprite!.Image).Bounds;
        // The picture is 5 by 3 pixels. In a rectangle of 400 by 60 the height is the limit, so it
        // is drawn 60 high and 60 * 5 / 3 = 100 wide, while the layout size stays 400 by 60.
        Assert.Equal(100f, drawn.Width, 2);
        Assert.Equal(60f, drawn.Height, 2);
        Assert.Equal((400f, 60f), (image.targetWidth!.Value.value, image.targetHeight!.Value.value));
        Assert.Equal(270f, drawn.Center.X, 2);
        Assert.Equal("image/png", image.mimeType);
    }

    [Fact]
    public void APictureWithoutAHeightIsLaidOut0High()
    {
        var image = Shown(PictureServer.Fish, null);

        // The picture's own height doesn't feed back into the layout, even once it has loaded.
        Assert.Equal((400f, 0f), (image.targetWidth!.Value.value, image.targetHeight!.Value.value));
    }

    /// <summary>A picture still on its way draws nothing, where the bare image would be a white square.</summary>
    [Fact]
    public void APictureOnItsWayDrawsNothingUntilItArrives()
    {
        var factory = new VisualFactory(VisualObject.popupContext, new AssetBundleResources { m_placeholderImage = placeholder });
        var image = (VisualImage)factory.create(new ImageElement { id = "pic", url = server.Url(PictureServer.Silent), height = "64" })!;
        stage.LayOut(image, 400f);

        server.Sdk.Step();
        server.Sdk.Step();

        Assert.Null(image.uiImage.Sprite);
        // The object exists and has a size by now, so the missing quad shows that drawing is held
        // back, not that layout hasn't happened.
        Assert.DoesNotContain(server.Sdk.Host.Drawing.LastFrame, r => r.Quad is { } q && q.Name == "pic");
        server.Sdk.StepUntil(() => image.uiImage.Sprite is not null, 30, "the placeholder");
        server.Sdk.Step();
        Assert.Contains(server.Sdk.Host.Drawing.LastFrame, r => r.Quad is { } q && q.Texture == placeholder.Image);
    }

    /// <summary>
    /// However the request goes wrong, the result is the same: the placeholder appears, the button
    /// beside it still hands back its action and no exception is logged.
    /// </summary>
    [Theory]
    [InlineData(PictureServer.Missing)]
    [InlineData(PictureServer.Page)]
    [InlineData(PictureServer.Huge)]
    [InlineData(PictureServer.Silent)]
    public void APictureThatCannotBeHadShowsThePlaceholderAndThePopupGoesOn(string path)
    {
        var box = new Vbox(new VboxElement
        {
            children =
            [
                new ImageElement { id = "pic", url = server.Url(path), height = "80" },
                new ButtonElement { id = "ok", label = "OK", onClick = new() { ["action"] = "close" } },
            ],
        }, new VisualFactory(VisualObject.popupContext, new AssetBundleResources { m_placeholderImage = placeholder }));
        stage.LayOut(box, 400f);
        var image = (VisualImage)box.children[0];

        server.Sdk.StepUntil(() => image.uiImage.Sprite is not null, 30, "the placeholder");
        server.Sdk.Step();
        // The tap comes after the failure was handled, so it tests the popup in its state after
        // the bad answer.
        server.Sdk.Host.Tap(server.Sdk.Host.Drawing.LastFrame.Last(r => r.Name == "ok").Bounds.Center);
        server.Sdk.Step();

        Assert.Same(placeholder, image.uiImage.Sprite);
        Assert.Equal("close", Assert.Single(stage.Actions)["action"]);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    public void Dispose()
    {
        // The stage goes first because it stands on the engine that belongs to the server. It only
        // resets the static popup context here, as it made no log scope of its own.
        stage.Dispose();
        server.Dispose();
    }
}
