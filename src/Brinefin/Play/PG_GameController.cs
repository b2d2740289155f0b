using System.Collections;
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Screens.Common;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Hud;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Tutorial;
using Brinefin.Services;
using Brinefin.Services.Ads;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Assets;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Timing;
using Engine.Tweens;

namespace Brinefin.Play;

/// <summary>
/// Conductor of the game scene: starts the scene, starts and ends runs, and moves score, pearls and
/// lives between the fish, the obstacles and the HUD. Every way back to the menu or into a new run
/// (except a continue) reloads the scene, so each load has a fresh controller; the game state carries
/// everything across.
/// </summary>
public sealed class PG_GameController : Component
{
    public const string ApiManagerTemplate = "API Manager";
    public const string AdDownloaderTemplate = "AdDownloader";
    public const string RewardedVideoPlacement = "rewardedVideo";
    public const int PearlsPerPickUp = 2;
    public const float PlayDelaySeconds = 0.75f;
    public const float GameOverMenuDelaySeconds = 0.5f;
    public static readonly Vector3 DeathShake = new(0.4f, 0.4f, 0f);
    public const float DeathShakeSeconds = 0.33f;

    /// <summary>The run that rewards the player with shields ends when this many runs were recorded before it.</summary>
    public const int ShieldsRewardAfterRuns = 3;

    // Scene references, set by the scene builder.
    public IPG_MainMenu? mainMenuScript;
    public IPG_PlayerController? playerController;
    public IPG_Background? background;

    public GameObject? mainMenu;
    public UI_Base? UI_mainMenuCanvas;
    public IUI_ContinueGame? continueCanvas;
    public UI_Base? UI_gameOverCanvas;
    public UI_Base? UI_LeaderboardSelectionCanvas;
    public UI_Base? UI_GameHudCanvas;
    public GameObject? gameOverMenu;
    public GameObject? gameHUD;
    public GameObject? pauseMenu;
    public GameObject? youGotShields;
    public GameObject? shieldUI;
    public UI_Base? shop;

    public IPG_GameHud? gameHUDScript;
    public IPG_Tutorial? tutorial;
    public GameObject? gameResumeTimer;

    // Scrolling speed ramp.
    public int timeForSpeedFull = 2;
    public float maxVelocity = PG_Constants.NORMAL_VELOCITY;
    public float timeDecrement = 0.1f;

    private static Held Slot => EngineRuntime.Scoped<Held>();

    private readonly Action _cuePlayPressed;
    private readonly Action _activateGameOverMenu;
    private readonly PG_SpeedRamp _ramp = new(step => State.gameSpeed += step);
    private readonly PG_TelcoIdentification _telco;
    private bool _playCued;

    public PG_GameController()
    {
        _cuePlayPressed = CuePlayPressed;
        _activateGameOverMenu = ActivateGameOverMenu;
        // A player identified in this scene gets the ad at once; the scene's own request found no carrier player yet.
        _telco = new PG_TelcoIdentification(this) { AdsRequest = AdsRequest };
    }

    /// <summary>The carrier player's identification, registration and score posts.</summary>
    public PG_TelcoIdentification Telco => _telco;

    private static PG_GameState State => PG_GameState.GetInstance;
    private static IPG_SoundManager? Sound => PG_Sound.Manager;
    private static IPG_EventsManager? Events => PG_Events.Manager;

    protected override void Start()
    {
        Application.TargetFrameRate = 300;
        var state = State;
        if (!state.gameSparkLoaded)
        {
            state.gameSparkLoaded = true;
            CreatePersistent(ApiManagerTemplate);
        }
        state.Reset();
        // The sound and events managers are created on first access; touching them here makes sure
        // they exist before anything in the scene calls them.
        _ = Sound;
        if (!Slot.AdDownloaderCreated)
        {
            Slot.AdDownloaderCreated = true;
            CreatePersistent(AdDownloaderTemplate);
        }
        _ = Events;
        ChooseOpening(state);
        StartCoroutine(FetchConfiguration(state));
    }

    /// <summary>
    /// Fetches the configuration; a document naming a known operator for a player not yet identified in
    /// this session starts the identification, so a carrier configuration makes a carrier player.
    /// </summary>
    private IEnumerator FetchConfiguration(PG_GameState state)
    {
        yield return PG_ConfigurationFetch.Run(state);
        if (!(state.telcoUser && state.telcoBilling) && PG_TelcoIdentification.IsKnownCarrier(state.carrierId))
        {
            _telco.CheckIfTelcoUser();
        }
    }

