using Brinefin.Play;
using Brinefin.Screens.GameOver;
using Brinefin.State;
using Engine.Logging;
using Engine.SettingsStore;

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
        Assert.True(stats.Deaths >= 1);
        Assert.InRange(stats.RunsEnded, 0, stats.Deaths);
        Assert.True(stats.ObstaclesPassed >= stats.BestScore);
        Assert.True(stats.PearlsCollected > 0);
        Assert.True(plainFrames > frames / 3, $"only {plainFrames} frames of the run's own");
        Assert.True(plainBytes < plainFrames, $"{plainBytes} bytes in {plainFrames} frames of play");
    }

    /// <summary>
    /// A run ends when its scores are recorded, which is when a carrier player's score is posted; a death
    /// that the player continues from is counted as a death, not as a run that ended.
    /// </summary>
    [Fact]
    public void ADeathThatIsContinuedIsNoEndedRunAndAnAbandonedOneIs()
    {
        using var game = new GameFixture(seed: 3);
        Settings.SetInt(PG_Constants.GEMS, 500);
        var bot = PG_AutoPlayer.Attach();
        game.StartRun();
        game.StepFor(1f);
        var continueScreen = Assert.IsType<UI_ContinueGame>(game.Controller.continueCanvas);

        game.Controller.GameOver();
        game.StepFor(1f);
        Assert.True(continueScreen.GameObject.ActiveSelf);
        Assert.Equal((1, 0), (bot.Stats.Deaths, bot.Stats.RunsEnded));

        continueScreen.ContinueGameClicked();
        game.StepFor(5f);
        Assert.False(game.State.gameEnded);
        game.Controller.GameOver();
        game.StepFor(1f);
        continueScreen.AbandonGameClicked();
        game.StepFor(1f);

        Assert.Equal((2, 1), (bot.Stats.Deaths, bot.Stats.RunsEnded));
        Assert.Equal(1, game.State.totalGamesPlayedSinceInstall);
    }
}
