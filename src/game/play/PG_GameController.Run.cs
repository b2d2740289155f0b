using System.Collections;
using System.Numerics;
using Engine;

namespace Brinefin;

public sealed partial class PG_GameController
{
    public const float PlayDelaySeconds = 0.75f;
    public const float GameOverMenuDelaySeconds = 0.5f;
    public static readonly Vector3 DeathShake = new(0.4f, 0.4f, 0f);
    public const float DeathShakeSeconds = 0.33f;

    /// <summary>The run that rewards the player with shields ends when this many runs were recorded before it.</summary>
    public const int ShieldsRewardAfterRuns = 3;

    private WaitForSeconds? _rampWait;
    private float _rampWaitSeconds = -1f;

    private bool _playCued;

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
            StartCoroutine(UpdatePlayerSpeed());
        }
    }

    /// <summary>
    /// Brings the scrolling up to <see cref="maxVelocity"/> in steps of game time, so it waits while the
    /// game is paused. It adds to whatever the speed is and does not clamp.
    /// </summary>
    public IEnumerator UpdatePlayerSpeed()
    {
        float steps = timeForSpeedFull / timeDecrement;
        int stepCount = (int)steps;
        var wait = RampWait();
        for (int i = 0; i < stepCount; i++)
        {
            State.gameSpeed += maxVelocity / steps;
            yield return wait;
        }
        yield return null;
    }

    private WaitForSeconds RampWait()
    {
        if (_rampWait == null || _rampWaitSeconds != timeDecrement)
        {
            _rampWait = new WaitForSeconds(timeDecrement);
            _rampWaitSeconds = timeDecrement;
        }
        return _rampWait;
    }

    public void RestartAccel() => StartCoroutine(UpdatePlayerSpeed());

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
        var state = State;
        state.PostScores(state.score);
        if (OutsideServices.GameServices.IsAuthenticated)
        {
            OutsideServices.GameServices.ReportScore(state.score, PG_GameSettings.LeaderboardId, _ => { });
        }

        if (state.telcoUser && state.telcoBilling && state.GetUserName().Length > 0)
        {
            StartPostScoresApi();
        }

        state.totalGamesPlayedSinceInstall++;
        Settings.SetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, state.totalGamesPlayedSinceInstall);
    }
}
