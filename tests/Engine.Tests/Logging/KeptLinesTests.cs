using Engine.Hosts;
using Engine.Logging;

namespace Engine.Tests.Logging;

/// <summary>The log lines kept in memory stay bounded in count and in characters however long a session logs.</summary>
public sealed class KeptLinesTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(10, 30_000)] // many short lines: the count bounds them
    [InlineData(2_000, 600)] // fewer long ones, as exceptions with stacks: the characters bound them
    public void OnlyTheNewestLinesAreKeptWithinTheBound(int length, int count)
    {
        var filler = new string('x', length);
        for (var i = 0; i < count; i++)
        {
            Log.Info(i + ":" + filler);
        }
        Log.Warning("the newest line");

        var lines = Log.Lines;
        Assert.InRange(lines.Sum(l => l.Length), 1, Log.MaxKeptChars);
        Assert.InRange(lines.Count, 2, count);
        Assert.Equal("Warning: the newest line", lines[^1]);
        Assert.Equal(lines.Count, Log.Entries.Count);
        Assert.Equal(new LogEntry(LogLevel.Warning, "the newest line"), Log.Entries[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("0:", StringComparison.Ordinal));
        Assert.Equal(lines[^2], Log.Entries[^2].Message);
    }

    [Fact]
    public void AHugeLineIsKeptCutAndPushesNoOtherLineOut()
    {
        Log.Info("before");
        var huge = new string('y', Log.MaxKeptChars + 10);
        Log.Error(huge);
        Log.Info("after");

        var lines = Log.Lines;
        Assert.Equal(3, lines.Count);
        Assert.Equal("before", lines[0]);
        Assert.Equal(("Error: " + huge)[..Log.MaxKeptLineChars] + Log.CutMark, lines[1]);
        Assert.Equal("after", lines[2]);
        Assert.EndsWith(Log.CutMark, Log.Entries[1].Message);
    }
}
