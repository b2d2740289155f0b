/*
 * Covers pausing a run and every way out of the pause: home, restart, resume with its countdown,
 * and the back key. Pausing sets the time scale to 0, so the countdown has to run on real time,
 * and several tests measure it with RealtimeSinceStartup. Home and restart load the scene again,
 * which the tests recognise by a different controller object. The two helpers pause through the
 * canvas HUD button and tap the pause menu's buttons at their world positions.
 */
using Brinefin.Screens.Hud;
using Engine.Device;
using Engine.InputEvents;

namespace Brinefin.Tests.Screens.Hud;

public class PauseAndResumeTests
{
    private static void PauseWithTheHudButton(HudGame game)
    {
        var hud = ((UI_GameHUD)game.Controller.UI_GameHudCanvas!);
        // The button does not answer while the HUD is still dropping in, so a click made too early
        // would be lost.
        Assert.True(game.StepSeconds(1f, () => hud.pauseButton!.Interactable), "the pause button answers once the HUD has dropped in");
        game.Click(hud.pauseButton!);
        Assert.True(game.State.gamePaused);
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);
        Assert.True(game.Controller.pauseMenu!.ActiveSelf);
    }

    /// <summary>
    /// The menu's buttons are found by name under Background and tapped through the camera, not
    /// clicked as canvas elements.
    /// </summary>
    private static void TapPauseMenu(HudGame game, string button) =>
        game.TapWorld(game.Controller.pauseMenu!.Transform.Find("Background/" + button)!.Position);

    [Fact]
    public void HomeFromThePauseMenuReopensTheMainMenuWithTimeRunning()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 1));
        game.StartCalmRun();
        var before = game.Controller;
        PauseWithTheHudButton(game);
        Assert.False(game.Controller.shieldUI!.ActiveSelf);

        TapPauseMenu(game, "Home");
        game.Host.Step();

        Assert.NotSame(before, game.Controller);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        Assert.False(game.State.gamePaused);
        // Two seconds would be enough for a run that starts by itself to show up; none may.
        game.StepSeconds(2f);
        Assert.False(game.State.gameStarted);
        Assert.Contains("StopBgMusic", game.Sound.Calls);
        // StopBgMusic also ends in "Music", so this checks the order as well: the menu music must
        // be the last music call.
        Assert.Equal("PlayMainMenuMusic", game.Sound.Calls.FindLast(c => c.EndsWith("Music", StringComparison.Ordinal)));
    }

    [Fact]
    public void RestartFromThePauseMenuStartsANewRunAtOnce()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 1));
        game.StartCalmRun();
        var before = game.Controller;
        PauseWithTheHudButton(game);

        TapPauseMenu(game, "Restart");
        game.Host.Step();

        Assert.NotSame(before, game.Controller);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        Assert.True(game.StepSeconds(1.5f, () => game.State.gameStarted), "the new run starts without the main menu");
        Assert.False(game.State.isGameRestarted);
        Assert.NotNull(game.Player);
    }

    [Fact]
    public void ResumeRunsTheCountdownThenGivesTimeAndMusicBack()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 1));
        game.StartCalmRun();
        PauseWithTheHudButton(game);

        TapPauseMenu(game, "Resume");
        var timer = game.Controller.gameResumeTimer!.GetComponent<PG_ResumeTimer>()!;
        Assert.False(game.Controller.pauseMenu!.ActiveSelf);
        Assert.True(game.Controller.shieldUI!.ActiveSelf);
        var shown = new List<string>();
        // The 400 frames, about 6.7 seconds, only keep a stuck countdown from looping for ever.
        for (var i = 0; i < 400 && game.State.gamePaused; i++)
        {
            // Adds a label only when it differs from the last one, which reduces hundreds of
            // frames to 3, 2, 1.
            if (shown.Count == 0 || shown[^1] != timer.text!.Text)
            {
                shown.Add(timer.text!.Text);
            }

            Assert.Equal(0f, Engine.Timing.Time.TimeScale);
            game.Host.Step();
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.Equal("PlayBgMusic", game.Sound.Calls[^1]);
    }

    /// <summary>
    /// The fraction is the point within a real second at which the countdown starts, since its
    /// length may depend on it.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(0.95f)]
    public void TheCountdownEndsTwoToThreeSecondsAfterItStarts(float secondFraction)
    {
        using var game = new HudGame(fixedDelta: 0.01f, settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        game.Controller.PauseGame();
        // Frames are 0.01 s apart, so a tolerance of 0.006, just over half a frame, lets one frame
        // land on the wanted fraction.
        game.StepSeconds(2f, () => MathF.Abs(Engine.Timing.Time.RealtimeSinceStartup % 1f - secondFraction) < 0.006f);

        var started = Engine.Timing.Time.RealtimeSinceStartup;
        // Called directly instead of tapped, so no frame passes between reading the start time and
        // starting the countdown.
        game.Controller.pauseMenu!.GetComponent<PG_PauseMenu>()!.PlayPressed();
        game.StepSeconds(4f, () => !game.State.gamePaused);
        var lasted = Engine.Timing.Time.RealtimeSinceStartup - started;

        Assert.False(game.State.gamePaused);
        // The extra 0.011 allows for one 0.01 s frame and a little rounding.
        Assert.InRange(lasted, 2f, 3f + 0.011f);
    }

    [Theory]
    [InlineData(1.4f)]
    [InlineData(2.6f)]
    [InlineData(10f)]
    public void AFrameThatComesLateMovesTheCountdownOnInsteadOfStallingIt(float lateFrame)
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        game.Controller.PauseGame();
        game.Controller.pauseMenu!.GetComponent<PG_PauseMenu>()!.PlayPressed();
        game.Host.Step();
        var started = Engine.Timing.Time.RealtimeSinceStartup;

        // Runs one single frame of the given length, as after a long hitch.
        game.Host.Runtime.RunFrame(lateFrame);
        game.StepSeconds(4f, () => !game.State.gamePaused);

        Assert.False(game.State.gamePaused);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        // For 1.4 and 2.6 the limit is 3.02 s. For 10 it is 10.02 s, so the countdown must be over
        // with the late frame itself or the one after it.
        Assert.InRange(Engine.Timing.Time.RealtimeSinceStartup - started, 2f - 0.02f, MathF.Max(3f, lateFrame) + 0.02f);
    }

    [Fact]
    public void TheWorldPauseAreaPausesARunButNotAPausedOrEndedOne()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        // This is the pause area in the world, not the canvas button; the same point is tapped in
        // all three situations.
        var pauseArea = game.Find<PG_GameHud>().pauseButton!.Transform.Position;

        game.TapWorld(pauseArea);
        Assert.True(game.State.gamePaused);
        Assert.Equal(["PlayClickSound", "PauseBgMusic"], game.Sound.Calls[^2..]);
        // An ignored tap must request no sound, so an unchanged call count proves that the second
        // tap did nothing.
        var calls = game.Sound.Calls.Count;
        game.TapWorld(pauseArea);
        Assert.Equal(calls, game.Sound.Calls.Count);

        game.Controller.pauseMenu!.GetComponent<PG_PauseMenu>()!.PlayPressed();
        game.StepSeconds(4f, () => !game.State.gamePaused);
        game.Die();
        game.TapWorld(pauseArea);
        Assert.False(game.State.gamePaused);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }

    /// <summary>The back key as the game scene is built: a run pauses and resumes, game over goes home, the bare menu quits.</summary>
    [Fact]
    public void TheBackKeyOfTheGameSceneWalksTheRunBackToTheMenuAndQuits()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        void Back()
        {
            game.Host.PressKey(Key.Escape);
            game.Host.Step();
        }

        Back();
        Assert.True(game.State.gamePaused);
        Assert.True(game.Controller.pauseMenu!.ActiveSelf);
        Back();
        Assert.False(game.Controller.pauseMenu!.ActiveSelf);
        Assert.True(game.StepSeconds(4f, () => !game.State.gamePaused), "the countdown gives the run its time back");
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);

        game.Die();
        // Kept to show that the back key after game over loads a new scene instead of quitting.
        var ended = game.Controller;
        Back();
        game.Host.Step();
        Assert.NotSame(ended, game.Controller);
        Assert.False(game.State.gameStarted);
        // Quitting takes one more press, made from the bare main menu.
        Assert.False(Application.QuitRequested);

        Back();
        Assert.True(Application.QuitRequested);
    }
}
