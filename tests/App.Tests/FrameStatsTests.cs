/*
 * Checks the per-frame figures that FrameStats reports for a run: frame count, rate, slowest frame
 * and allocations. The tests call Start once and then wrap each frame in BeginFrame and EndFrame
 * before reading the results. Several make the first half of the run deliberately slow or
 * wasteful, so that a figure taken over the whole run would fall outside the asserted range.
 * Timing bounds are wide because Thread.Sleep may take longer than asked.
 */
using System.Text.Json;
using Brinefin.App;

namespace App.Tests;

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
        // The first half allocates at least 500,000 bytes, which over all 100 frames would be
        // 5,000 per frame; a result below 1 shows that it was left out.
        Assert.True(stats.AllocatedBytesPerFrame < 1, $"second half allocated {stats.AllocatedBytesPerFrame} B/frame");
        GC.KeepAlive(keep);
    }

    [Fact]
    public void TheFrameRateIsThatOfTheSecondHalfSoASlowStartDoesNotHideIt()
    {
        var stats = new FrameStats();
        stats.Start();
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            Thread.Sleep(i < 5 ? 60 : 2);
            stats.EndFrame();
        }
        // Over the whole run, 10 frames in at least 310 ms would give about 32 per second and
        // fail. The lower bound of 50 still lets the 2 ms sleeps stretch to nearly 20 ms.
        Assert.InRange(stats.FramesPerSecond, 50, 600);
        // Seconds spans the whole run, unlike the rate: the five slow frames alone sleep for 300
        // ms.
        Assert.True(stats.Seconds > 0.3);
        // An upper bound of 59 rules out the 60 ms frames of the first half.
        Assert.InRange(stats.MaxFrameMs, 1.5, 59);
    }

    [Fact]
    public void WhatItKeepsDoesNotGrowWithTheRun()
    {
        // This counter sums what the thread allocates and does not fall when garbage is collected,
        // so short-lived objects count too.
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
        // 262,144 bytes over 300,000 frames is less than one byte per frame, so even a tiny
        // allocation in every frame would fail.
        Assert.True(kept < 256 * 1024, $"300 000 frames of stats took {kept} B");
    }

    [Fact]
    public void JoinedSpansStillTellTheSecondHalfApart()
    {
        // Ten times the span capacity, so frames have to share spans and the halves must still be
        // told apart.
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
        // The lower bound needs the 5 ms frame near the end to be seen, and the upper one needs
        // the 300 ms frame at index 10 to be ignored.
        Assert.InRange(stats.MaxFrameMs, 4.5, 299);
        GC.KeepAlive(keep);
    }

    [Fact]
    public void JsonLineCarriesTheNamedFigures()
    {
        var stats = new FrameStats(new Brinefin.PG_RunFrameMeter());
        stats.Start();
        for (var i = 0; i < 10; i++)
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
            // Checks presence alone, since these values depend on timing and on the machine.
            Assert.True(s.TryGetProperty(name, out _), name);
        }
    }
}
