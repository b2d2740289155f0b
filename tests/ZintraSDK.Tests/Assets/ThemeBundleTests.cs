/*
 * Checks that the theme bundle is fetched by the SDK's loader and turned into sprites, a font and
 * settings. xUnit makes a new instance for each test, so each one gets its own backend, device
 * folder and SDK start. Most tests call Download, may pass the bytes through Rewritten, hand them
 * to initFromAssetBundle and then inspect Resources. That object is reached through the static
 * ZintraContext, so it must only be used while the instance's SDK start is alive.
 */
using System.IO.Compression;
using Engine.Graphics;
using Engine.Text;
using ZintraSDK.Tests.Bootstrap;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Assets;

/// <summary>The popup theme downloaded from the reference backend and opened from memory.</summary>
public sealed class ThemeBundleTests : IDisposable
{
    private const string Images = AssetBundleResources.Root + "Images/";

    /// <summary>
    /// Runs parallel to the list in Sprites: tests compare the two position by position and use an
    /// index from one in the other, so a picture must be added at the same place in both.
    /// </summary>
    private static readonly string[] Pictures =
    [
        "Window_background", "Content_background", "Scroll_background", "Transparent_sprite", "Solid_white_sprite",
        "Button_normal", "Button_pressed", "Close_button_normal", "Close_button_pressed", "Toggle_on", "Toggle_off",
        "TextField_normal", "TextField_focused", "Placeholder_image", "Logo_frame", "Spinner_sprite",
    ];

    private readonly TestBackend backend = TestBackend.Start();
    private readonly DeviceFolder device = new();
    private readonly SdkStart sdk;

