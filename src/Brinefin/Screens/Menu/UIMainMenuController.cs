using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.Sound;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using ZintraSDK;

namespace Brinefin.Screens.Menu;

/// <summary>
/// The canvas main menu's button handlers. A game scene opened without the SDK's scene object (the
/// loading scene creates it) goes back to the loading scene first, when the build has one.
/// </summary>
public sealed class UIMainMenuController : Component
{
    public PG_GameController? gameController;

    protected override void Start()
    {
        if (GameObject.Find(ZintraInitializer.SceneObjectName) == null && SceneManager.IsRegistered(LoadingScene.Name))
        {
            SceneManager.LoadScene(LoadingScene.Name);
        }
    }

    protected override void OnEnable() => gameController?.mainMenu?.SetActive(true);

    public void OnPlayClicked()
    {
        Log.Info("Play Clicked!");
        PG_Sound.Manager?.PlayClickSound();
        gameController?.PlayPressed();
    }

    public void OnZintraClicked() => PG_ZintraMenu.Open();

    public void OnLeaderboardClicked()
    {
        Log.Info("OnLeaderboardClicked Clicked");
        PG_Sound.Manager?.PlayClickSound();
        var selection = gameController?.UI_LeaderboardSelectionCanvas;
        selection?.Show(gameController?.UI_mainMenuCanvas);
    }

    public void OnSoundClicked() => Log.Info("OnSoundClicked Clicked");

    public void OnMusicClicked() => Log.Info("OnMusicClicked Clicked");

    public void OnShopClicked() => Log.Info("OnShopClicked Clicked");

    public void OnEmailClicked() => Log.Info("OnEmailClicked Clicked");
}
