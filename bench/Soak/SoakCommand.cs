using System.Globalization;
using Brinefin.App;

namespace Bench.Soak;

/// <summary>
/// `soak [--frames N] [--every N] [--seed N]`: a long headless autoplay session of the app as it runs
/// (embedded backend, fresh data folder), with the managed heap after a full collection and the resident
/// memory sampled every N frames; prints the table and whether both stay flat after the warm-up.
/// </summary>
internal static class SoakCommand
{
    public const string Verb = "soak";

    /// <summary>Start-up, JIT, content and the first database pages settle in this many frames.</summary>
    private const long WarmupFrames = 200_000;
    private const double FlatWithin = 0.05;

    public static int Run(IReadOnlyList<string> args)
    {
        int frames = 2_000_000, every = 100_000, seed = 7;
        for (var i = 0; i < args.Count; i += 2)
        {
            var value = i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;
            switch (args[i])
            {
                case "--frames" when value > 0: frames = value; break;
                case "--every" when value > 0: every = value; break;
                case "--seed" when value > 0: seed = value; break;
                default:
                    Console.Error.WriteLine("usage: " + Verb + " [--frames N] [--every N] [--seed N]");
                    return 2;
            }
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-soak-" + Guid.NewGuid().ToString("N"));
        var (options, error) = AppOptions.Parse(["--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var samples = new List<MemorySample>();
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
