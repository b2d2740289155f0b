using System.Runtime.InteropServices;

namespace Brinefin.App;

/// <summary>
/// Hands the free pages of the C heap back to the system now and then. Native work on the thread pool
/// (SQLite, sockets, the JIT) runs on ever other threads, and glibc keeps each of its per-thread arenas at
/// its high-water mark, so over a long session the resident set climbs in steps that no store of ours holds.
/// A no-op where the C library has no malloc_trim.
/// </summary>
public sealed partial class NativeHeapTrimmer : IDisposable
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(30);

    private static bool _available = OperatingSystem.IsLinux();
    private readonly Timer _timer;

    public NativeHeapTrimmer() => _timer = new Timer(_ => TrimNow(), null, Every, Every);

    /// <summary>Returns free C-heap pages to the system; false where that cannot be done here.</summary>
    public static bool TrimNow()
    {
        if (!_available)
        {
            return false;
        }

        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _available = false;
            return false;
        }
    }

    public void Dispose() => _timer.Dispose();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
