using Brinefin.Content.Ui.Hud;
using Brinefin.Scenes;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Tutorial;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>
/// Builds the screens around a run into the game scene and hands them to the controller: the HUD, the
/// shield button, the pause menu, the countdown, the shields reward, the mini tutorial, the continue
/// offer and the game-over screen. The back key's pause, resume and
/// game-over actions are handed to the scene's back-key handler once the scene has started.
/// </summary>
public static class HudScreens
{
    public const int HudCanvasOrder = 10;
    public const int OfferCanvasOrder = 30;

    public static void AddTo(RunWorld world)
    {
        var controller = world.Controller;
        HudArt.Register();
        var hud = HudBuilder.Build(controller);
        var pause = PauseScreensBuilder.Build(controller);
        TutorialBuilder.Build(controller);
        var gameOver = GameOverScreenBuilder.Build(controller);
        ContinueScreenBuilder.Build(controller, hud);
        var backKey = new GameObject("HudBackKey").AddComponent<BackKeyActions>();
        backKey.pauseRun = hud.PauseGame;
        backKey.resumeFromPause = pause.GameResumeFromPause;
        backKey.gameOverHome = gameOver.HomeButtonFromGameOver;
    }
}
