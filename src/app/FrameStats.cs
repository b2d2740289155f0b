using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brinefin.App;

/// <summary>
/// Measures the frame loop: frame count, real time, frame times and allocations on the loop's thread.
/// Steady-state figures (frame rate, allocations, worst frame) cover the second half of the frames, so
/// start-up work such as JIT, content generation and the first scene switch does not hide in them.
/// With a run meter, the allocations of the run's own frames are told apart as well.
/// </summary>
public sealed class FrameStats
{
    private readonly Func<long> _now;
    private readonly PG_RunFrameMeter? _runMeter;
    private long[] _allocatedAtFrame;
    private long[] _endTicks;
    private double[] _frameMs;
    private bool[] _runOwn;
    private int _frames;
    private long _started = -1;
    private long _frameStart;

    /// <summary>Frames a run without a frame limit is sized for; longer runs grow the buffers.</summary>
    public const int DefaultExpectedFrames = 1 << 16;

    /// <summary>Slowest frames the stats line lists.</summary>
    public const int SlowestFramesShown = 5;

    public FrameStats(int expectedFrames = DefaultExpectedFrames, PG_RunFrameMeter? runMeter = null)
        : this(expectedFrames, runMeter, Stopwatch.GetTimestamp)
    {
    }

    /// <summary>With the clock given: a timestamp in <see cref="Stopwatch.Frequency"/> ticks a second.</summary>
    internal FrameStats(int expectedFrames, PG_RunFrameMeter? runMeter, Func<long> now)
    {
        _now = now;
        _runMeter = runMeter;
        _allocatedAtFrame = new long[Math.Max(expectedFrames, 16) + 1];
        _frameMs = new double[_allocatedAtFrame.Length];
        _endTicks = new long[_allocatedAtFrame.Length];
        _runOwn = new bool[_allocatedAtFrame.Length];
    }

    public int Frames => _frames;
    public double Seconds => _started < 0 ? 0 : (double)(_now() - _started) / Stopwatch.Frequency;

    public void Start()
    {
        _started = _now();
        _allocatedAtFrame[0] = GC.GetAllocatedBytesForCurrentThread();
        _endTicks[0] = _started;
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
        _frames++;
        if (_frames >= _allocatedAtFrame.Length)
        {
            // Only when a window run outlives its estimate; the copy is rare and shows as one spike.
            Array.Resize(ref _allocatedAtFrame, _allocatedAtFrame.Length * 2);
            Array.Resize(ref _frameMs, _frameMs.Length * 2);
            Array.Resize(ref _endTicks, _endTicks.Length * 2);
            Array.Resize(ref _runOwn, _runOwn.Length * 2);
        }
        _frameMs[_frames] = ms;
        _endTicks[_frames] = end;
        _allocatedAtFrame[_frames] = GC.GetAllocatedBytesForCurrentThread();
        _runOwn[_frames] = _runMeter?.EndFrame() ?? false;
    }

    public double AllocatedBytesPerFrame
    {
        get
        {
            var half = _frames / 2;
            var counted = _frames - half;
            return counted <= 0 ? 0 : (double)(_allocatedAtFrame[_frames] - _allocatedAtFrame[half]) / counted;
        }
    }

    /// <summary>The run's own frames in the second half (see <see cref="PG_RunFrameMeter"/>) and their mean allocation.</summary>
    public (int Frames, double BytesPerFrame) RunFrames
    {
        get
        {
            var frames = 0;
            long bytes = 0;
            for (var i = _frames / 2 + 1; i <= _frames; i++)
            {
                if (_runOwn[i])
                {
                    frames++;
                    bytes += _allocatedAtFrame[i] - _allocatedAtFrame[i - 1];
                }
            }
            return (frames, frames == 0 ? 0 : (double)bytes / frames);
        }
    }

    /// <summary>Frames per real second over the second half of the frames, waits between frames included.</summary>
    public double FramesPerSecond
    {
        get
        {
            var half = _frames / 2;
            var seconds = (double)(_endTicks[_frames] - _endTicks[half]) / Stopwatch.Frequency;
            return seconds > 0 ? (_frames - half) / seconds : 0;
        }
    }

    public double MaxFrameMs
    {
        get
        {
            var max = 0.0;
            for (var i = _frames / 2 + 1; i <= _frames; i++)
            {
                max = Math.Max(max, _frameMs[i]);
            }
            return max;
        }
    }

    /// <summary>The <paramref name="count"/> slowest frames of the whole run, start-up included, slowest first, by frame number (from 1).</summary>
    public List<(int Frame, double Ms)> SlowestFrames(int count)
    {
        var slowest = new List<(int Frame, double Ms)>(count + 1);
        for (var i = 1; i <= _frames; i++)
        {
            var at = slowest.Count;
            while (at > 0 && slowest[at - 1].Ms < _frameMs[i])
            {
                at--;
            }
            if (at < count)
            {
                slowest.Insert(at, (i, _frameMs[i]));
                if (slowest.Count > count)
                {
                    slowest.RemoveAt(count);
                }
            }
        }
        return slowest;
    }

    /// <summary>The one line printed at exit.</summary>
    public string ToJsonLine(int exceptions, string scene, JsonObject? game, JsonObject? sdk)
    {
        var seconds = Seconds;
        var stats = new JsonObject
        {
            ["frames"] = _frames,
            ["seconds"] = Math.Round(seconds, 3),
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
        foreach (var (frame, ms) in SlowestFrames(SlowestFramesShown))
        {
            frames.Add(new JsonObject { ["frame"] = frame, ["ms"] = Math.Round(ms, 3) });
        }
        return frames;
    }
}
