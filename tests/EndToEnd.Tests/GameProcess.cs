using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>Runs the real game executable and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The "stats" object of the line printed at exit.</summary>
        public JsonElement Stats
        {
            get
            {
                var line = Stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"stats\":", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"no stats line in:\n{Stdout}\n{Stderr}");
                return JsonDocument.Parse(line).RootElement.GetProperty("stats").Clone();
            }
        }
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "game", "brinefin.dll");

    /// <summary>Whether a window can be opened here: a display, or xvfb-run to make one.</summary>
    public static string? WhyNoWindow =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || XvfbRun != null
            ? null
            : "no display and no xvfb-run (apt-get install xvfb)";

    private static string? XvfbRun =>
        new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public static Result Run(TimeSpan limit, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        var gameArgs = new List<string> { GameDll };
        gameArgs.AddRange(args);
        if (window && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = "dotnet";
        }
        foreach (var a in gameArgs)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"game did not exit within {limit}:\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
