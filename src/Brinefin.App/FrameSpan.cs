namespace Brinefin.App;

/// <summary>A stretch of consecutive frames, summed up: where it ended and what its frames did.</summary>
internal struct FrameSpan
{
    public int Frames;
    public long EndTicks;
    public long AllocatedAtEnd;
    public double MaxFrameMs;
    public int RunFrames;
    public long RunBytes;

    public void Add(long endTicks, long allocatedAtEnd, double frameMs, bool runOwn, long frameBytes)
    {
        Frames++;
        EndTicks = endTicks;
        AllocatedAtEnd = allocatedAtEnd;
        MaxFrameMs = Math.Max(MaxFrameMs, frameMs);
        if (runOwn)
        {
            RunFrames++;
            RunBytes += frameBytes;
        }
    }

    /// <summary>This span followed by the next one, as one.</summary>
    public readonly FrameSpan Then(FrameSpan next) => new()
    {
        Frames = Frames + next.Frames,
        EndTicks = next.EndTicks,
        AllocatedAtEnd = next.AllocatedAtEnd,
        MaxFrameMs = Math.Max(MaxFrameMs, next.MaxFrameMs),
        RunFrames = RunFrames + next.RunFrames,
        RunBytes = RunBytes + next.RunBytes,
    };
}
