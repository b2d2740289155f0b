using System.Diagnostics;
using Backend.Content;
using Brinefin.Services.Ads;

namespace Brinefin.Tests.Services.Ads;

public class AdVideoDecodingTests
{
    [Fact]
    public void TheOwnAdsVideoDecodesIntoFramesThatChangeAsItPlays()
    {
        var path = Path.Combine(Path.GetTempPath(), "brinefin-ad-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, new OwnAd().Video);
        try
        {
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960);
            Assert.False(play.Done, "the machine's ffmpeg reads the video");
            var screen = play.Screen!;
            Assert.Equal((OwnAd.VideoWidth, OwnAd.VideoHeight), (screen.Width, screen.Height));
            var versions = new HashSet<int>();
            var clock = Stopwatch.StartNew();
            // Real seconds of playback; the guard is many times the video's length.
            while (!play.Done && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(20);
                play.Advance(0.02);
                versions.Add(screen.Version);
            }
            Assert.True(play.Done);
            Assert.True(versions.Count > OwnAd.FramesPerSecond, "frames arrived: " + versions.Count);
            Assert.NotEqual(0, screen.Rgba[(screen.Height / 2 * screen.Width + screen.Width / 2) * 4 + 2]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
