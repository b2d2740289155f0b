using System.Diagnostics;

namespace Bench.Measuring;

/// <summary>The standalone backend as a process of its own, started with the given options and waited on until it listens.</summary>
internal sealed class BackendProcess : IDisposable
{
    private readonly Process process;

    private BackendProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>Where it listens, as it printed it.</summary>
    public string Address { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>The processor time it has used so far, on all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public static async Task<BackendProcess> StartAsync(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the backend");
        const string listening = "Backend listening on ";
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(listening, StringComparison.Ordinal))
            {
                // Its output is not read again; left unread, a full pipe would stall it.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                return new BackendProcess(process, line[listening.Length..].Split(',')[0]);
            }
        }
        var errors = await process.StandardError.ReadToEndAsync();
        process.Dispose();
        throw new InvalidOperationException("The backend ended before listening: " + errors);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
