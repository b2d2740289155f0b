using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>
/// Window frame rates move with whatever else the machine runs (other test projects start beside this
/// one, compiling and starting for many seconds), and that noise only ever lowers a run, so a rate is
/// measured again over a stretch of time and the best run counts.
/// </summary>
internal static class FrameRates
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Frames per second of runs of <paramref name="frames"/> frames, repeated for up to 20 s until one reaches <paramref name="enough"/>.</summary>
    public static List<double> Measure(RaylibHost host, int frames, double enough)
    {
        var rates = new List<double>();
        var patience = Stopwatch.StartNew();
        while (rates.Count == 0 || (rates.Max() < enough && patience.Elapsed < Patience))
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame();
            }
            rates.Add(frames / clock.Elapsed.TotalSeconds);
        }
        return rates;
    }

    public static string Describe(List<double> rates) => "frames per second: " + string.Join(", ", rates.Select(r => r.ToString("0.0")));
}
