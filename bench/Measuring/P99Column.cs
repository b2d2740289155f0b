/*
 * Adds a p99 column to the benchmark results table, computed from the statistics BenchmarkDotNet
 * has gathered for each case.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Measuring;

/// <summary>The 99th percentile of the measured iterations, in microseconds.</summary>
internal sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);

    public string ColumnName => "P99 [us]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "99th percentile of one operation, microseconds";

    /// <summary>
    /// Both overloads go through the one below, so the value is formatted in one place and the
    /// style has no effect on it.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without a report or without results has no statistics and shows "NA".
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // BenchmarkDotNet keeps times in nanoseconds, hence the division: 2,500 becomes "2.50".
        return statistics is null ? "NA" : (statistics.Percentiles.Percentile(99) / 1000).ToString("N2", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
