using System.Diagnostics;

namespace LoadClient;

/// <summary>The figures of one measured window: throughput and the latency percentiles of the successful requests.</summary>
public sealed record LatencySummary(long Requests, long Errors, double RequestsPerSecond, double MedianMs, double P99Ms, double MaxMs)
{
    /// <summary>Summarises latencies given in <see cref="Stopwatch"/> ticks over a window of the given seconds.</summary>
    public static LatencySummary From(List<long> latencyTicks, long errors, double seconds)
    {
        latencyTicks.Sort();
        return new LatencySummary(
            latencyTicks.Count,
            errors,
            latencyTicks.Count / seconds,
            Percentile(latencyTicks, 0.50),
            Percentile(latencyTicks, 0.99),
            latencyTicks.Count == 0 ? 0 : ToMs(latencyTicks[^1]));
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static double Percentile(List<long> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(fraction * sorted.Count);
        return ToMs(sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)]);
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
