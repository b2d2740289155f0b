using System.Diagnostics;
using Backend.Content;
using Brinefin.Services.Ads;

namespace Brinefin.Tests.Services.Ads;

public class AdVideoDecodingTests
{
    [Theory]
    [InlineData(7680, 4320, 30, 10, null)]
    [InlineData(0, 0, 30, 10, null)]
    [InlineData(180, 320, 12, 0, null)]
    [InlineData(180, 320, 12, 1200, AdVideoFacts.MaxSeconds)]
    [InlineData(180, 320, 12, 4, 4.0)]
    public void AVideoTooLargeOrWithoutPictureIsRefusedAndALongOneIsCut(int width, int height, double rate, double seconds, double? played) =>
        Assert.Equal(played, AdVideoFacts.From("ad.mp4", width, height, rate, seconds)?.Seconds);

    [Fact]
    public void AnEmptyFileIsRefusedWithoutAskingTheDecoder()
    {
        var path = Path.GetTempFileName();
        try
        {
            Assert.Null(AdVideoFacts.Probe(path));
            Assert.True(AdVideoPlayback.Start(path, decode: true, 540, 960).Done);
        }
        finally
        {
            File.Delete(path);
        }
    }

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
