using System.Diagnostics;
using Engine.Device;
using Engine.Hosts;

namespace Brinefin.App;

/// <summary>
/// Frames with a fixed delta and no window. Paced, each frame waits for its slot on the wall clock, so
/// HTTP answers and game time keep their usual proportion; unpaced, frames run back to back.
/// </summary>
public sealed class HeadlessFrameHost(HeadlessHost host, bool paced) : IFrameHost
{
    private readonly Stopwatch _wallClock = new();
    private long _framesRun;

    public bool QuitRequested => Application.QuitRequested;

    public void RunFrame()
    {
        if (paced)
        {
            WaitForSlot();
        }

        _framesRun++;
        host.Step();
    }

    private void WaitForSlot()
    {
        // The clock starts with the first frame, so start-up time is not made up by rushing frames.
        _wallClock.Start();
        var due = TimeSpan.FromSeconds(_framesRun * (double)host.FixedDelta);
        var ahead = due - _wallClock.Elapsed;
        if (ahead > TimeSpan.Zero)
        {
            Thread.Sleep(ahead);
        }
    }

    public void Dispose() => host.Dispose();
}
