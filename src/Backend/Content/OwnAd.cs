using System.Numerics;
using Backend.Theme;

namespace Backend.Content;

/// <summary>
/// The backend's own ad, made at start-up: a short portrait video (raw 4:2:0 frames and PCM sound in an AVI
/// file, which any ffmpeg plays) of a fish crossing a bubbling sea to a rising chime, and its image panel as PNG.
/// </summary>
public sealed class OwnAd
{
    public const string AdsId = "brinefin-own";
    public const string VideoPath = "/ads/" + AdsId + ".mp4";
    public const string ImagePath = "/ads/images/" + AdsId + ".png";
    public const string Link = "https://brinefin.example/";
    public const int VideoWidth = 180;
    public const int VideoHeight = 320;
    public const int FramesPerSecond = 12;
    public const int Seconds = 4;
    public const int SoundRate = 22050;

    private static readonly Vector4 Deep = new(0.03f, 0.12f, 0.28f, 1f);
    private static readonly Vector4 Shallow = new(0.10f, 0.45f, 0.62f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.76f, 0.25f, 1f);
    private static readonly Vector4 Foam = new(0.85f, 0.95f, 1f, 0.8f);
    private static readonly Vector4 Ink = new(0.02f, 0.06f, 0.15f, 1f);

    public OwnAd()
    {
        Video = DrawVideo();
        Image = DrawImage();
    }

    public byte[] Video { get; }
    public byte[] Image { get; }

    /// <summary>The ad as "getAds" lists it.</summary>
    public static VideoAd Entry => new(AdsId, "Brinefin: dive deeper", VideoPath, ImagePath, Link, null);

    private static byte[] DrawVideo()
    {
        const int frames = FramesPerSecond * Seconds;
        var pictures = new byte[frames][];
        for (var f = 0; f < frames; f++)
        {
            pictures[f] = ToYuv(Scene(VideoWidth, VideoHeight, f / (float)frames));
        }
        return new AviWriter(VideoWidth, VideoHeight, FramesPerSecond, SoundRate).Write(pictures, Chime());
    }

    /// <summary>Four bell notes rising as the fish swims, each ringing out over the next.</summary>
    private static short[] Chime()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var sound = new short[SoundRate * Seconds];
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (float)SoundRate;
            var sum = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var since = t - 0.25f - n * 0.7f;
                if (since >= 0f)
                {
                    var ring = MathF.Exp(-since * 2.5f) * MathF.Min(1f, since * 200f);
                    sum += ring * (MathF.Sin(MathF.Tau * notes[n] * since) + 0.3f * MathF.Sin(MathF.Tau * notes[n] * 2f * since));
                }
            }
            // Fades out over the last tenth of a second so the end does not click.
            var tail = MathF.Min(1f, (Seconds - t) * 10f);
            sound[i] = (short)Math.Clamp(sum * 0.22f * tail * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return sound;
    }

    private static byte[] DrawImage()
    {
        var canvas = Scene(360, 480, 0.5f);
        canvas.RoundedRect(40, 380, 320, 450, 24, Gold, new Vector4(0.9f, 0.55f, 0.1f, 1f), Ink, 3);
        return canvas.ToPng();
    }

    /// <summary>The sea at moment t in [0, 1): the fish swims across, bubbles rise.</summary>
    private static Canvas Scene(int width, int height, float t)
    {
        var canvas = new Canvas(width, height);
        canvas.RoundedRect(0, 0, width, height, 0, Shallow, Deep, Deep, 0);
        for (var i = 0; i < 6; i++)
        {
            var bx = width * (0.12f + 0.15f * i);
            var by = height * (1.1f - ((t + i * 0.17f) % 1f) * 1.2f);
            canvas.Circle(bx, by, 4 + i % 3 * 2, Foam, Foam, 0);
        }
        var fx = width * (-0.2f + 1.4f * t);
        var fy = height * 0.5f + MathF.Sin(t * MathF.Tau * 2) * height * 0.05f;
        var r = width * 0.12f;
        canvas.Line(fx - r * 1.6f, fy - r * 0.6f, fx - r * 1.6f, fy + r * 0.6f, r * 0.5f, Gold);
        canvas.Circle(fx, fy, r, Gold, Ink, 2);
        canvas.Circle(fx + r * 0.45f, fy - r * 0.2f, r * 0.15f, Ink, Ink, 0);
        return canvas;
    }

    /// <summary>The picture as one 4:2:0 frame: the Y plane, then U, then V.</summary>
    private static byte[] ToYuv(Canvas canvas)
    {
        int w = canvas.Width, h = canvas.Height;
        var frame = new byte[w * h * 3 / 2];
        var y = frame.AsSpan(0, w * h);
        var u = frame.AsSpan(w * h, w * h / 4);
        var v = frame.AsSpan(w * h * 5 / 4, w * h / 4);
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var p = canvas.Pixel(col, row);
                y[row * w + col] = Byte(0.299f * p.X + 0.587f * p.Y + 0.114f * p.Z);
                if (row % 2 == 0 && col % 2 == 0)
                {
                    var i = row / 2 * (w / 2) + col / 2;
                    u[i] = Byte(0.5f - 0.168736f * p.X - 0.331264f * p.Y + 0.5f * p.Z);
                    v[i] = Byte(0.5f + 0.5f * p.X - 0.418688f * p.Y - 0.081312f * p.Z);
                }
            }
        }
        return frame;
    }

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
