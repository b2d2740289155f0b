using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.Screens.Loading;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.Tests.Play.Pilot;

public class RunPilotTests
{
    /// <summary>
    /// On a fresh data folder the pilot agrees to the policy and presses play; the fish-steering bot
    /// makes the tutorial's turns; the run that follows starts by itself, and both keys are stored.
    /// </summary>
    [Fact]
    public void AFreshInstallGoesFromTheAgreementThroughTheTutorialIntoARun()
    {
        using var game = new PilotGame(seed: 2);
        game.Start(PilotGame.Plain, withBot: true);

        Assert.True(game.StepUntil(() => game.Stats.Screen == PG_PilotScreen.Run, 3000), string.Join(",", game.Screens));

        Assert.Equal(
            [PG_PilotScreen.PrivacyPolicy, PG_PilotScreen.Loading, PG_PilotScreen.MainMenu, PG_PilotScreen.Tutorial, PG_PilotScreen.Run],
            game.Screens);
        Assert.Equal(1, Settings.GetInt(PG_LoadingScreen.AgreedKey, 0));
        Assert.Equal(1, Settings.GetInt(PG_Player.TutorialCompleteKey, 0));
        Assert.Equal(1, GameFixture.LinesContaining("In OnButtonPressed for Play"));
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>The shield button's area takes the tap: a shield starts, one is counted off in the store, the fish keeps its heading.</summary>
    [Fact]
    public void AShieldIsRaisedFromTheHudButtonWithoutTurningTheFish()
    {
        using var game = new PilotGame(settings: PilotGame.Installed(pearls: 0));
        game.Start(PilotGame.Plain with { ShieldChance = 1f, ShieldAfterMin = 0.5f, ShieldAfterMax = 0.5f });
        Assert.True(game.StepUntil(() => game.Stats.Screen == PG_PilotScreen.Run, 600));
        var fish = game.Fish;
        Assert.NotNull(fish);
        var heading = fish.rotationAngle;

        Assert.True(game.StepUntil(() => game.Stats.ShieldsUsed == 1, 120));

        Assert.True(game.State.shieldTaken);
        Assert.Equal(heading, fish.rotationAngle);
        Assert.Equal(PilotGame.InstalledShields - 1, PilotGame.StoredShields);
        Assert.Equal(PilotGame.InstalledShields - 1, game.State.totalShields);
    }
}
