using System.Diagnostics;

namespace Bench.BackendLoad;

/// <summary>The result of a child program: its exit code, the last JSON line it printed and what it wrote to standard error.</summary>
internal sealed record ChildResult(int ExitCode, string? JsonLine, string Errors);

/// <summary>
/// A console program of this solution that builds next to the bench (LoadClient, SdkStartupProbe), run as a
/// process of its own so that its work and the measured side share no runtime.
/// </summary>
internal static class ChildProgram
{
    public static ChildResult Run(string name, IEnumerable<string> args, string? input, TimeSpan limit)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + name);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            process.StandardInput.Write(input);
        }
        process.StandardInput.Close();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(name + " did not finish within " + limit.TotalSeconds + " s");
        }
        var lines = output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var json = Array.FindLast(lines, l => l.StartsWith('{'));
        return new ChildResult(process.ExitCode, json, errors.GetAwaiter().GetResult());
    }
}
