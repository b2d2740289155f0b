using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Holds frames to the rate the game asks for: each frame ends on its slot. Slots advance by whole
/// periods from a fixed start, so a late frame is made up by the next ones and the mean rate is the one
/// asked for; a run that falls far behind (a stall, a slow load) starts a fresh schedule instead of
/// rushing. Waits sleep only while a sleep's overshoot cannot matter and spin the last stretch, so the
/// wait itself never makes a frame late; the spin yields, since the renderer's threads are still
/// rasterising the frame meanwhile and on a busy machine need the core.
/// </summary>
internal sealed class FramePacer(bool capped = true)
{
    /// <summary>Behind by more than this, the schedule starts afresh.</summary>
    private static readonly long MaxLagTicks = Stopwatch.Frequency / 10;

    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _nextSlot = -1;
    private int _rate;

    /// <summary>
    /// Books the slot of the frame ending now and tells how many clock ticks are left until it comes
    /// (0 when it has passed). A rate of 0 or less is unpaced.
    /// </summary>
    public long Reserve(long now, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _nextSlot = -1;
            return 0;
        }
        var period = Stopwatch.Frequency / framesPerSecond;
        if (_nextSlot < 0 || framesPerSecond != _rate || now - _nextSlot > MaxLagTicks)
        {
            _rate = framesPerSecond;
            _nextSlot = now;
        }
        var wait = Math.Max(0, _nextSlot - now);
        _nextSlot += period;
        return wait;
    }

    /// <summary>Waits for the slot of the frame ending now at <paramref name="framesPerSecond"/>; an uncapped pacer never waits.</summary>
    public void WaitForSlot(int framesPerSecond)
    {
        var now = _clock.ElapsedTicks;
        var wait = Reserve(now, capped ? framesPerSecond : 0);
        if (wait <= 0)
        {
            return;
        }
        var slot = now + wait;
        var sleepMilliseconds = (int)((wait - SpinTicks) * 1000 / Stopwatch.Frequency);
        if (sleepMilliseconds > 0)
        {
            Thread.Sleep(sleepMilliseconds);
        }
        while (_clock.ElapsedTicks < slot)
        {
            Thread.Yield();
        }
    }
}
