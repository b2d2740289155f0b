using System.Globalization;
using System.Text.Json.Nodes;

namespace Bench.SdkStartup;

/// <summary>One probe's figures, in milliseconds: process start to the probe's entry, to the backend listening and to ready.</summary>
internal sealed record StartupRun(double ProcessToReadyMs, double ProcessToMainMs, double BackendMs, long Frames, string? UserId, string Steps)
{
    /// <summary>Reads the probe's JSON line; null unless the SDK became ready.</summary>
    public static StartupRun? From(JsonNode line)
    {
        if (line["ready"]?.GetValue<bool>() != true)
        {
            return null;
        }
        var mainMs = line["processToMainMs"]!.GetValue<double>();
        var steps = new List<string>();
        foreach (var step in line["steps"]!.AsArray())
        {
            // Step times as the probe saw them from process start, so they read against the total.
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"{step!["state"]} {mainMs + step["atMs"]!.GetValue<double>():F0}"));
        }
        return new StartupRun(
            line["processToReadyMs"]!.GetValue<double>(),
            mainMs,
            mainMs + line["backendMs"]!.GetValue<double>(),
            line["frames"]!.GetValue<long>(),
            (string?)line["sdk"]?["userId"],
            string.Join(", ", steps));
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"ready at {ProcessToReadyMs:F0} ms (runtime {ProcessToMainMs:F0}, backend listening {BackendMs:F0}, {Frames} frames; steps logged at: {Steps})");

    public static string Summary(string label, List<StartupRun> runs)
    {
        var times = new List<double>(runs.Count);
        foreach (var run in runs)
        {
            times.Add(run.ProcessToReadyMs);
        }
        times.Sort();
        var median = (times[(times.Count - 1) / 2] + times[times.Count / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: process start to ready median {median:F0} ms, max {times[^1]:F0} ms over {times.Count} runs");
    }
}
