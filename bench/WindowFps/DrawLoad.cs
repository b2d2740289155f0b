using System.Globalization;
using Bench.GameFrame;

namespace Bench.WindowFps;

/// <summary>
/// The draws of one frame of an autoplayed run, counted from the headless host's recording backend, which
/// gets the same draw commands as the window's: textured quads (the full-screen background among them),
/// flat-colour quads, lines of text and their visible glyphs, and the area the textured quads other than
/// the background cover, in screens (what a software renderer pays for). Means over frames of runs under way.
/// </summary>
internal sealed record DrawLoad(int TexturedQuads, int FlatQuads, int Texts, int Glyphs, double SpriteCover)
{
    private const int CountedFrames = 1200;

    public static DrawLoad OfAutoplayedRun(int screenWidth, int screenHeight)
    {
        using var run = new AutoplayedRun(drawList: true, screenWidth, screenHeight);
        long textured = 0, flat = 0, texts = 0, glyphs = 0;
        double cover = 0;
        var screenArea = (double)screenWidth * screenHeight;
        for (var frame = 0; frame < CountedFrames; frame++)
        {
            run.ToRunUnderWay();
            run.Host.Step();
            foreach (var record in run.Host.Drawing.LastFrame)
            {
                if (record.Text is { } text)
                {
                    var line = text.Text.AsSpan(text.Start, text.Length);
                    texts++;
                    glyphs += line.Length - line.Count(' ');
                }
                else if (record.Quad?.Texture is null)
                {
                    flat++;
                }
                else
                {
                    textured++;
                    var bounds = record.Bounds.Intersect(new Engine.Graphics.ScreenRect(0, 0, screenWidth, screenHeight));
                    cover += bounds.Width * bounds.Height / screenArea;
                }
            }
        }
        static int Mean(long total) => (int)Math.Round((double)total / CountedFrames);
        // The first full-screen quad is the background; the bare loop draws its own.
        return new DrawLoad(Mean(textured), Mean(flat), Mean(texts), Mean(glyphs), Math.Max(0, cover / CountedFrames - 1));
    }

    /// <summary>The bare loop's arguments for a scene of this weight: its background stands for one of the textured quads.</summary>
    public string[] BareArguments() =>
    [
        "--quads", Math.Max(0, TexturedQuads - 1).ToString(CultureInfo.InvariantCulture),
        "--flat", FlatQuads.ToString(CultureInfo.InvariantCulture),
        "--texts", Texts.ToString(CultureInfo.InvariantCulture),
        "--glyphs", Glyphs.ToString(CultureInfo.InvariantCulture),
        "--cover", SpriteCover.ToString("F3", CultureInfo.InvariantCulture),
    ];

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{TexturedQuads} textured quads (background included) covering {SpriteCover:F2} screens besides the background, {FlatQuads} flat quads, {Texts} texts with {Glyphs} glyphs");
}
