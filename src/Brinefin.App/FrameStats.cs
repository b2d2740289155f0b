using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brinefin.State;

namespace Brinefin.App;

/// <summary>
/// Measures the frame loop: frame count, real time, frame times and allocations on the loop's thread.
/// Steady-state figures (frame rate, allocations, worst frame) cover the second half of the frames, so
/// start-up work such as JIT, content generation and the first scene switch does not hide in them.
/// With a run meter, the allocations of the run's own frames are told apart as well. What it keeps does not
/// grow with the run: a day in a window measures in the same few kilobytes as a test's hundred frames.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// Spans kept. Frames are summed up into at most this many equal spans, so a run of any length keeps
    /// the same few kilobytes; up to this many frames every span is one frame and the figures are exact,
    /// beyond it the second half starts on a span boundary, within 2 / SpanCapacity of the run.
    /// </summary>
    public const int SpanCapacity = 4096;

    /// <summary>Slowest frames the stats line lists.</summary>
    public const int SlowestFramesShown = 5;

    private readonly Func<long> _now;
    private readonly PG_RunFrameMeter? _runMeter;
    private readonly FrameSpan[] _spans = new FrameSpan[SpanCapacity];
    private int _spanCount;
    private int _framesPerSpan = 1;
    private long _startTicks;
    private long _startAllocated;
    private long _lastAllocated;
    private readonly (int Frame, double Ms)[] _slowest = new (int, double)[SlowestFramesShown];
    private int _slowestCount;
    private int _frames;
    private long _started = -1;
    private long _frameStart;
    private double _processToStartMs;

    public FrameStats(PG_RunFrameMeter? runMeter = null)
        : this(runMeter, Stopwatch.GetTimestamp)
    {
    }

    /// <summary>With the clock given: a timestamp in <see cref="Stopwatch.Frequency"/> ticks a second.</summary>
    internal FrameStats(PG_RunFrameMeter? runMeter, Func<long> now)
    {
        _now = now;
        _runMeter = runMeter;
    }

    public int Frames => _frames;
    public double Seconds => _started < 0 ? 0 : (double)(_now() - _started) / Stopwatch.Frequency;

    public void Start()
    {
        // The process's own start-up (runtime, window, content, backend) as the player waits through it.
        _processToStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _started = _now();
        _startAllocated = _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = _started;
    }

    public void BeginFrame()
    {
        _runMeter?.BeginFrame();
        _frameStart = _now();
    }

    public void EndFrame()
    {
        var end = _now();
        var ms = (end - _frameStart) * 1000.0 / Stopwatch.Frequency;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var runOwn = _runMeter?.EndFrame() ?? false;
        _frames++;
        if (_spanCount == 0 || _spans[_spanCount - 1].Frames == _framesPerSpan)
        {
            if (_spanCount == SpanCapacity)
            {
                HalveSpans();
            }
            _spans[_spanCount++] = default;
        }
        _spans[_spanCount - 1].Add(end, allocated, ms, runOwn, allocated - _lastAllocated);
        _lastAllocated = allocated;
        KeepIfSlowest(_frames, ms);
    }

    /// <summary>Keeps the slowest frames of the whole run, slowest first, in a fixed array.</summary>
    private void KeepIfSlowest(int frame, double ms)
    {
        var at = _slowestCount;
        while (at > 0 && _slowest[at - 1].Ms < ms)
        {
            at--;
        }
        if (at == SlowestFramesShown)
        {
            return;
        }
        var last = Math.Min(_slowestCount, SlowestFramesShown - 1);
        Array.Copy(_slowest, at, _slowest, at + 1, last - at);
        _slowest[at] = (frame, ms);
        _slowestCount = Math.Min(_slowestCount + 1, SlowestFramesShown);
    }

    /// <summary>Joins neighbouring spans in pairs; every span but the last stays full, all of one length.</summary>
    private void HalveSpans()
    {
        for (var i = 0; i < SpanCapacity / 2; i++)
        {
            _spans[i] = _spans[2 * i].Then(_spans[(2 * i) + 1]);
        }
        Array.Clear(_spans, SpanCapacity / 2, SpanCapacity / 2);
        _spanCount = SpanCapacity / 2;
        _framesPerSpan *= 2;
    }

    /// <summary>The first span of the second half, and the end of the frame before it (ticks, allocated bytes).</summary>
    private (int First, int FramesBefore, long Ticks, long Allocated) SecondHalf()
    {
        var first = ((_frames / 2) + _framesPerSpan - 1) / _framesPerSpan;
        return first == 0
            ? (0, 0, _startTicks, _startAllocated)
            : (first, first * _framesPerSpan, _spans[first - 1].EndTicks, _spans[first - 1].AllocatedAtEnd);
    }

    public double AllocatedBytesPerFrame
    {
        get
        {
            var (_, before, _, allocated) = SecondHalf();
            var counted = _frames - before;
            return counted <= 0 ? 0 : (double)(_spans[_spanCount - 1].AllocatedAtEnd - allocated) / counted;
        }
    }

    /// <summary>The run's own frames in the second half (see <see cref="PG_RunFrameMeter"/>) and their mean allocation.</summary>
    public (int Frames, double BytesPerFrame) RunFrames
    {
        get
        {
            var frames = 0;
            long bytes = 0;
            for (var i = SecondHalf().First; i < _spanCount; i++)
            {
                frames += _spans[i].RunFrames;
                bytes += _spans[i].RunBytes;
            }
            return (frames, frames == 0 ? 0 : (double)bytes / frames);
        }
    }

    /// <summary>Frames per real second over the second half of the frames, waits between frames included.</summary>
    public double FramesPerSecond
    {
        get
        {
            var (_, before, ticks, _) = SecondHalf();
            var seconds = _spanCount == 0 ? 0 : (double)(_spans[_spanCount - 1].EndTicks - ticks) / Stopwatch.Frequency;
            return seconds > 0 ? (_frames - before) / seconds : 0;
        }
    }

    public double MaxFrameMs
    {
        get
        {
            var max = 0.0;
            for (var i = SecondHalf().First; i < _spanCount; i++)
            {
                max = Math.Max(max, _spans[i].MaxFrameMs);
            }
            return max;
        }
    }

    /// <summary>The slowest frames of the whole run, start-up included, slowest first, by frame number (from 1).</summary>
    public ReadOnlySpan<(int Frame, double Ms)> SlowestFrames => _slowest.AsSpan(0, _slowestCount);

    /// <summary>The one line printed at exit.</summary>
    public string ToJsonLine(int exceptions, string scene, JsonObject? game, JsonObject? sdk)
    {
        var seconds = Seconds;
        var stats = new JsonObject
        {
            ["frames"] = _frames,
            ["seconds"] = Math.Round(seconds, 3),
            ["processToFirstFrameMs"] = Math.Round(_processToStartMs, 1),
            ["fps"] = Math.Round(FramesPerSecond, 1),
            ["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame, 3),
            ["maxFrameMs"] = Math.Round(MaxFrameMs, 3),
            ["exceptions"] = exceptions,
            ["scene"] = scene,
            ["slowestFrames"] = SlowestFramesJson(),
        };
        if (_runMeter != null)
        {
            var (frames, bytesPerFrame) = RunFrames;
            stats["runFrames"] = frames;
            stats["allocatedBytesPerRunFrame"] = Math.Round(bytesPerFrame, 3);
        }
        if (game != null)
        {
            stats["game"] = game;
        }
        if (sdk != null)
        {
            stats["sdk"] = sdk;
        }
        return new JsonObject { ["stats"] = stats }.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    private JsonArray SlowestFramesJson()
    {
        var frames = new JsonArray();
        foreach (var (frame, ms) in SlowestFrames)
        {
            frames.Add(new JsonObject { ["frame"] = frame, ["ms"] = Math.Round(ms, 3) });
        }
        return frames;
    }
}