    /// <summary>
    /// Field initialisers run before this body, so the backend already has its address and the
    /// device folder its path.
    /// </summary>
    public ThemeBundleTests() => sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);

    private static AssetBundleResources Resources => ZintraContext.assetBundleResources!;

    private static Sprite?[] Sprites(AssetBundleResources r) =>
    [
        r.m_windowBackground, r.m_contentBackground, r.m_scrollBackground, r.m_transparentSprite, r.m_solidWhiteSprite,
        r.m_buttonNormal, r.m_buttonPressed, r.m_closeButtonNormal, r.m_closeButtonPressed, r.m_toggleOn, r.m_toggleOff,
        r.m_textFieldNormal, r.m_textFieldFocused, r.m_placeholderImage, r.m_logoFrame, r.m_spinnerSprite,
    ];

    /// <summary>
    /// Goes through the loader's callback: Await hands over cb and returns the answer it was given.
    /// The status is checked before the cast, so a failed download is reported as such and not as a
    /// bad cast.
    /// </summary>
    private byte[] Download()
    {
        var answer = sdk.Await(cb => ZintraContext.assetBundleLoader!.getAssetBundlesFromServer(cb));
        Assert.Equal("success", answer["status"]);
        return (byte[])answer["content"]!;
    }

    /// <summary>The bundle again, with one entry left out or replaced by bytes that are no picture.</summary>
    private static byte[] Rewritten(byte[] bundle, string path, bool damage)
    {
        using var input = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        using var output = new MemoryStream();
        // The archive has to be closed before output is read, because ZipArchive writes its
        // central directory only then; leaveOpen keeps the stream from closing with it.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in input.Entries)
            {
                // Without damage the entry is skipped and its path is absent; with damage the path
                // stays but holds plain text.
                if (entry.FullName == path && !damage)
                {
                    continue;
                }

                // In Create mode only one entry can be open at a time; the using closes this one
                // at the end of each pass.
                using var target = zip.CreateEntry(entry.FullName).Open();
                if (entry.FullName == path)
                {
                    target.Write("not a picture"u8);
                }
                else
                {
                    using var source = entry.Open();
                    source.CopyTo(target);
                }
            }
        }

        return output.ToArray();
    }

    [Fact]
    public void TheReferenceThemeFillsEverySpriteWithItsNineSliceBorderAndTheFontWhenServed()
    {
        Assert.Equal(backend.Address + "/static/vexoThemes/generic/androidbundle", ZintraContext.assetBundleLoader!.BundleAddress("generic"));

        Resources.initFromAssetBundle(Download());

        Assert.All(Sprites(Resources), sprite => Assert.NotNull(sprite));
        Assert.Equal(Pictures, Sprites(Resources).Select(s => s!.Name));
        Assert.True(Resources.m_windowBackground!.HasBorder);
        Assert.Equal(28f, Resources.m_windowBackground.Border.X);
        // Four bytes are the first RGBA pixel, expected to be opaque white.
        Assert.True(Resources.m_solidWhiteSprite!.Image.Rgba.Take(4).SequenceEqual(new byte[] { 255, 255, 255, 255 }));
        // The font is optional, so the expectation follows what the backend's theme says it holds.
        Assert.Equal(backend.Services.Theme.HasFont, Resources.m_font is not null);
        Assert.Equal(Color.White, Resources.m_buttonLabelColor);
        Assert.Equal(0.5f, Resources.modalBackgroundAlpha);
    }

    /// <summary>
    /// The two rows take the two ways through Rewritten: the first drops the entry, the second
    /// keeps it with unreadable content.
    /// </summary>
    [Theory]
    [InlineData("Button_pressed", false)]
    [InlineData("Toggle_on", true)]
    public void AMissingOrUnreadablePictureStaysEmptyAndTheOthersLoad(string picture, bool damage)
    {
        var bundle = Rewritten(Download(), Images + picture + ".png", damage);

        Resources.initFromAssetBundle(bundle);

        var sprites = Sprites(Resources);
        var index = Array.IndexOf(Pictures, picture);
        Assert.Null(sprites[index]);
        // With one of the 16 pictures spoiled, 15 must still load, so one failure may not stop the
        // rest.
        Assert.Equal(Pictures.Length - 1, sprites.Count(s => s is not null));
    }

    [Fact]
    public void AssetsAreFoundByExactPathAndExactType()
    {
        Resources.initFromAssetBundle(Download());
        var path = Images + "Button_normal.png";

        // The same path yields both an Image and a Sprite, so the type asked for is part of the
        // lookup. A type the path does not hold, another letter case or a path without the bundle
        // root gives null.
        Assert.IsType<Image>(Resources.getAsset<Image>(path));
        Assert.IsType<Sprite>(Resources.getAsset<Sprite>(path));
        Assert.Null(Resources.getAsset<Font>(path));
        Assert.Null(Resources.getAsset<Sprite>(path.ToLowerInvariant()));
        Assert.Null(Resources.getAsset<Sprite>("Images/Button_normal.png"));
    }

    [Fact]
    public void BytesThatAreNoArchiveLeaveTheThemeEmptyWithALogLine()
    {
        // Starts with the two letters that open a zip file, so a look at those alone would not
        // reveal that it is no archive.
        Resources.initFromAssetBundle("PK but not really"u8.ToArray());

        Assert.All(Sprites(Resources), sprite => Assert.Null(sprite));
        Assert.Null(Resources.theAssetBundle);
        Assert.True(SdkHost.LoggedAt("ERROR", "AssetBundleResources.initFromAssetBundle"));
    }

    [Fact]
    public void AnUnknownThemeIsRefusedAndAThemeNameCannotLeaveItsFolder()
    {
        // The loader takes the theme name from the config when it is called, so it has to be set
        // before the request.
        ZintraContext.config["theme"] = "night";
        var answer = sdk.Await(cb => ZintraContext.assetBundleLoader!.getAssetBundlesFromServer(cb));

        Assert.Equal(new Dictionary<string, object?>(Server.FailureAnswer()) { ["error"] = "HTTP 404" }, answer);
        Assert.True(SdkStart.Logged("AssetBundleLoader.getAssetBundlesFromServer: Setting vexo theme = night"));
        // Each slash is escaped to %2F, so the whole name stays one path segment and the dots
        // cannot climb to another folder.
        Assert.EndsWith("/static/vexoThemes/..%2F..%2Fassets%2Fx/androidbundle", ZintraContext.assetBundleLoader!.BundleAddress("../../assets/x"));
    }

    [Fact]
    public void TheBundleDigestIsLoggedAsLowerCaseHex()
    {
        var answer = new Dictionary<string, object?>();
        // The answer is read right after this call, so the callback has to run before
        // processAssetBundle returns.
        ZintraContext.assetBundleLoader!.processAssetBundle([], a => answer = a);

        Assert.Equal("success", answer["status"]);
        Assert.True(SdkStart.Logged("AssetBundleLoader.processAssetBundle: Got bundle with md5 d41d8cd98f00b204e9800998ecf8427e size 0"));
        // The digest of abc is a published MD5 test value, so this checks the hashing apart from
        // the log line.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AssetBundleLoader.Md5Sum("abc"));
    }

    /// <summary>
    /// Takes things down in reverse order, so the SDK is gone before the folder and the backend it
    /// was started with.
    /// </summary>
    public void Dispose()
    {
        sdk.Dispose();
        device.Dispose();
        backend.Dispose();
    }
}
