using System.Globalization;
using System.Runtime.InteropServices;

namespace Brinefin.App.Tests;

/// <summary>Free C-heap pages that glibc would keep resident go back to the system when the trimmer runs.</summary>
public sealed class NativeHeapTrimmerTests
{
    private const int Blocks = 256;
    private const int BlockBytes = 64 * 1024; // below glibc's mmap threshold, so the blocks come from an arena

    [Fact]
    public unsafe void FreedBlocksInTheMiddleOfAnArenaLeaveTheResidentSet()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/status"))
        {
            return; // the resident set is read from /proc; elsewhere the trimmer is a no-op
        }

        long kept = 0, trimmed = 0;
        var thread = new Thread(() =>
        {
            var blocks = new nint[Blocks];
            for (var i = 0; i < Blocks; i++)
            {
                blocks[i] = (nint)NativeMemory.Alloc(BlockBytes);
                new Span<byte>((void*)blocks[i], BlockBytes).Fill(1);
            }
            // The last block stays, so glibc cannot give the space back by shrinking the arena from its top.
            for (var i = 0; i < Blocks - 1; i++)
            {
                NativeMemory.Free((void*)blocks[i]);
            }

            kept = ResidentBytes();
            Assert.True(NativeHeapTrimmer.TrimNow());
            trimmed = ResidentBytes();
            NativeMemory.Free((void*)blocks[^1]);
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(1)));

        Assert.True(kept - trimmed >= Blocks * BlockBytes / 2,
            $"resident before the trim {kept / 1e6:F1} MB, after {trimmed / 1e6:F1} MB");
    }

    private static long ResidentBytes()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
