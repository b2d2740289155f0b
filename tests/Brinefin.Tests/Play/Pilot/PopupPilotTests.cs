using Brinefin.Play.Pilot;
using Engine.Logging;
using ZintraSDK;

namespace Brinefin.Tests.Play.Pilot;

public class PopupPilotTests
{
    private const int Frames = 3000;

    /// <summary>
    /// An SDK popup over the main menu takes every tap; the pilot closes it by its close button, as a
    /// player would, and then presses play.
    /// </summary>
    [Fact]
    public void APopupOverTheMenuIsClosedByItsCloseButtonBeforeThePilotPlays()
    {
        using var game = new PilotGame(settings: PilotGame.Installed(pearls: 0));
        game.Start(PilotGame.Plain);
        Assert.True(game.StepUntil(() => game.Stats.Screen == PG_PilotScreen.MainMenu && ZintraPopupManager.instance is not null, Frames), string.Join(",", game.Screens));
        var answers = new List<Dictionary<string, object?>>();
        var popups = ZintraPopupManager.instance!;

        popups.enterPopupSequence();
        popups.ShowMessage(new ZintraMessage
        {
            title = "Welcome",
            actions = [new Dictionary<string, object?> { ["label"] = "$closeButton", ["action"] = "closePopup" }],
        }, action =>
        {
            answers.Add(action);
            popups.exitPopupSequence();
        });

        Assert.True(game.StepUntil(() => game.Stats.Screen == PG_PilotScreen.Run, Frames), string.Join(",", game.Screens));
        Assert.Equal("buttonClicked", Assert.Single(answers)["type"]);
        Assert.Equal(0, Log.ExceptionsLogged);
    }
}