    private void ChooseOpening(PG_GameState state)
    {
        if (state.isGameRestarted && state.noBounce && state.showChildTutorial)
        {
            state.isGameRestarted = false;
            Sound?.StopMainMenuMusic();
            mainMenuScript?.PlayPressedMainMenu();
        }
        else if (state.isGameRestarted)
        {
            state.isGameRestarted = false;
            PlayPressed();
        }
        else
        {
            Sound?.PlayMainMenuMusic();
        }
    }

    /// <summary>App-lifetime objects whose templates the game's content provides.</summary>
    private static void CreatePersistent(string templatePath)
    {
        if (!Resources.HasTemplate(templatePath))
        {
            Log.Warning("Template " + templatePath + " is not registered; nothing created");
            return;
        }
        var created = GameObject.Instantiate(templatePath);
        GameObject.DontDestroyOnLoad(created);
    }

    /// <summary>The fish's template name for the current character.</summary>
    public string PlayerName() => PG_Catalogue.CharacterOrGoldFish(State.currentCharacter).TemplateName;

    public void LoadPlayer()
    {
        if (playerController == null)
        {
            return;
        }

        playerController.LoadPlayer(PlayerName());
        playerController.StartGame();
    }

    public void DisplayMiniTutorial()
    {
        if (tutorial == null)
        {
            return;
        }

        tutorial.GameObject.SetActive(true);
        tutorial.StartTutorial();
    }

    public void UpdateTurnText(string text) => mainMenuScript?.UpdateTurnText(text);

    public void UpdateScore() => gameHUDScript?.UpdateScore();

    public void DecrementLife() => gameHUDScript?.DecrementLife();

    public void IncrementLife() => gameHUDScript?.IncrementLife();

    public void ShieldButtonClicked() => gameHUDScript?.ShieldTaken(true);

