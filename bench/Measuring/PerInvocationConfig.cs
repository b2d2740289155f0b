using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Bench.Measuring;

/// <summary>
/// Every invocation timed alone, so that the median and p99 describe single operations as the game pays
/// them: no collection forced before each one (a collection the operation's garbage causes lands in
/// the figures, as it lands in a frame) and no outlier dropped (a slow event or frame is what p99 is for).
/// Call counting without delay lets the tiered JIT finish during the warm-up.
/// </summary>
internal sealed class PerInvocationConfig : ManualConfig
{
    public PerInvocationConfig()
    {
        AddJob(Job.ShortRun
            .WithWarmupCount(2000)
            .WithIterationCount(3000)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithGcForce(false)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"));
        AddColumn(StatisticColumn.Median, new P99Column());
        SummaryStyle = BenchmarkDotNet.Reports.SummaryStyle.Default.WithRatioStyle(RatioStyle.Value);
    }
}
