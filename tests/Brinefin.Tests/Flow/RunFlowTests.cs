/*
 * Takes the game controller through the life of a run: scene start, the play press and its delay,
 * the speed ramp, pearls, the tutorial, pause and the shop. Each test builds a GameFixture and
 * then a TestScene, mostly steps once so that the scene starts, calls the controller as a button
 * would, and reads the state and the calls recorded by the scene's parts. Tests that measure time
 * fix the step at 0.05 s, so 20 steps are one second of game time.
 */
using Brinefin.Screens.Common;
using Brinefin.State;
using Engine.Device;
using Engine.SettingsStore;
using Engine.Timing;

namespace Brinefin.Tests.Flow;

public class RunFlowTests
{
    [Fact]
    public void SceneStartResetsTheStateAndOpensOnTheMenuMusic()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Left-overs of an earlier run, which the scene's start has to clear.
        game.State.score = 12;
        game.State.gameEnded = true;
        var scene = new TestScene();

        game.Host.Step();

        Assert.Equal(300, Application.TargetFrameRate);
        Assert.Equal(0, game.State.score);
        Assert.False(game.State.gameEnded);
        Assert.True(game.State.gameSparkLoaded);
        Assert.Equal(["PlayMainMenuMusic"], scene.Sound.Calls);
        Assert.Equal(0, scene.MainMenuScript.PlayPresses);
    }

    [Fact]
    public void ASecondPlayPressDuringThePlayDelayStartsNoSecondRun()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        // With the tutorial on, a play press would lead there and not to a run.
        game.State.showChildTutorial = false;
        var scene = new TestScene();
        game.Host.Step();

        scene.Controller.PlayPressed();
        // 0.25 s, still inside the play delay.
        game.Host.Step(5);
        scene.Controller.PlayPressed();
        // As many steps as the restart test needs from press to run, so a second run would have
        // sent its own GameStarted by now.
        game.Host.Step(16);

        Assert.True(game.State.gameStarted);
        Assert.Equal(["GameStarted"], scene.Events.Sent);
    }

    [Fact]
    public void ARestartedSceneStartsARunAfterThePlayDelay()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        // The scene's start acts on this flag as if play had been pressed, and clears it so that
        // it works only once.
        game.State.isGameRestarted = true;
        game.State.showChildTutorial = false;
        var scene = new TestScene();

        game.Host.Step();
        Assert.False(game.State.isGameRestarted);
        Assert.Equal(1, scene.MainMenuCanvas.Hides);
        // The press has been handled, but the run itself still waits for the delay.
        Assert.False(game.State.gameStarted);
        Assert.Equal(1, GameFixture.LinesContaining("In PG_GameController::PlayPressed"));

        game.Host.Step(16);

        Assert.True(game.State.gameStarted);
        Assert.Equal([null], scene.HudCanvas.Shows);
        Assert.False(scene.MainMenu.ActiveSelf);
        Assert.False(scene.MainMenuCanvas.GameObject.ActiveSelf);
        Assert.True(scene.ShieldUI.ActiveSelf);
        Assert.Equal(1, scene.Tutorial.Starts);
        Assert.True(scene.Tutorial.GameObject.ActiveSelf);
        Assert.Equal(["StopMainMenuMusic", "PlayBgMusic"], scene.Sound.Calls);
        Assert.Equal(["GameStarted"], scene.Events.Sent);
    }

    [Fact]
    public void ARestartDuringTheFirstRunTutorialEntersTheTutorialAgain()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        game.State.isGameRestarted = true;
        var scene = new TestScene();

        // Far more steps than one, so a run that began by mistake after a delay would have time to
        // show.
        game.Host.Step(60);

        Assert.False(game.State.isGameRestarted);
        // The press goes through the menu's script and not straight to a run, because the tutorial
        // is still due.
        Assert.Equal(1, scene.MainMenuScript.PlayPresses);
        Assert.Equal(["StopMainMenuMusic"], scene.Sound.Calls);
        Assert.False(game.State.gameStarted);
    }

    /// <summary>
    /// The ramp adds 0.3 twenty times to reach 6. Over 2 s that is one addition every 0.1 s, or
    /// every second step here.
    /// </summary>
    [Fact]
    public void TheNoBounceRampReachesFullSpeedInTwentyStepsOfGameTimeAndWaitsWhilePaused()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();

        scene.Controller.CuePlayPressed();
        // The first addition comes with the press itself, before any step.
        Assert.Equal(0.3f, game.State.gameSpeed, 4);

        game.Host.Step(20);
        float halfWay = game.State.gameSpeed;
        // After 1 s about ten more additions have been made: 0.3 + 10 × 0.3 = 3.3. The range
        // leaves room for one addition more or less at the edge of a step.
        Assert.InRange(halfWay, 2.9f, 3.4f);

        // The ramp runs on scaled time, so at scale 0 even 100 steps must leave the speed exactly
        // as it was.
        Time.TimeScale = 0f;
        game.Host.Step(100);
        Assert.Equal(halfWay, game.State.gameSpeed);

        Time.TimeScale = 1f;
        game.Host.Step(40);
        Assert.Equal(6f, game.State.gameSpeed, 3);
        Assert.Equal(2, scene.Controller.timeForSpeedFull);
    }

    [Fact]
    public void TheRampLengthComesFromTheConfiguration()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();
        // Milliseconds, cut down to whole seconds: 3999 gives 3, where rounding would give 4.
        game.State.gameplayNoBounceVerticalSpeedTime = 3999;

        scene.Controller.CuePlayPressed();
        game.Host.Step(40);

        Assert.Equal(3, scene.Controller.timeForSpeedFull);
        // 3 s in twenty parts are 0.15 s each. After 2 s that makes 13 additions on top of the
        // first 0.3, about 4.2.
        Assert.InRange(game.State.gameSpeed, 3.8f, 4.6f);
        game.Host.Step(40);
        Assert.Equal(6f, game.State.gameSpeed, 3);
    }

    [Fact]
    public void WithBouncesTheRunMovesAtNormalSpeedFromItsFirstFrame()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();
        // Switches the ramp off; the speed is then set once and must still be the same 3 s later.
        game.State.noBounce = false;

        scene.Controller.CuePlayPressed();
        Assert.Equal(PG_Constants.NORMAL_VELOCITY, game.State.gameSpeed);
        game.Host.Step(60);

        Assert.Equal(PG_Constants.NORMAL_VELOCITY, game.State.gameSpeed);
    }

    [Fact]
    public void EveryPearlCountsDouble()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Stored before the scene exists, so that its start loads 10 pearls as the balance.
        Settings.SetInt(PG_Constants.GEMS, 10);
        var scene = new TestScene();
        game.Host.Step();

        scene.Controller.UpdateGems();
        scene.Controller.UpdateGems();

        // Two calls add 2 each: 4 for the run, and 10 + 4 = 14 for the balance, which is also
        // written to the settings.
        Assert.Equal(4, game.State.pearlsCollected);
        Assert.Equal(14, game.State.gems);
        Assert.Equal(14, Settings.GetInt(PG_Constants.GEMS));
        Assert.Equal(["UpdateGems", "UpdateGems"], scene.Hud.Calls);
    }

    [Fact]
    public void TheTutorialRunStartsWithTheFishAlreadyThere()
    {
        using var game = new GameFixture(seed: 7, fixedDelta: 0.05f, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();
        // Drops the menu music played at the scene's start, so the list holds only what the
        // tutorial causes.
        scene.Sound.Calls.Clear();

        scene.Controller.StartGameFromChildTutorial();
        Assert.Equal(["StopMainMenuMusic", "PlayBgMusic"], scene.Sound.Calls);
        // The first call changes the music only; the run begins with the second.
        Assert.False(game.State.gameStarted);
        scene.Controller.PlayPressedTutorialComplete();

        Assert.False(game.State.showChildTutorial);
        Assert.True(game.State.gameStarted);
        Assert.True(scene.GameHud.ActiveSelf);
        // Unchanged since the first call: starting the run must not start the music again.
        Assert.Equal(["StopMainMenuMusic", "PlayBgMusic"], scene.Sound.Calls);
        Assert.Equal(["GameStarted"], scene.Events.Sent);
        // 2.25 s, enough for the 2 s ramp to finish.
        game.Host.Step(45);
        Assert.Equal(6f, game.State.gameSpeed, 3);
    }

    [Fact]
    public void PauseStopsTimeAndResumeStartsTheCountdown()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();
        scene.Controller.CuePlayPressed();

        scene.Controller.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.State.gamePaused);
        Assert.True(scene.PauseMenu.ActiveSelf);
        Assert.False(scene.ShieldUI.ActiveSelf);
        Assert.Equal("PauseBgMusic", scene.Sound.Calls[^1]);

        scene.Controller.ResumeGame();
        // Resuming opens the countdown; this test does not wait for it to end.
        Assert.True(scene.ResumeTimer.ActiveSelf);
        Assert.True(scene.ShieldUI.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheShopOpensOverTheScreenThatIsUp(bool fromMainMenu)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var scene = new TestScene();
        game.Host.Step();
        if (!fromMainMenu)
        {
            // The main menu is up after the start, so the other case swaps the canvases by hand.
            // The controller has to tell from them which screen is calling.
            scene.MainMenuCanvas.GameObject.SetActive(false);
            scene.GameOverCanvas.GameObject.SetActive(true);
        }

        scene.Controller.ActivateShop();

        Assert.True(scene.Shop.GameObject.ActiveSelf);
        UI_Base caller = fromMainMenu ? scene.MainMenuCanvas : scene.GameOverCanvas;
        // The shop is handed the screen it was opened from, and only that screen is hidden.
        Assert.Same(caller, Assert.Single(scene.Shop.Shows));
        Assert.Equal(fromMainMenu ? 1 : 0, scene.MainMenuCanvas.Hides);
        Assert.Equal(fromMainMenu ? 0 : 1, scene.GameOverCanvas.Hides);
        // The main menu object is switched off only when the shop was opened from it.
        Assert.Equal(!fromMainMenu, scene.MainMenu.ActiveSelf);
    }

    [Theory]
    [InlineData("fish", "Player1")]
    [InlineData("turtle", "Player2")]
    [InlineData("needle", "Player3")]
    [InlineData("dolphin", "Player4")]
    [InlineData("", "Player1")]
    public void TheFishTemplateFollowsTheCharacter(string character, string template)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var scene = new TestScene();
        // An empty name, the last case, falls back to the template of the fish, Player1.
        game.State.currentCharacter = character;

        Assert.Equal(template, scene.Controller.PlayerName());
    }
}
