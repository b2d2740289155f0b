/*
 * Carries one run through the shared state. Reset reloads the stored counts and clears the run
 * flags, StartGame sets the opening speed, and GameOver halts the run and hands the score to
 * UpdateHighScore, which writes it to Settings. Reset has to come before StartGame, because it
 * sets gameStarted back to false and the speed to 0. The remaining methods store or reread the
 * player's name and character, reload the scene and fill in or use what network calls need.
 */
using Engine;

namespace Brinefin;

public sealed partial class PG_GameState
{
    public const string GameSceneName = "GameScene";

    /// <summary>Re-reads the stored values and clears the per-run fields.</summary>
    public void Reset()
    {
        facebookPressed = false;
        leaderboardPressed = false;
        gameStarted = false;
        gameEnded = false;
        gamePaused = false;
        showingShopScreen = false;
        showingLeaderboardScreen = false;
        showingLeaderboardSelection = false;
        showingTelcoLeaderboard = false;
        // Shields, gems and scores are taken from Settings here, so a change held only in these
        // fields is lost at this point.
        totalShields = Settings.GetInt(PG_SettingsKeys.TotalShields, 0);
        gameEnvironment = Environment.k_Blue;
        zintraOpened = false;
        gameSpeed = 0f;
        score = 0;
        pearlsCollected = 0;
        shieldTaken = false;
        shieldSpawned = false;
        shiledTakenTime = 0f;
        shieldCoolDownTimerStarted = false;
        gems = Settings.GetInt(PG_Constants.GEMS, 0);
        highScore = Settings.GetInt(PG_Constants.HIGH_SCORE, 0);
        lastScore = Settings.GetInt(PG_Constants.LAST_SCORE, 0);
        // Keeps the record as it stood before the run; UpdateHighScore raises highScore but leaves
        // this copy alone.
        oldHighScore = highScore;
        shouldShowHighScoreLine = highScore > 0;
        obstacleNumber = 0;
        displayedHighScore = false;
        // Equal values count as already shown: after a record run of 42 both are 42, and with
        // nothing stored both are 0.
        displayedLastScore = highScore == lastScore;
        // Only a stored 1 gives two lives; an absent key or any other number gives one.
        lives = Settings.GetInt(PG_SettingsKeys.LivesPurchased, 0) == 1 ? 2 : 1;
        inGameHeartSpawnCount = 0;
        currentCharacter = Settings.GetString(PG_SettingsKeys.Character, "");
        totalGamesPlayedSinceInstall = Settings.GetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, 0);
        videoAdPlaying = false;
    }

    public void Init()
    {
    }

    /// <summary>A run begins; in no-bounce mode the controller ramps the speed up from 0.</summary>
    public void StartGame()
    {
        gameStarted = true;
        gameSpeed = noBounce ? 0f : PG_Constants.NORMAL_VELOCITY;
    }

    public void GameOver()
    {
        gameSpeed = 0f;
        gameStarted = false;
        gameEnded = true;
        lives = 0;
        // Relies on score still holding the run's result, which lasts until the next Reset.
        UpdateHighScore();
    }

    /// <summary>Stores the score as the last score and, when it beats it, as the high score.</summary>
    public void UpdateHighScore()
    {
        Settings.SetInt(PG_Constants.LAST_SCORE, score);
        // A tie is no record: with highScore 40, a score of 40 writes nothing more, while 41
        // replaces it.
        if (score > highScore)
        {
            highScore = score;
            Settings.SetInt(PG_Constants.HIGH_SCORE, highScore);
        }
    }

    public void IncreaseGameSpeed() => gameSpeed = PG_Constants.HARD_VELOCITY;

    public void NormalGameSpeed() => gameSpeed = PG_Constants.NORMAL_VELOCITY;

    public void SaveUserName(string name)
    {
        Log.Info("Saving User Name = " + name);
        Settings.SetString(PG_SettingsKeys.SocialUserName, name);
        Settings.Save();
    }

    public string GetUserName() => Settings.GetString(PG_SettingsKeys.SocialUserName, "");

    /// <summary>The display name of the current character.</summary>
    public string CurrentCharacterName() => PG_Catalogue.CharacterOrGoldFish(currentCharacter).DisplayName;

    /// <summary>
    /// Picks up a character stored since the last Reset without clearing the run.
    /// </summary>
    public void SetCurrentCharacter() => currentCharacter = Settings.GetString(PG_SettingsKeys.Character, "");

    public void ReloadGameScene() => SceneManager.LoadScene(GameSceneName);

    /// <summary>
    /// Overwrites deviceId, which LoadTelcoInfo also sets, so whichever of the two runs later
    /// decides its value.
    /// </summary>
    public void InitializeNetworkParameters()
    {
        authToken = PG_GameSettings.BackendToken;
        deviceId = Application.DeviceUniqueIdentifier;
        platform = "Android";
    }

    /// <summary>Posts the score to the game-backend service; the level name is not used.</summary>
    public void PostScores(int score)
    {
        var attributes = new Dictionary<string, object?> { ["score"] = score };
        OutsideServices.GameBackend.LogEvent("postScore", attributes,
            result => Log.Info(result.HasErrors ? "Failed" : "Successful"));
    }
}
