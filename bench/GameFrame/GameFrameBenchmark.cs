using Bench.Measuring;
using BenchmarkDotNet.Attributes;

namespace Bench.GameFrame;

/// <summary>
/// One frame of an autoplayed run on the headless host, seed 1: input, fixed steps with contacts, the
/// fish, six obstacles, creatures, scenery, tweens and timed tasks, and the bot's look-ahead. With
/// <see cref="DrawList"/> the frame also builds its draw list (sorting and projecting every sprite), as
/// the window's frame does before the GPU takes over. Every invocation is one frame timed alone, and
/// the setup before it steps on until a run is under way, so the percentiles describe frames of play.
/// (Allocations per frame are measured by the autoplay test, frame by frame, not here.)
/// </summary>
[Config(typeof(PerInvocationConfig))]
public class GameFrameBenchmark
{
    private AutoplayedRun run = null!;

    [Params(false, true)]
    public bool DrawList { get; set; }

    [GlobalSetup]
    public void Setup() => run = new AutoplayedRun(DrawList);

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [IterationSetup]
    public void ToRunUnderWay() => run.ToRunUnderWay();

    [Benchmark]
    public void Frame() => run.Host.Step();
}
