/*
 * Checks the figures FrameStats gathers around each frame: rate, worst and slowest frames,
 * allocated bytes and the JSON line made from them. A run is one Start, then BeginFrame and
 * EndFrame in pairs. Rate, worst frame and allocations describe the second half of the run, while
 * the total time and the list of slowest frames cover all of it. Some tests pass in a clock they
 * move by hand to get exact numbers; the others use real time and allow for its spread.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Brinefin.App.Tests;

[Collection(AllocationCounts.Name)]
public class FrameStatsTests
{
    [Fact]
    public void AllocationsAreAveragedOverTheSecondHalfOnly()
    {
        var stats = new FrameStats();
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
        // If the first half counted, 50 arrays of 10,000 bytes over 100 frames would give about
        // 5,000 bytes a frame; the limit of 1 leaves no room for that.
        Assert.True(stats.AllocatedBytesPerFrame < 1, $"second half allocated {stats.AllocatedBytesPerFrame} B/frame");
        GC.KeepAlive(keep);
    }

    [Fact]
    public void TheFrameRateAndWorstFrameAreThoseOfTheSecondHalfSoASlowStartDoesNotHideThem()
    {
        long now = 0;
        // The lambda reads the local variable, so time passes only where the test adds to it.
        var stats = new FrameStats(null, () => now);
        stats.Start();
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            now += Ticks(i < 5 ? 60 : 2);
            stats.EndFrame();
            now += Ticks(1); // the loop's own time between frames counts in the rate, not in a frame
        }

        // The second half is five frames of 2 ms, each followed by 1 ms between frames: 5 frames
        // in 15 ms is 1000 / 3 a second. The whole run is 5 x 61 + 5 x 3 = 320 ms, which includes
        // the last gap after the final EndFrame.
        Assert.Equal(1000.0 / 3, stats.FramesPerSecond, 6);
        Assert.Equal(2, stats.MaxFrameMs, 6);
        Assert.Equal(0.32, stats.Seconds, 6);
    }

    [Fact]
    public void TheSlowestFramesOfTheWholeRunAreListedSlowestFirstWithTheirNumbers()
    {
        long now = 0;
        var stats = new FrameStats(null, () => now);
        double[] frameMs = [3, 9, 1, 9.5, 2, 7, 1, 8, 4, 6];
        stats.Start();
        foreach (var ms in frameMs)
        {
            stats.BeginFrame();
            now += Ticks(ms);
            stats.EndFrame();
        }

        var slowest = stats.SlowestFrames.ToArray().Select(f => (f.Frame, Math.Round(f.Ms, 3)));
        // Frames are numbered from 1, so the 9.5 ms at index 3 is frame 4. Five are kept: the 4 ms
        // and shorter frames drop out.
        Assert.Equal([(4, 9.5), (2, 9.0), (8, 8.0), (6, 7.0), (10, 6.0)], slowest);
    }

    /// <summary>
    /// Converts to the unit of Stopwatch timestamps, whose frequency depends on the machine; at
    /// 10,000,000 ticks a second, 9.5 ms is 95,000. The cast drops any fraction of a tick.
    /// </summary>
    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000);

    [Fact]
    public void WhatItKeepsDoesNotGrowWithTheRun()
    {
        // Taken before the constructor runs, so storage set aside up front counts too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var stats = new FrameStats();
        stats.Start();
        for (var i = 0; i < 300_000; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }
        var kept = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300_000, stats.Frames);
        // 256 KB is 262,144 bytes, less than one byte for each of the 300,000 frames, so storing
        // anything per frame would break the limit.
        Assert.True(kept < 256 * 1024, $"300 000 frames of stats took {kept} B");
    }

    [Fact]
    public void JoinedSpansStillTellTheSecondHalfApart()
    {
        // Ten times as many frames as there are spans, so a span has to stand for several frames
        // and the halfway point must still be found.
        const int frames = 10 * FrameStats.SpanCapacity;
        var stats = new FrameStats();
        stats.Start();
        var keep = new List<byte[]>();
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            if (i < frames / 2)
            {
                keep.Add(new byte[1_000]); // start-up noise, must not count
            }
            if (i == 10)
            {
                Thread.Sleep(300); // a slow first-half frame, not the worst of the second half
            }
            if (i == frames - 10)
            {
                Thread.Sleep(5);
            }
            stats.EndFrame();
        }

        Assert.Equal(frames, stats.Frames);
        Assert.True(stats.AllocatedBytesPerFrame < 1, $"second half allocated {stats.AllocatedBytesPerFrame} B/frame");
        // The lower bound allows for a 5 ms sleep ending slightly early; the upper one shuts out
        // the 300 ms frame of the first half.
        Assert.InRange(stats.MaxFrameMs, 4.5, 299);
        GC.KeepAlive(keep);
    }

    [Fact]
    public void JsonLineCarriesTheNamedFigures()
    {
        var stats = new FrameStats(new Brinefin.State.PG_RunFrameMeter());
        stats.Start();
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }
        // The 2 is the caller's exception count, passed straight through; FrameStats is not told
        // of any failure here.
        using var doc = JsonDocument.Parse(stats.ToJsonLine(2, "GameScene", new() { ["score"] = 3 }, null));
        var s = doc.RootElement.GetProperty("stats");
        Assert.Equal(10, s.GetProperty("frames").GetInt32());
        Assert.Equal(2, s.GetProperty("exceptions").GetInt32());
        Assert.Equal(3, s.GetProperty("game").GetProperty("score").GetInt32());
        Assert.Equal("GameScene", s.GetProperty("scene").GetString());
        Assert.Equal(0, s.GetProperty("runFrames").GetInt32()); // no game state: no run under way
        // These values vary with the machine, so only their presence is checked, with the name as
        // the failure message.
        foreach (var name in new[] { "seconds", "fps", "allocatedBytesPerFrame", "maxFrameMs", "allocatedBytesPerRunFrame", "slowestFrames" })
        {
            Assert.True(s.TryGetProperty(name, out _), name);
        }
        // This test's process started before the loop did.
        Assert.True(s.GetProperty("processToFirstFrameMs").GetDouble() > 0);
    }
}
