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

    /// <summary>A game still running; disposing it ends it if it has not ended by itself.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder stdout = new();
        private readonly StringBuilder stderr = new();

        internal Running(ProcessStartInfo psi)
        {
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public bool HasExited => process.HasExited;

        public string Output
        {
            get
            {
                lock (stdout) lock (stderr)
                {
                    return stdout + "\n" + stderr;
                }
            }
        }

        public Result WaitForExit(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"game did not exit within {limit}:\n{Output}");
            }
            process.WaitForExit();
            lock (stdout) lock (stderr)
            {
                return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "game", "brinefin.dll");

    public static Result Run(TimeSpan limit, bool window, params string[] args)
    {
        using var game = Start(window, args);
        return game.WaitForExit(limit);
    }

    /// <summary>Starts the game; <paramref name="unset"/> names environment variables it does not get.</summary>
    public static Running Start(bool window, string[] args, params string[] unset) => Start(Prepare(window, args, unset));

    /// <summary>Starts the game with its window on the X display <paramref name="display"/>.</summary>
    public static Running StartOn(string display, params string[] args)
    {
        var psi = Prepare(window: false, args, []);
        psi.Environment["DISPLAY"] = display;
        return Start(psi);
    }

    private static Running Start(ProcessStartInfo psi) => new(psi);

    private static ProcessStartInfo Prepare(bool window, string[] args, string[] unset)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.FileName = "dotnet";
        if (window)
        {
            psi.Environment["DISPLAY"] = TestDisplay.ForChildren;
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var name in unset)
        {
            psi.Environment.Remove(name);
        }
        return psi;
    }
}
