/*
 * Tests ad videos from probing the file to playing picture and sound. AdVideoFacts decides whether
 * a video can be played and for how long; AdVideoPlayback decodes it, showing frames on its Screen
 * and feeding sound to the mixer as a stream. Playback time moves through Advance, but the decoder
 * runs at its own pace, so the tests wait in loops limited to 60 seconds. Most write a video to a
 * temporary file, and the playback, declared inside the try, is disposed before the finally block
 * deletes that file. The decoding tests need ffmpeg on the machine.
 */
using System.Diagnostics;
using Backend.Content;
using Brinefin.Services.Ads;
using Engine.Audio;
using Engine.Hosts;

namespace Brinefin.Tests.Services.Ads;

public class AdVideoDecodingTests
{
    /// <summary>
    /// A refused video gives null facts, which the ?. turns into a null length: so for the huge
    /// picture, the one of size 0 and the one lasting 0 seconds. 1200 seconds are cut to
    /// MaxSeconds, and 4 seconds stay 4.
    /// </summary>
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
        // GetTempFileName creates the file with no bytes in it, which is the case wanted here.
        var path = Path.GetTempFileName();
        try
        {
            Assert.Null(AdVideoFacts.Probe(path));
            // Start still returns a playback, one that is done from the beginning, so a caller
            // sees an ad that has ended and needs no null check.
            Assert.True(AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: true).Done);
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
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: true);
            Assert.False(play.Done, "the machine's ffmpeg reads the video");
            var screen = play.Screen!;
            Assert.Equal((OwnAd.VideoWidth, OwnAd.VideoHeight), (screen.Width, screen.Height));
            var versions = new HashSet<int>();
            var clock = Stopwatch.StartNew();
            // The decoder's process may take seconds to start on a busy machine: the clock runs from its first frame.
            var still = screen.Version;
            while (screen.Version == still && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(20);
                // Advancing by 0 takes in frames that have arrived without moving the playback
                // time.
                play.Advance(0);
            }
            // One frame's time at a step, then a wait for the decoder: a busy machine's slow decoder would
            // otherwise have its frames skipped as playback runs past them. The guard is many times the video's length.
            while (!play.Done && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                var shown = screen.Version;
                play.Advance(1.0 / OwnAd.FramesPerSecond);
                while (screen.Version == shown && !play.Done && clock.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Sleep(5);
                    play.Advance(0);
                }
                versions.Add(screen.Version);
            }
            Assert.True(play.Done);
            // The set keeps each version once, so this asks for more than one second's worth of
            // different pictures.
            Assert.True(versions.Count > OwnAd.FramesPerSecond, "frames arrived: " + versions.Count);
            // Reads the blue byte of the middle pixel: row times width plus column, times 4 bytes
            // a pixel, plus 2. In a picture 4 wide and 2 high that is (1 * 4 + 2) * 4 + 2 = 26.
            Assert.NotEqual(0, screen.Rgba[(screen.Height / 2 * screen.Width + screen.Width / 2) * 4 + 2]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheOwnAdsChimePlaysThroughTheMixerWhenThereIsASoundDevice()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, LogToConsole = false });
        // Must be set before Start, as playback opens a sound stream only when the backend reports
        // a device.
        AudioSystem.Backend = new DeviceWithoutSpeaker();
        var path = Path.Combine(Path.GetTempPath(), "brinefin-ad-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, new OwnAd().Video);
        try
        {
            Assert.True(AdVideoFacts.Probe(path)!.HasSound);
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: true);
            Assert.Equal(1, AudioSystem.Mixer.StreamCount);
            var chunk = new float[4410];
            var loudest = 0f;
            var mixed = 0;
            var clock = Stopwatch.StartNew();
            // A second of sound, pulled as a device would; the guard is many times what decoding needs.
            while (mixed < 10 && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(10);
                // Without clearing, the last chunk's samples could remain and a chunk with nothing
                // mixed into it would count as sound.
                Array.Clear(chunk);
                AudioSystem.Mixer.Mix(chunk, AdSoundDecoder.SampleRate);
                // Silent chunks are not counted, since the decoder may not have delivered anything
                // yet.
                if (chunk.Any(s => s != 0f))
                {
                    mixed++;
                    loudest = MathF.Max(loudest, chunk.Max(MathF.Abs));
                }
            }
            Assert.Equal(10, mixed);
            Assert.InRange(loudest, 0.05f, 1f);
        }
        finally
        {
            File.Delete(path);
        }
        // The playback was disposed when the try block ended, and that must have taken its stream
        // out of the mixer.
        Assert.Equal(0, AudioSystem.Mixer.StreamCount);
    }

    [Fact]
    public void WithThePlayersSoundSwitchedOffTheAdPlaysSilent()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, LogToConsole = false });
        AudioSystem.Backend = new DeviceWithoutSpeaker();
        var path = Path.Combine(Path.GetTempPath(), "brinefin-ad-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, new OwnAd().Video);
        try
        {
            // A device is present here, so the missing stream can only come from withSound being
            // false.
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: false);
            Assert.NotNull(play.Screen);
            Assert.Null(play.Sound);
            Assert.Equal(0, AudioSystem.Mixer.StreamCount);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ATwentyMinuteVideosSoundIsCutWithItsPictureAndHoldsNoMoreThanItsBuffer()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, LogToConsole = false });
        AudioSystem.Backend = new DeviceWithoutSpeaker();
        var path = Path.Combine(Path.GetTempPath(), "brinefin-long-" + Guid.NewGuid().ToString("N") + ".mp4");
        // Makes 20 minutes of plain blue with a steady tone. One tiny frame a second and 8-bit
        // sound at 8000 samples a second keep it near 10 MB. The -f avi before the path sets the
        // container, whatever the file's extension says.
        var make = Process.Start(new ProcessStartInfo("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", "color=c=blue:size=16x16:rate=1:duration=1200", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=8000:duration=1200",
            "-c:v", "rawvideo", "-pix_fmt", "yuv420p", "-c:a", "pcm_u8", "-f", "avi", path]))!;
        // ExitCode is read only when the wait succeeded, because asking a running process for it
        // throws.
        Assert.True(make.WaitForExit(TimeSpan.FromMinutes(2)) && make.ExitCode == 0, "the machine's ffmpeg makes the video");
        try
        {
            var facts = AdVideoFacts.Probe(path)!;
            Assert.Equal((AdVideoFacts.MaxSeconds, true), (facts.Seconds, facts.HasSound));
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: true);
            var stream = play.Sound!;
            Assert.Equal(1, AudioSystem.Mixer.StreamCount);
            // The decoder runs ahead of a mixer that takes nothing: it fills the buffer and waits.
            var clock = Stopwatch.StartNew();
            while (stream.Buffered < AdSoundDecoder.SampleRate && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(20);
            }
            // Gives the decoder time to go past the limit if it were able to; the exact match
            // below shows that it stopped there.
            Thread.Sleep(200);
            Assert.Equal(AdSoundDecoder.SampleRate, stream.Buffered);

            // Jumps to the cut length in one step. Playback has to end there although the decoder
            // is still waiting with most of the sound unread.
            play.Advance(AdVideoFacts.MaxSeconds);
            Assert.True(play.Done);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Equal(0, AudioSystem.Mixer.StreamCount);
    }

    [Fact]
    public void WithoutASoundDeviceTheVideoPlaysSilent()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, LogToConsole = false });
        var path = Path.Combine(Path.GetTempPath(), "brinefin-ad-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, new OwnAd().Video);
        try
        {
            // Sound is asked for, but the host's own backend is left in place and has no device.
            // The picture must still play, only without a stream.
            using var play = AdVideoPlayback.Start(path, decode: true, 540, 960, withSound: true);
            Assert.False(play.Done);
            Assert.Equal(0, AudioSystem.Mixer.StreamCount);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Says a device is there and leaves the mixing to the test.</summary>
    private sealed class DeviceWithoutSpeaker : IAudioBackend
    {
        public bool HasDevice => true;

        public void SoundStarted(AudioClip clip, float volume, bool loop)
        {
        }

        /// <summary>
        /// Takes nothing from the mixer, so streams are emptied only by a test's own Mix calls, and
        /// the long video's buffer can fill and stay full.
        /// </summary>
        public void Update(AudioMixer mixer)
        {
        }
    }
}
