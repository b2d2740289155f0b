/*
 * Drives the tutorials in the game scene: the small turning picture of a calm run, and the larger
 * one opened by the play button, with counted turns or in bounce mode. The tests press play
 * through the main menu script, step the host and read panels, texts and state. What outlasts an
 * event is the point of several of them: the session's showChildTutorial flag, the stored
 * completion key, and the controller, which a scene reload replaces.
 */
using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Tutorial;
using Engine.SettingsStore;

namespace Brinefin.Tests.Screens.Hud;

public class TutorialTests
{
    /// <summary>
    /// Looks the menu up through the current controller at each call, because a reload replaces the
    /// controller and a menu kept from before would belong to the old scene.
    /// </summary>
    private static PG_MainMenu Menu(HudGame game) => (PG_MainMenu)game.Controller.mainMenuScript!;

    /// <summary>A tap in open water, away from every button.</summary>
    private static void TapWater(HudGame game)
    {
        game.Host.Tap(new Vector2(270f, 330f));
        game.Host.Step();
    }

    [Fact]
    public void TheMiniTutorialTurnsFourTimesAndEndsMirroredAsItStartedAtFiftyDegrees()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        var tutorial = (PG_Tutorial)game.Controller.tutorial!;
        var picture = tutorial.fishSpRend!;
        Assert.True(tutorial.GameObject.ActiveSelf);
        Assert.Equal("FishTutorial", picture.Sprite!.Name);

        var mirrors = new List<float> { picture.Transform.LocalScale.X };
        var angles = new List<float>();
        // Runs until the picture has faded out, for at most 240 frames. A changed X scale counts
        // as a turn and the angle is read in that same frame, so four turns give four angles but
        // five mirrors, the starting one included.
        for (var i = 0; i < 4 * 60 && picture.Color.A > 0f; i++)
        {
            game.Host.Step();
            var x = picture.Transform.LocalScale.X;
            if (x != mirrors[^1])
            {
                mirrors.Add(x);
                angles.Add(picture.Transform.LocalEulerAngles.Z);
            }
        }

        Assert.Equal([1f, -1f, 1f, -1f, 1f], mirrors);
        Assert.Equal([-50f, 50f, -50f, 50f], angles);
        Assert.Equal(0f, picture.Color.A);
        Assert.Equal(0f, tutorial.handTapSpRend!.Color.A);
        Assert.Equal(0, tutorial.currentIteration);
        Assert.False(tutorial.handNormalSpRend!.GameObject.ActiveSelf);
    }

    [Fact]
    public void NineTurnsCompleteTheFirstRunTutorialAndTheRunStartsASecondLater()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0, bounce: false));
        var menu = Menu(game);
        menu.PlayPressedMainMenu();
        game.Host.Step();
        Assert.True(menu.tutorial!.ActiveSelf);
        Assert.NotNull(game.Player);

        // Eight taps count the text down from 8 to 1; the ninth, after the loop, shows the
        // completion text instead of a 0.
        for (var turn = 8; turn >= 1; turn--)
        {
            TapWater(game);
            Assert.Equal(turn.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.turnsText!.Text);
        }
        TapWater(game);
        Assert.Equal("Complete!", menu.turnsText!.Text);
        Assert.False(game.State.gameStarted);

        // The last tap only completes the tutorial. The run has to follow by itself within 1.2
        // seconds, which leaves a little room over the one second of the delay.
        Assert.True(game.StepSeconds(1.2f, () => game.State.gameStarted));
        Assert.False(game.State.showChildTutorial);
        Assert.Equal(1, Settings.GetInt(PG_Player.TutorialCompleteKey));
        Assert.True(game.Controller.gameHUD!.ActiveSelf);
    }

    [Fact]
    public void FailingTheTutorialThreeTimesRestartsItEachTimeWithoutTheMainMenu()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0, bounce: false));
        Menu(game).PlayPressedMainMenu();
        for (var failure = 1; failure <= 3; failure++)
        {
            // Kept from before the failure, so that the reload can be recognised by the game
            // holding a different controller object.
            var controller = game.Controller;
            Assert.True(game.StepSeconds(10f, () => game.State.gameEnded), "the fish swims into the wall");
            Assert.Equal("TRY AGAIN", Menu(game).turnsText!.Text);
            Assert.True(game.StepSeconds(2f, () => !ReferenceEquals(controller, game.Controller)), "the scene reloads");
            game.Host.Step();

            var menu = Menu(game);
            Assert.True(game.State.showChildTutorial);
            Assert.True(menu.tutorial!.ActiveSelf);
            Assert.False(menu.mainMenu!.ActiveSelf);
            Assert.True(game.Controller.UI_mainMenuCanvas!.GameObject.Transform.Position.X <= -540f, "the canvas menu stays off to the side");
            Assert.False(game.State.gameStarted);
            Assert.NotNull(game.Player);
        }
        // Failing stores no completion: after three rounds the key still reads 0.
        Assert.Equal(0, Settings.GetInt(PG_Player.TutorialCompleteKey));
    }

    [Fact]
    public void TheBounceModeTutorialComesBackAfterAnApplicationRestartOnly()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0, bounce: true));
        var menu = Menu(game);
        menu.PlayPressedMainMenu();
        game.Host.Step();
        Assert.True(menu.tutorial!.ActiveSelf);
        Assert.True(menu.readyToSwim!.ActiveSelf);

        game.TapWorld(menu.readyToSwim.Transform.Position);
        Assert.True(game.State.gameStarted);
        Assert.False(game.State.showChildTutorial);
        game.State.gameSpeed = 0f;
        game.Die();
        game.StepSeconds(1f);
        game.Controller.gameOverMenu!.GetComponent<PG_GameOver>()!.Home();
        game.Host.Step();
        game.Host.Step();

        // Still the same session: starting the run cleared showChildTutorial and going home did
        // not set it again, so play now leads straight to a run.
        Menu(game).PlayPressedMainMenu();
        Assert.False(Menu(game).tutorial!.ActiveSelf);
        Assert.True(game.StepSeconds(1.5f, () => game.State.gameStarted), "a normal run, no tutorial");

        // Saved first, so that the restart begins from the settings as they stand now; the
        // tutorial flag is nevertheless true again afterwards.
        Settings.Save();
        game.RestartApplication();
        Assert.True(game.State.showChildTutorial);
        Menu(game).PlayPressedMainMenu();
        game.Host.Step();
        Assert.True(Menu(game).tutorial!.ActiveSelf);
        Assert.True(Menu(game).readyToSwim!.ActiveSelf);
        Assert.False(game.State.gameStarted);
    }
}
