/*
 * Checks the game over panel: hidden during the tutorial, filled with the run's figures, and able
 * to start a new run. The tests reach it by calling it directly, by opening the menu on the
 * controller, or by dying without pearls or a video, which brings no continue offer.
 */
using Brinefin.Screens.GameOver;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Tests.Screens.Hud;

public class GameOverPanelTests
{
    private static UI_GameOver Panel(HudGame game) => (UI_GameOver)game.Controller.UI_gameOverCanvas!;

    [Fact]
    public void DuringTheFirstRunTutorialThePanelShowsNothing()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.State.showChildTutorial = true;
        game.State.shouldShowHideMainMenu = true;

        Panel(game).Show(null);

        Assert.False(Panel(game).GameObject.ActiveSelf);
        Assert.False(game.State.shouldShowHideMainMenu);
    }

    [Fact]
    public void ThePanelShowsTheRunAndTheBestSinceStartNeverBelowIt()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0, pearls: 30));
        game.StartCalmRun();
        // The earlier best of 5 lies below the run's 12, so the panel must show 12 as the best
        // too.
        game.State.bestScoreToday = 5;
        game.State.score = 12;
        game.State.pearlsCollected = 4;
        game.Die();
        // 30 pearls would bring up the continue offer, so the menu is opened directly.
        game.Controller.UI_GameHudCanvas!.Hide();
        game.Controller.ActivateGameOverMenu();

        var panel = Panel(game);
        Assert.Equal("12", panel.LastScore!.Text);
        Assert.Equal("12", panel.BestTodayScore!.Text);
        Assert.Equal("12", panel.TopScore!.Text);
        Assert.Equal("4", panel.PearlsCollected!.Text);
        // The 4 collected pearls were written straight to the state, so the total stays at 30.
        Assert.Equal("30", panel.TotalPearls!.Text);
        Assert.True(game.StepSeconds(2f, () => panel.Transform.LocalPosition.Y == 0f), "it drops into place");
    }

    [Fact]
    public void PlayAgainStartsANewRunInAFreshSceneWithoutTheMenu()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        game.Die();
        Assert.True(game.StepSeconds(1f, () => game.Controller.gameOverMenu!.ActiveSelf));
        // Lets the panel finish dropping before its button is clicked by position.
        game.StepSeconds(1.5f);
        var before = game.Controller;

        game.Click(Panel(game).GameObject.ButtonNamed("PlayAgain"));
        game.Host.Step();

        Assert.NotSame(before, game.Controller);
        Assert.True(game.StepSeconds(1.5f, () => game.State.gameStarted));
    }
}

internal static class PanelButtons
{
    public static UiButton ButtonNamed(this GameObject panel, string name) =>
        panel.Transform.Find(name)!.GameObject.GetComponent<UiButton>()!;
}
