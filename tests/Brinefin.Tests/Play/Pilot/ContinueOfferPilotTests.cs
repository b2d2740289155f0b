using Brinefin.Play.Pilot;
using Engine.Logging;

namespace Brinefin.Tests.Play.Pilot;

public class ContinueOfferPilotTests
{
    private const int Frames = 4000;

    /// <summary>
    /// Nobody steers, so each life ends at a wall: the pilot pays each offer it can (15, then 25 pearls in
    /// the same scene), declines the first it cannot, plays again from the panel, and the next run starts.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(14, 0, 14)]
    [InlineData(15, 1, 0)]
    [InlineData(39, 1, 24)]
    [InlineData(40, 2, 0)]
    public void EachOfferIsPaidWhileThePearlsLastThenDeclined(int pearls, int continues, int pearlsLeft)
    {
        using var game = new PilotGame(settings: PilotGame.Installed(pearls));
        game.Start(PilotGame.Plain);

        Assert.True(game.StepUntil(() => game.GamesPlayed == 11 && game.Stats.Screen == PG_PilotScreen.Run, Frames), string.Join(",", game.Screens));

        Assert.Equal(continues, game.Stats.Continues);
        Assert.Equal(continues, GameFixture.LinesContaining("Continue Game Clicked"));
        Assert.Equal(pearlsLeft, PilotGame.StoredPearls);
        Assert.Equal(pearlsLeft, game.State.gems);
        var expected = new List<PG_PilotScreen> { PG_PilotScreen.Loading, PG_PilotScreen.MainMenu, PG_PilotScreen.Run };
        for (var i = 0; i < continues; i++)
        {
            expected.AddRange([PG_PilotScreen.Continue, PG_PilotScreen.Countdown, PG_PilotScreen.Run]);
        }

        expected.AddRange([PG_PilotScreen.Continue, PG_PilotScreen.GameOver, PG_PilotScreen.MainMenu, PG_PilotScreen.Run]);
        Assert.Equal(expected, game.Screens);
        Assert.Equal(0, Log.ExceptionsLogged);
    }
}
