using System.Globalization;
using System.Text.Json.Nodes;

namespace Bench.ShippedGame;

/// <summary>One frame of a run, numbered from 1, and its time.</summary>
internal readonly record struct SlowFrame(int Frame, double Ms);

/// <summary>What a run's stats line says (see the game's --stats): fps, allocation and worst frame over the second half, and the run as a whole.</summary>
internal sealed record GameStats(int Frames, double Seconds, double Fps, double MaxFrameMs, double AllocatedBytesPerFrame,
    int Exceptions, string Scene, int RunsEnded, bool SdkReady, IReadOnlyList<SlowFrame> SlowestFrames, double ProcessToFirstFrameMs,
    string? PopupOpen)
{
    public static GameStats From(string jsonLine)
    {
        var stats = JsonNode.Parse(jsonLine)!["stats"]!;
        var slowest = new List<SlowFrame>();
        foreach (var frame in stats["slowestFrames"]!.AsArray())
        {
            slowest.Add(new SlowFrame(frame!["frame"]!.GetValue<int>(), frame["ms"]!.GetValue<double>()));
        }
        return new GameStats(
            stats["frames"]!.GetValue<int>(),
            stats["seconds"]!.GetValue<double>(),
            stats["fps"]!.GetValue<double>(),
            stats["maxFrameMs"]!.GetValue<double>(),
            stats["allocatedBytesPerFrame"]!.GetValue<double>(),
            stats["exceptions"]!.GetValue<int>(),
            (string?)stats["scene"] ?? "",
            stats["game"]?["runsEnded"]?.GetValue<int>() ?? 0,
            stats["sdk"]?["ready"]?.GetValue<bool>() ?? false,
            slowest,
            stats["processToFirstFrameMs"]?.GetValue<double>() ?? double.NaN,
            (string?)stats["sdk"]?["popupOpen"]);
    }

    public string DescribeSlowest() => string.Join(", ", SlowestFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"#{f.Frame} {f.Ms:F1} ms")));
}
