using System.Diagnostics;
using System.Globalization;

namespace Bench.Soak;

/// <summary>
/// Memory after a given frame: the managed heap after a full, compacting collection, the process's resident set,
/// and, to tell where native memory goes, what SQLite holds and how many threads there are.
/// </summary>
internal readonly record struct MemorySample(long Frames, double Seconds, long ManagedBytes, long ResidentBytes, long SqliteBytes, int Threads)
{
    public static MemorySample Take(long frames, double seconds)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        return new MemorySample(frames, seconds, managed, ResidentBytesNow(), SQLitePCL.raw.sqlite3_memory_used(),
            Process.GetCurrentProcess().Threads.Count);
    }

    /// <summary>VmRSS of this process; 0 where there is no /proc.</summary>
    public static long ResidentBytesNow()
    {
        const string key = "VmRSS:";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    var kilobytes = line[key.Length..].Trim().Split(' ')[0];
                    return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames,10} {Seconds,8:F0} {ManagedBytes / 1e6,12:F1} {ResidentBytes / 1e6,12:F1} {SqliteBytes / 1e6,10:F1} {Threads,8}");

    public const string Header = "    frames   wall s   managed MB  resident MB  sqlite MB  threads";
}
