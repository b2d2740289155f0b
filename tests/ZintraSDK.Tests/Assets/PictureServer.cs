using StbImageWriteSharp;

namespace ZintraSDK.Tests.Assets;

/// <summary>
/// A loopback server of pictures and bad answers, counting what was asked, with the SDK started against
/// it on the headless host in a fresh data folder. The download time-out is short so that the answer
/// that never comes fails within the test.
/// </summary>
internal sealed class PictureServer : IDisposable
{
    public const string Fish = "/pics/fish.png";
    public const string Missing = "/pics/missing.png";
    public const string Page = "/pics/page.png";
    public const string Huge = "/pics/huge.png";
    public const string Silent = "/pics/silent.png";
    public const string Font = "/files/font.ttf";
    public const string RealFont = "/files/real.ttf";

    private readonly Bootstrap.DeviceFolder device = new();

    public PictureServer()
    {
        Loopback = new LoopbackServer(Answer);
        Sdk = new Bootstrap.SdkStart(Loopback.BaseAddress, device.Path, runBootstrap: false);
        PictureLimits.Current = PictureLimits.Default with { DownloadTimeout = TimeSpan.FromSeconds(1) };
    }

    public LoopbackServer Loopback { get; }

    public Bootstrap.SdkStart Sdk { get; }

    /// <summary>What <see cref="Fish"/> serves; a test may change it to make new content behind the same address.</summary>
    public byte[] FishPicture { get; set; } = Png(5, 3, 40);

    public static byte[] FontBytes { get; } = [0, 1, 0, 0, 9, 8, 7];

    public string Url(string path) => Loopback.BaseAddress + path;

    public int Requests(string path) => Loopback.To(path).Count;

    /// <summary>A flat picture of the given size and grey level.</summary>
    public static byte[] Png(int width, int height, byte level)
    {
        var pixels = Enumerable.Repeat(level, width * height * 3).ToArray();
        using var file = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlue, file);
        return file.ToArray();
    }

    private Reply? Answer(ReceivedRequest request) => request.Target switch
    {
        Fish => Reply.File(FishPicture, "image/png"),
        Page => Reply.File("<html><body>Moved</body></html>"u8.ToArray(), "text/html"),
        Huge => Reply.File(PngFile.Build(("IHDR", PngFile.Header(20_000, 20_000, 8, 6)), ("IDAT", PngFile.Pixels([0]))), "image/png"),
        Silent => null,
        Font => Reply.File(FontBytes, "font/ttf"),
        RealFont => Reply.File(Backend.Theme.FontLocator.Find(null) ?? FontBytes, "font/ttf"),
        _ => new Reply(404, "{}"),
    };

    public void Dispose()
    {
        PictureLimits.Current = PictureLimits.Default;
        Sdk.Dispose();
        Loopback.Dispose();
        device.Dispose();
    }
}
