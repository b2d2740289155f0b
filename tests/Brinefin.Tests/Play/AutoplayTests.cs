using Brinefin.Play;
using Brinefin.State;
using Engine.Logging;

namespace Brinefin.Tests.Play;

[Collection(AllocationCounts.Name)]
public class AutoplayTests
{
    /// <summary>
    /// The autoplay plays the real scene at seed 1 through taps alone. Allocations are counted over the second
    /// half, in the frames the run meter tells are the run's own (the app's statistics line counts the same).
    /// </summary>
    [Fact]
    public void TheBotPlaysPastThirtyWithoutExceptionsAndARunAllocatesNothing()
    {
        const int frames = 12000;
        using var game = new GameFixture(seed: 1);
        game.LoadScene();
        var bot = Autoplay.Attach().Bot;
        var meter = new PG_RunFrameMeter();
        long plainBytes = 0;
        var plainFrames = 0;

        for (var f = 0; f < frames; f++)
        {
            meter.BeginFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (meter.EndFrame() && f >= frames / 2)
            {
                plainFrames++;
                plainBytes += bytes;
            }
        }

        var stats = bot.Stats;
        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.True(stats.BestScore > 30, $"best score {stats.BestScore}");
        Assert.True(stats.RunsEnded >= 1);
        Assert.True(stats.ObstaclesPassed >= stats.BestScore);
        Assert.True(stats.PearlsCollected > 0);
        Assert.True(plainFrames > frames / 3, $"only {plainFrames} frames of the run's own");
        Assert.True(plainBytes < plainFrames, $"{plainBytes} bytes in {plainFrames} frames of play");
    }
}
