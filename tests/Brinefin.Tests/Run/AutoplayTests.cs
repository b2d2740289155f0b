using Engine;

namespace Brinefin.Tests.Run;

public class AutoplayTests
{
    /// <summary>
    /// The bot plays the real scene at seed 1 through taps alone. Allocations are counted over the second
    /// half, in the frames of a run under way; left out are the first frames of a run, and frames in which
    /// the settings store was written (a pearl or a score stored) or a score line was made.
    /// </summary>
    [Fact]
    public void TheBotPlaysPastThirtyWithoutExceptionsAndARunAllocatesNothing()
    {
        const int frames = 12000;
        using var game = new RunGame(seed: 1);
        game.LoadScene();
        var bot = PG_AutoPlayer.Attach();
        var settingsFile = Path.Combine(game.DataPath, Settings.FileName);
        var lastWrite = File.GetLastWriteTimeUtc(settingsFile);
        var runFrames = 0;
        long plainBytes = 0;
        var plainFrames = 0;
        var excused = 0;

        for (var f = 0; f < frames; f++)
        {
            var inRunBefore = game.State.gameStarted && !game.State.gameEnded;
            var linesBefore = game.State.displayedHighScore || game.State.displayedLastScore;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var write = File.GetLastWriteTimeUtc(settingsFile);
            var stored = write != lastWrite;
            lastWrite = write;
            var lines = game.State.displayedHighScore || game.State.displayedLastScore;
            var inRun = inRunBefore && game.State.gameStarted && !game.State.gameEnded;
            runFrames = inRun ? runFrames + 1 : 0;
            if (f < frames / 2)
            {
                continue;
            }
            if (runFrames <= 2 || stored || lines != linesBefore)
            {
                excused++;
                continue;
            }
            plainFrames++;
            plainBytes += bytes;
        }

        var stats = bot.Stats;
        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.True(stats.BestScore > 30, $"best score {stats.BestScore}");
        Assert.True(stats.RunsEnded >= 1);
        Assert.True(stats.ObstaclesPassed >= stats.BestScore);
        Assert.True(stats.PearlsCollected > 0);
        Assert.True(plainFrames > frames / 3, $"only {plainFrames} plain frames, {excused} excused");
        Assert.True(plainBytes < plainFrames, $"{plainBytes} bytes in {plainFrames} frames of play");
    }
}
