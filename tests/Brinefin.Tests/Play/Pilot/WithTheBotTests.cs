using Brinefin.Catalogue;
using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.Services;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.Tests.Play.Pilot;

[Collection(AllocationCounts.Name)]
public class WithTheBotTests
{
    /// <summary>
    /// Both players on the real game: the bot steers, the pilot takes the screens. Every offer is answered
    /// exactly once (paid or declined, never both, never twice), and what the pilot counted is what the
    /// game recorded: continues, shields and purchases by the analytics file and the store's balances.
    /// </summary>
    [Fact]
    public void EveryOfferIsAnsweredOnceAndTheCountersMatchWhatTheGameRecorded()
    {
        using var game = new PilotGame(seed: 4, PilotGame.Installed(pearls: 60));
        game.Start(PG_PilotHabits.Default with { ShopChance = 1f }, withBot: true);

        Assert.True(game.StepUntil(() => game.GamesPlayed == 12 && game.Stats.Screen == PG_PilotScreen.Run, 60000), string.Join(",", game.Screens));

        var stats = game.Stats;
        var events = File.ReadAllLines(Path.Combine(game.DataPath, DesktopAnalytics.FileName));
        int Recorded(string fragment) => events.Count(line => line.Contains(fragment, StringComparison.Ordinal));
        var shieldsBought = Recorded("\"itemName\":\"Shield\"");
        Assert.Equal(GameFixture.LinesContaining("Showing continue screen"), stats.Continues + 2);
        Assert.Equal(GameFixture.LinesContaining("Continue Game Clicked"), stats.Continues);
        Assert.Equal(Recorded("\"continuePressed\""), stats.Continues);
        Assert.Equal(Recorded("\"powerUpUsed\""), stats.ShieldsUsed);
        Assert.Equal(Recorded("\"purchasedItemInShopFromInAppCurrency\""), stats.Purchases);
        Assert.Equal(stats.Purchases, shieldsBought + Owned(PG_ShopKeys.BoughtNeedleFish) + Owned(PG_ShopKeys.BoughtTurtle)
            + Owned(PG_ShopKeys.BoughtDolphin) + Owned(PG_ShopKeys.TimerPurchased));
        Assert.Equal(PilotGame.InstalledShields + shieldsBought - stats.ShieldsUsed, PilotGame.StoredShields);
        Assert.True(stats.Continues > 0 && stats.Purchases > 0, stats.ToString());
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>
    /// With the pilot watching every frame, a run under way still allocates nothing. Left out, as for the
    /// bot alone: the first frames of a run, frames that stored a setting or made a score line, and the
    /// frames in which a counter moved (a shield tap is logged by the game's pick).
    /// </summary>
    [Fact]
    public void ARunWatchedByThePilotAllocatesNothing()
    {
        const int frames = 10000;
        using var game = new GameFixture(seed: 3);
        game.LoadScene();
        var pilot = Autoplay.Attach(habits: PG_PilotHabits.Default with { ShieldAfterMin = 1f, ShieldAfterMax = 5f }).Pilot;
        var settingsFile = Path.Combine(game.DataPath, Settings.FileName);
        var lastWrite = File.GetLastWriteTimeUtc(settingsFile);
        var runFrames = 0;
        long plainBytes = 0;
        var plainFrames = 0;

        for (var f = 0; f < frames; f++)
        {
            var inRunBefore = game.State.gameStarted && !game.State.gameEnded;
            var linesBefore = game.State.displayedHighScore || game.State.displayedLastScore;
            var statsBefore = pilot.Stats;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var write = File.GetLastWriteTimeUtc(settingsFile);
            var stored = write != lastWrite;
            lastWrite = write;
            var lines = game.State.displayedHighScore || game.State.displayedLastScore;
            var inRun = inRunBefore && game.State.gameStarted && !game.State.gameEnded;
            runFrames = inRun ? runFrames + 1 : 0;
            if (f < frames / 2 || runFrames <= 2 || stored || lines != linesBefore || pilot.Stats != statsBefore)
            {
                continue;
            }

            plainFrames++;
            plainBytes += bytes;
        }

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.True(pilot.Stats.ShieldsUsed > 0, pilot.Stats.ToString());
        Assert.True(plainFrames > frames / 3, $"only {plainFrames} plain frames");
        Assert.True(plainBytes < plainFrames, $"{plainBytes} bytes in {plainFrames} frames of play");
    }

    private static int Owned(string key) => Settings.GetInt(key, 0);
}
