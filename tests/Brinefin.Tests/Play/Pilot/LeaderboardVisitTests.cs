using Brinefin.Play;
using Brinefin.Screens.Leaderboards;
using Brinefin.State;
using Brinefin.Tests.Screens.Menu;
using Engine.Logging;
using TestSupport.Backends;

namespace Brinefin.Tests.Play.Pilot;

/// <summary>The autoplay around the leaderboards, with a carrier configuration served by the reference backend.</summary>
public sealed class LeaderboardVisitTests
{
    [Fact]
    public void ACarrierPlayerIsTakenToTheTelcoBoardBeforeTheFirstRunAndEveryRecordedRunIsPosted()
    {
        using var backend = TestBackend.Start(o => o.GameConfigFile = TelcoIdentificationTests.TelcoConfig());
        using var game = new MenuGame(() => PG_GameSettings.GameBackendAddress = backend.Address);
        // The steps wait for the backend in wall-clock time; the pilot comes once they have settled.
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Device Registered") == 1, TimeSpan.FromSeconds(30)));
        Autoplay.Attach();

        Assert.True(game.Game.StepUntil(() => game.State.gameStarted, 3000), "the first run got under way");
        Assert.Equal(1, PG_LeaderboardCounts.Current.Shown);
        Assert.Equal("Local Player", game.State.GetUserName());
        // A run the pilot keeps paying continues for lasts tens of thousands of frames: this is only a hang guard.
        Assert.True(game.Game.StepUntil(() => game.State.totalGamesPlayedSinceInstall >= 2, 200_000), "two runs were recorded");
        var recorded = game.State.totalGamesPlayedSinceInstall;
        // A post goes out as its run is recorded and answers a moment later.
        Assert.True(game.Host.StepUntil(() => PG_TelcoIdentification.ScoresPosted >= recorded, TimeSpan.FromSeconds(30)));

        Assert.Equal(recorded, backend.Count("SELECT COUNT(*) FROM telco_scores WHERE name = 'LocalPlayer'"));
        Assert.Equal(0, Log.ExceptionsLogged);
    }
}
