using System.Globalization;
using System.Runtime;
using Brinefin.App;

namespace Bench.Soak;

/// <summary>
/// `soak [--frames N] [--every N] [--seed N] [--smaps DIR]`: a long headless autoplay session of the app as it
/// runs (its runtime settings, embedded backend, fresh data folder), with the managed heap after a full collection and the resident
/// memory sampled every N frames; prints the table and whether both stay flat after the warm-up. With --smaps
/// each sample also keeps a copy of the process's memory map in DIR.
/// </summary>
internal static class SoakCommand
{
    public const string Verb = "soak";

    /// <summary>Start-up, JIT, content and the first database pages settle in this many frames.</summary>
    private const long WarmupFrames = 200_000;
    private const double FlatWithin = 0.05;

    public static int Run(IReadOnlyList<string> args)
    {
        var soak = SoakOptions.Parse(args);
        if (soak is null)
        {
            Console.Error.WriteLine(SoakOptions.Usage);
            return 2;
        }
        return soak.Child ? RunSession(soak) : AppRuntimeChild.Run(soak.ChildArgs());
    }

    private static int RunSession(SoakOptions soak)
    {
        var (frames, every, seed) = (soak.Frames, soak.Every, soak.Seed);
        var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-soak-" + Guid.NewGuid().ToString("N"));
        var (options, error) = AppOptions.Parse(["--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var samples = new List<MemorySample>();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: server GC {GCSettings.IsServerGC}, latency mode {GCSettings.LatencyMode} (from {AppRuntimeChild.AppRuntimeConfig}){TunedBy()}"));
        Console.Error.WriteLine(MemorySample.Header);
        var output = Console.Out;
        int exit;
        try
        {
            // The game's log lines would bury the table; its log file in the data folder still has them.
            Console.SetOut(TextWriter.Null);
            exit = GameSession.Run(options, host => new SamplingFrameHost(host, every, sample =>
            {
                samples.Add(sample);
                Console.Error.WriteLine(sample.Row());
                if (soak.SmapsDir is not null)
                {
                    SmapsSnapshot.Save(soak.SmapsDir, sample.Frames);
                }
            }));
        }
        finally
        {
            Console.SetOut(output);
            TryDelete(dataDir);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {frames} frames, seed {seed}, game exit code {exit}"));
        Console.WriteLine(MemorySample.Header);
        foreach (var sample in samples)
        {
            Console.WriteLine(sample.Row());
        }
        var settled = samples.Where(s => s.Frames >= WarmupFrames).ToList();
        var managed = Flatness.Of("managed heap after full collection", settled.Select(s => s.ManagedBytes), FlatWithin);
        var resident = Flatness.Of("resident memory (VmRSS)", settled.Select(s => s.ResidentBytes), FlatWithin);
        Console.WriteLine("after the first " + WarmupFrames + " frames:");
        Console.WriteLine("  " + managed.Describe());
        Console.WriteLine("  " + resident.Describe());
        return exit == 0 && managed.Flat && resident.Flat ? 0 : 1;
    }

    /// <summary>Environment settings of the allocators that a reading depends on, when set.</summary>
    private static string TunedBy() => string.Concat(Environment.GetEnvironmentVariables().Keys.Cast<string>()
        .Where(k => k.StartsWith("MALLOC_", StringComparison.Ordinal) || k.StartsWith("DOTNET_GC", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).Select(k => ", " + k + "=" + Environment.GetEnvironmentVariable(k)));

    private static void TryDelete(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A folder that outlives the bench is only a leftover in the temp folder.
        }
    }
}
