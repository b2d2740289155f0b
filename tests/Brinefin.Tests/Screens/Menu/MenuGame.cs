using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Shop;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Cameras;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace Brinefin.Tests.Screens.Menu;

/// <summary>
/// The real game scene opened on its main menu, with the real sound manager (its players keep their
/// state headless, the recorder lists what started) and the real events manager (its reports queue in
/// the SDK, which is never ready here unless a test says so). Settings given run before the scene loads.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public MenuGame(Action? settings = null, int width = 540, int height = 960)
    {
        Game = new GameFixture(width: width, height: height);
        settings?.Invoke();
        OpenMenu();
    }

    /// <summary>Closes the game and launches it again on the same data folder, back on the main menu.</summary>
    public void RestartApplication()
    {
        Game.Restart();
        OpenMenu();
    }

    private void OpenMenu()
    {
        PG_SoundManager.Install();
        PG_EventsManager.Install();
        State.shouldShowHideMainMenu = true;
        Game.LoadScene();
        // The scene's first frame runs the controller's scene start; the menus slide in after.
        Host.Step(60);
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public PG_GameState State => Game.State;

    public PG_MainMenu Menu => Game.Find<PG_MainMenu>();

    public PG_GameController Controller => Game.Find<PG_GameController>();

    public PG_Shop Shop => (PG_Shop)Controller.shop!;

    public UI_MainMenu CanvasMenu => (UI_MainMenu)Controller.UI_mainMenuCanvas!;

    /// <summary>Sound starts recorded since the host started, oldest first.</summary>
    public IReadOnlyCollection<string> Sounds => Host.Audio.Started;

    /// <summary>A tap on the screen point under the object's position.</summary>
    public void Tap(GameObject target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        Host.Tap(new Vector2(screen.X, screen.Y));
        Host.Step();
    }

    /// <summary>The active object under this menu or shop that carries the tag.</summary>
    public static GameObject Tagged(string tag) => GameObject.FindWithTag(tag) ?? throw new InvalidOperationException("nothing tagged " + tag + " is showing");

    public void TapTagged(string tag) => Tap(Tagged(tag));

    /// <summary>The SDK events queued so far, as their dictionaries.</summary>
    public static List<Dictionary<string, object?>> SdkEvents() =>
        ZintraEngine.instance.eventProcessor!.getUnprocessedEvents().Select(d => d!).ToList();

    public static List<string> SdkKinds() => SdkEvents().Select(d => (string)d["kind"]!).ToList();

    public void Dispose() => Game.Dispose();
}
