using Backend.Theme;
using Bench.Measuring;
using BenchmarkDotNet.Attributes;
using Engine.Graphics;
using Engine.Hosts;
using StbImageWriteSharp;
using ZintraSDK;

namespace Bench.Pictures;

/// <summary>
/// What a picture costs to become an engine image: a 128 x 128 PNG emblem as the backend serves for
/// causes, a 512 x 512 JPEG photo, and the whole popup theme (16 pictures and the font) opened from
/// its bundle, as the start-up step does on the main thread. The baseline is the bare decoder on the
/// emblem, without our header checks and copy into an engine image. Every invocation is timed alone.
/// </summary>
[Config(typeof(PerInvocationConfig))]
[MemoryDiagnoser]
public class PictureDecodeBenchmark
{
    private byte[] emblem = [];
    private byte[] photo = [];
    private byte[] theme = [];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var canvas = new Backend.Theme.Canvas(128, 128);
        canvas.Circle(64, 64, 60, new(0.2f, 0.6f, 0.7f, 1f), new(0f, 0.2f, 0.4f, 0.7f), 4);
        canvas.Circle(64, 64, 48, new(0.8f, 0.3f, 0.3f, 1f), new(0f, 0f, 0f, 0.3f), 2);
        emblem = canvas.ToPng();
        var pixels = new byte[512 * 512 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)((i * 7) ^ (i >> 9));
        }

        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 512, 512, ColorComponents.RedGreenBlue, file, 85);
        photo = file.ToArray();
        theme = ThemeBundle.Build(FontLocator.Find(null)).Bytes;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int BareDecoderEmblem() => StbImageSharp.ImageResult.FromMemory(emblem, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public Image? EmblemPng() => PictureDecoder.TryDecode(emblem, "emblem", PictureLimits.Default, out _);

    [Benchmark]
    public Image? PhotoJpeg() => PictureDecoder.TryDecode(photo, "photo", PictureLimits.Default, out _);

    [Benchmark]
    public Sprite? ThemeBundleOpened()
    {
        var resources = new AssetBundleResources();
        resources.initFromAssetBundle(theme);
        return resources.m_windowBackground;
    }
}
