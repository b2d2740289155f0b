using System.Diagnostics;
using Brinefin.App;

namespace Bench.Soak;

/// <summary>The app's own host, with a memory sample taken after every <paramref name="every"/> frames.</summary>
internal sealed class SamplingFrameHost(IFrameHost inner, int every, Action<MemorySample> taken) : IFrameHost
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frames;

    public bool QuitRequested => inner.QuitRequested;

    public void RunFrame()
    {
        inner.RunFrame();
        frames++;
        if (frames % every == 0)
        {
            taken(MemorySample.Take(frames, clock.Elapsed.TotalSeconds));
        }
    }

    public void Dispose() => inner.Dispose();
}
