using Engine.Logging;

namespace Brinefin.App;

/// <summary>
/// Steps a host until the frame limit, a quit, a closed window or, when given, the first frame after
/// which <paramref name="done"/> holds. An exception that escapes a frame is logged and the next frame
/// runs; only a long unbroken series of failing frames ends the loop.
/// </summary>
public sealed class FrameLoop(IFrameHost host, FrameStats stats, int? frameLimit, Func<bool>? done = null)
{
    /// <summary>After this many failing frames in a row the game is not going to recover.</summary>
    public const int MaxFailingFramesInARow = 60;

    /// <summary>Exceptions that escaped a frame (the engine logs and counts those it catches itself).</summary>
    public int ExceptionsCaught { get; private set; }

    public void Run()
    {
        stats.Start();
        int failingInARow = 0;
        while (!host.QuitRequested && (frameLimit is not int limit || stats.Frames < limit))
        {
            stats.BeginFrame();
            bool ran = TryRunFrame();
            stats.EndFrame();
            failingInARow = ran ? 0 : failingInARow + 1;
            if (failingInARow >= MaxFailingFramesInARow)
            {
                Log.Error("Frame loop stopped: " + MaxFailingFramesInARow + " frames in a row failed");
                return;
            }
            if (done?.Invoke() == true)
            {
                return;
            }
        }
    }

    private bool TryRunFrame()
    {
        try
        {
            host.RunFrame();
            return true;
        }
        catch (Exception e)
        {
            ExceptionsCaught++;
            Log.Exception(e);
            return false;
        }
    }
}