    /// <summary>One pearl picked up; every pearl counts double.</summary>
    public void UpdateGems()
    {
        var state = State;
        state.pearlsCollected += PearlsPerPickUp;
        state.gems += PearlsPerPickUp;
        Settings.SetInt(PG_Constants.GEMS, state.gems);
        gameHUDScript?.UpdateGems();
    }

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        State.gamePaused = true;
        pauseMenu?.SetActive(true);
        Sound?.PauseBgMusic();
        shieldUI?.SetActive(false);
    }

    /// <summary>Starts the resume countdown, which gives time back when it ends.</summary>
    public void ResumeGame()
    {
        gameResumeTimer?.SetActive(true);
        if (State.totalShields > 0)
        {
            shieldUI?.SetActive(true);
        }
    }

    /// <summary>Removes the fish and its controller before the scene is reloaded from a menu.</summary>
    public void CleanUp()
    {
        if (playerController == null)
        {
            return;
        }

        playerController.DestroyPlayer();
        GameObject.Destroy(playerController.GameObject);
        playerController = null;
    }

    /// <summary>Opens the shop over whichever of the main menu and the game-over screen is up.</summary>
    public void ActivateShop()
    {
        if (shop == null)
        {
            return;
        }

        shop.GameObject.SetActive(true);
        if (UI_mainMenuCanvas != null && UI_mainMenuCanvas.GameObject.ActiveSelf)
        {
            UI_mainMenuCanvas.Hide();
            mainMenu?.SetActive(false);
            shop.Show(UI_mainMenuCanvas);
        }
        else if (UI_gameOverCanvas != null && UI_gameOverCanvas.GameObject.ActiveSelf)
        {
            shop.Show(UI_gameOverCanvas);
            UI_gameOverCanvas.Hide();
        }
    }

    public void PlayPressed()
    {
        Log.Info("In PG_GameController::PlayPressed");
        // A second press while the first is cued would start the run twice, with two fish.
        if (_playCued)
        {
            return;
        }

        _playCued = true;
        Invoke(_cuePlayPressed, PlayDelaySeconds);
        UI_mainMenuCanvas?.Hide();
    }

    /// <summary>Starts a normal run.</summary>
    public void CuePlayPressed()
    {
        Log.Info("Run started");
        _playCued = false;
        var state = State;
        Sound?.StopMainMenuMusic();
        UI_GameHudCanvas?.Show(null);
        HideMenus();
        state.StartGame();
        LoadPlayer();
        if (state.totalShields > 0)
        {
            shieldUI?.SetActive(true);
        }

        Sound?.PlayBgMusic();
        DisplayMiniTutorial();
        ScheduleSceneryCreatures();
        Events?.GameStarted();
        StartSpeedRamp(state);
    }

    /// <summary>Enters the first-run tutorial: the fish swims, nothing scrolls.</summary>
    public void StartGameFromChildTutorial()
    {
        Sound?.StopMainMenuMusic();
        Sound?.PlayBgMusic();
        LoadPlayer();
        DisplayMiniTutorial();
    }

    /// <summary>Starts the run that follows the tutorial; the fish is already loaded and the music plays.</summary>
    public void PlayPressedTutorialComplete()
    {
        var state = State;
        state.showChildTutorial = false;
        HideMenus();
        UI_GameHudCanvas?.Show(null);
        state.StartGame();
        gameHUD?.SetActive(true);
        if (state.totalShields > 0)
        {
            shieldUI?.SetActive(true);
        }

        ScheduleSceneryCreatures();
        Events?.GameStarted();
        StartSpeedRamp(state);
    }

    private void HideMenus()
    {
        mainMenu?.SetActive(false);
        gameOverMenu?.SetActive(false);
        UI_mainMenuCanvas?.GameObject.SetActive(false);
    }

    private void ScheduleSceneryCreatures()
    {
        if (background == null)
        {
            return;
        }

        background.AddFishSwarm();
        background.AddFishSine();
        background.AddSeaHorses();
    }

    private void StartSpeedRamp(PG_GameState state)
    {
        timeForSpeedFull = state.gameplayNoBounceVerticalSpeedTime / 1000;
        if (state.noBounce)
        {
            StartCoroutine(_ramp.Run(timeForSpeedFull, maxVelocity, timeDecrement));
        }
    }

    /// <summary>The fish lost its last life: stop the run and choose what comes next.</summary>
    public void GameOver()
    {
        var state = State;
        background?.CancelAllInvokes();
        gameHUD?.SetActive(false);
        shieldUI?.SetActive(false);
        state.GameOver();
        Sound?.PauseBgMusic();
        var camera = Camera.Main;
        if (camera != null)
        {
            Tween.ShakePosition(camera.GameObject, DeathShake, DeathShakeSeconds);
        }

        if (state.totalGamesPlayedSinceInstall == ShieldsRewardAfterRuns)
        {
            RecordScores();
            youGotShields?.SetActive(true);
            UI_GameHudCanvas?.Hide();
        }
        else if (continueCanvas != null && CanContinue(state, continueCanvas))
        {
            Log.Info("Showing continue screen");
            continueCanvas.Show(null);
        }
        else
        {
            UI_GameHudCanvas?.Hide();
            ShowGameOverMenu();
            RecordScores();
        }
    }

    private static bool CanContinue(PG_GameState state, IUI_ContinueGame continueScreen) =>
        state.gems >= continueScreen.getCurrentPrice()
        || (!state.hasShownVideoThisRun && OutsideServices.VideoAds.IsReady(RewardedVideoPlacement));

    /// <summary>The tutorial failed; the fish reloads the scene.</summary>
    public void GameOverInChildTutorial() => Sound?.PauseBgMusic();

    public void ShowGameOverMenu() => Invoke(_activateGameOverMenu, GameOverMenuDelaySeconds);

    public void ShowGameOverMenuFromGotShields() => ActivateGameOverMenu();

    public void ActivateGameOverMenu()
    {
        Events?.GameOver();
        UI_gameOverCanvas?.Show(null);
        gameOverMenu?.SetActive(true);
    }

    /// <summary>Reports the finished run to the score services and counts it.</summary>
    public void RecordScores()
    {
        _telco.PostScoreIfTelcoPlayer(State.score);
        PG_ScoreReport.Record(State);
    }

    /// <summary>Asks the game backend for the own ad of an identified carrier player, once per app run.</summary>
    public void AdsRequest() => PG_AdRequest.AdsRequest(State);

    /// <summary>Shows the default video placement to a player who is not a carrier player.</summary>
    public void ShowAds()
    {
        var state = State;
        if (state.telcoUser && state.telcoBilling)
        {
            return;
        }

        if (!OutsideServices.VideoAds.IsReady(null))
        {
            return;
        }

        OutsideServices.VideoAds.Show(null, result => Events?.WatchedVideoAd(result));
    }

    /// <summary>What one engine runtime made once.</summary>
    private sealed class Held
    {
        public bool AdDownloaderCreated;
    }
}
