using System.Diagnostics;
using System.Text.Json;
using Brinefin.App;

namespace App.Tests;

public class FrameStatsTests
{
    [Fact]
    public void AllocationsAreAveragedOverTheSecondHalfOnly()
    {
        var stats = new FrameStats(100);
        stats.Start();
        var keep = new List<byte[]>();
        for (var i = 0; i < 100; i++)
        {
            stats.BeginFrame();
            if (i < 50)
            {
                keep.Add(new byte[10_000]); // start-up noise, must not count
            }
            stats.EndFrame();
        }
        Assert.Equal(100, stats.Frames);
        Assert.True(stats.AllocatedBytesPerFrame < 1, $"second half allocated {stats.AllocatedBytesPerFrame} B/frame");
        GC.KeepAlive(keep);
    }

    [Fact]
    public void TheFrameRateAndWorstFrameAreThoseOfTheSecondHalfSoASlowStartDoesNotHideThem()
    {
        long now = 0;
        var stats = new FrameStats(10, null, () => now);
        stats.Start();
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            now += Ticks(i < 5 ? 60 : 2);
            stats.EndFrame();
            now += Ticks(1); // the loop's own time between frames counts in the rate, not in a frame
        }

        Assert.Equal(1000.0 / 3, stats.FramesPerSecond, 6);
        Assert.Equal(2, stats.MaxFrameMs, 6);
        Assert.Equal(0.32, stats.Seconds, 6);
    }

    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000);

    [Fact]
    public void JsonLineCarriesTheNamedFigures()
    {
        var stats = new FrameStats(4, new Brinefin.PG_RunFrameMeter());
        stats.Start();
        for (var i = 0; i < 10; i++) // more frames than expected: the buffers grow
        {
            stats.BeginFrame();
            stats.EndFrame();
        }
        using var doc = JsonDocument.Parse(stats.ToJsonLine(2, "GameScene", new() { ["score"] = 3 }, null));
        var s = doc.RootElement.GetProperty("stats");
        Assert.Equal(10, s.GetProperty("frames").GetInt32());
        Assert.Equal(2, s.GetProperty("exceptions").GetInt32());
        Assert.Equal(3, s.GetProperty("game").GetProperty("score").GetInt32());
        Assert.Equal("GameScene", s.GetProperty("scene").GetString());
        Assert.Equal(0, s.GetProperty("runFrames").GetInt32()); // no game state: no run under way
        foreach (var name in new[] { "seconds", "fps", "allocatedBytesPerFrame", "maxFrameMs", "allocatedBytesPerRunFrame" })
        {
            Assert.True(s.TryGetProperty(name, out _), name);
        }
    }
}
