/*
 * Wires a PG_GameController by hand. The constructor points the static sound and event sources at
 * this scene's recorders, builds the camera, the menu objects and the screens, and finally hands
 * them to the controller's fields. It steps nothing itself, so a test can still change state
 * between construction and the first step. As the sources are static, the scene built last is the
 * one that receives sounds and events.
 */
using Brinefin.Play;
using Brinefin.Services;
using Brinefin.Sound;
using Engine.Cameras;
using Engine.SceneObjects;

namespace Brinefin.Tests.Flow;

/// <summary>
/// A game scene with a real controller and camera, and recording stand-ins for the screens around it.
/// The controller's scene start runs on the first step.
/// </summary>
public sealed class TestScene
{
    public readonly RecordingSound Sound = new();
    public readonly RecordingEvents Events = new();
    public readonly RecordingMainMenu MainMenuScript = new();
    public readonly PG_GameController Controller;
    public readonly RecordingScreen MainMenuCanvas;
    public readonly RecordingScreen GameOverCanvas;
    public readonly RecordingScreen HudCanvas;
    public readonly RecordingScreen Shop;
    public readonly RecordingContinueScreen ContinueCanvas;
    public readonly RecordingHud Hud;
    public readonly RecordingTutorial Tutorial;
    public readonly GameObject MainMenu;
    public readonly GameObject GameOverMenu;
    public readonly GameObject GameHud;
    public readonly GameObject PauseMenu;
    public readonly GameObject YouGotShields;
    public readonly GameObject ShieldUI;
    public readonly GameObject ResumeTimer;

    public TestScene()
    {
        // Set before any object is built, so whatever the construction below plays or logs already
        // lands in this scene's recorders.
        PG_Sound.Source = () => Sound;
        PG_Events.Source = () => Events;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();

        // The main menu and its canvas are switched on while the other menus stay off, which gives
        // the controller a game standing at its menu.
        MainMenu = Inactive("MainMenu", active: true);
        GameOverMenu = Inactive("GameOverMenu");
        GameHud = Inactive("GameHUD");
        PauseMenu = Inactive("PauseMenu");
        YouGotShields = Inactive("YouGotShields");
        ShieldUI = Inactive("ShieldUI");
        ResumeTimer = Inactive("ResumeTimer");
        MainMenuCanvas = Screen<RecordingScreen>("UI_MainMenu", active: true);
        GameOverCanvas = Screen<RecordingScreen>("UI_GameOver");
        HudCanvas = Screen<RecordingScreen>("UI_GameHUD");
        Shop = Screen<RecordingScreen>("Shop");
        ContinueCanvas = Screen<RecordingContinueScreen>("UI_ContinueGame");
        // The HUD script bypasses the Screen helper and so keeps the active state of a new object,
        // unlike the tutorial on the next line.
        Hud = new GameObject("PG_GameHud").AddComponent<RecordingHud>();
        Tutorial = Screen<RecordingTutorial>("Tutorial");

        var controllerObject = new GameObject("PG_GameController") { Tag = "GameController" };
        // The component exists before its references do, so the assignments below must be finished
        // before the first step, when scene start runs.
        Controller = controllerObject.AddComponent<PG_GameController>();
        Controller.mainMenuScript = MainMenuScript;
        Controller.mainMenu = MainMenu;
        Controller.UI_mainMenuCanvas = MainMenuCanvas;
        Controller.UI_gameOverCanvas = GameOverCanvas;
        Controller.UI_GameHudCanvas = HudCanvas;
        Controller.continueCanvas = ContinueCanvas;
        Controller.shop = Shop;
        Controller.gameOverMenu = GameOverMenu;
        Controller.gameHUD = GameHud;
        Controller.pauseMenu = PauseMenu;
        Controller.youGotShields = YouGotShields;
        Controller.shieldUI = ShieldUI;
        Controller.gameResumeTimer = ResumeTimer;
        Controller.gameHUDScript = Hud;
        Controller.tutorial = Tutorial;
    }

    /// <summary>
    /// Despite its name, this applies whichever state is passed; inactive is only the default.
    /// </summary>
    private static GameObject Inactive(string name, bool active = false)
    {
        var o = new GameObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The component is added first and the active state applied afterwards, so T is attached while
    /// the object still has its initial state.
    /// </summary>
    private static T Screen<T>(string name, bool active = false) where T : Component, new()
    {
        var o = new GameObject(name);
        var screen = o.AddComponent<T>();
        o.SetActive(active);
        return screen;
    }
}
