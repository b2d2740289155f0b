using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Play;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.State;

/// <summary>
/// The game's one process-wide record: run flags, score, pearls, lives and shields, the player's choices,
/// the configuration values and the ad data, with the screen metrics (<see cref="PG_ScreenMetrics"/>) and
/// the carrier data (<see cref="PG_CarrierRegistration"/>) in types of their own. It survives scene
/// reloads; <see cref="Reset"/> clears the per-run fields at every start of the game scene.
/// </summary>
public sealed class PG_GameState
{
    public enum Environment
    {
        k_Blue = 0,
        k_Green = 1,
        k_All = 2,
    }

    public enum DeathReason
    {
        k_Unknown = 0,
        k_Wall = 1,
        k_Eel = 2,
        k_Fish = 3,
    }

    /// <summary>The content of a social-network share post.</summary>
    public sealed class FBFeed
    {
        public string link = "";
        public string linkName = "";
        public string linkCaption = "";
        public string linkDescription = "";
        public string picture = "";
        public string actionName = "";
        public string actionLink = "";
        public string reference = "";
    }

    public const string GameSceneName = "GameScene";

    private static Held Slot => EngineRuntime.Scoped<Held>();

    public static FBFeed myPost
    {
        get => Slot.MyPost;
        set => Slot.MyPost = value;
    }

    private readonly PG_ScreenMetrics _screen = new();
    private readonly PG_CarrierRegistration _carrier = new();

    public DeathReason deathReason = DeathReason.k_Unknown;
    public bool facebookPressed;
    public bool leaderboardPressed;
    public bool showChildTutorial = true;
    public bool hasShownVideoThisRun;
    public bool gameStarted;
    public bool gameEnded;
    public bool gamePaused;
    public bool isGameRestarted;
    public bool showingShopScreen;
    public bool showingLeaderboardScreen;
    public bool shouldShowHighScoreLine;
    public bool showingLeaderboardSelection;
    public bool showingTelcoLeaderboard;
    public int totalShields;
    public Environment gameEnvironment = Environment.k_Blue;
    public bool zintraOpened;
    public float gameSpeed;
    public int score;
    public int bestScoreToday;
    public int pearlsCollected;
    public PG_ObstacleController.ObstacleType lastObstacleType;
    public bool shieldTaken;
    public bool shieldSpawned;
    public float shiledTakenTime;
    public bool shieldCoolDownTimerStarted;
    public int gems;
    public int highScore;
    public int lastScore;
    public int oldHighScore;
    public int obstacleNumber;
    public bool displayedHighScore;
    public bool displayedLastScore;
    public int lives;
    public int inGameHeartSpawnCount;
    public bool shouldDisplayTutorial = true;
    public bool shouldShowHideMainMenu;
    public bool gameSoundEnabled = true;
    public bool gameMusicEnabled = true;
    public string currentCharacter = "";
    public bool isFBInitCalled;
    public bool gameSparkFailed;
    public bool gameSparkLoaded;
    public int totalGamesPlayedSinceInstall;
    public string authToken = PG_GameSettings.BackendToken;
    public string deviceId = "";
    public string platform = "";
    public bool videoAdPlaying;
    public int needleFishPrice = 200;
    public int turtlePrice = 200;
    public int dolphinPrice = 200;
    public int shieldPrice = 25;
    public int shieldCoolDownTimerPrice = 200;
    public int extraLifeSlotsPrice = 2000;
    public int unlockOctopus = 35;
    public int unlockJellyFish = 17;
    public int unlockUrchin = 110;
    public int unlockBlowFish = 1;
    public int unlockEel = 80;
    public int unlockPiranha = 175;
    public int unlockLobster = 55;
    public int pearlChanceOfAppearancePerObstacle = 60;
    public float verticalSpaceFirst10 = 3.5f;
    public float verticalSpaceLessThan30 = 2f;
    public float verticalSpaceLessThan50 = 1.3f;
    public float verticalSpaceLessThan70 = 1.15f;
    public float verticalSpaceLessThan100 = 0.95f;
    public float verticalSpaceLessThan150 = 0.65f;
    public float verticalSpaceLessThan200 = 0.4f;
    public float verticalSpacingAbove200 = 0.3f;
    public float horizontalDistanceBetweenCaveCoralsLessThan50 = 11.75f;
    public float horizontalDistanceBetweenCaveCoralsLessThan100 = 10.75f;
    public float horizontalDistanceBetweenCaveCoralsAbove100 = 9.1f;
    public int vexoAdsFrequency = 4;
    public float verticalSpacingNoBounce10 = 3.5f;
    public float verticalSpacingNoBounce30 = 1.5f;
    public int tutorialNoBounceTurns = 9;
    public int tutorialNoBounceHorizontalSpeedTime = 5000;
    public int gameplayNoBounceHorizontalSpeedTime = 2000;
    public int gameplayNoBounceVerticalSpeedTime = 2000;
    public string adsImage = "";
    public string adsVideo = "";
    public string redirectLink = "";
    public string adsId = "";
    public string adsTitle = "";
    public bool isAdVideoDownloaded;
    public bool isAdImageDownloaded;
    public bool isAdVideoDownloadInProgress;
    public bool isAdImageDownloadInProgress;

    /// <summary>Own ads played to their image panel in this app run.</summary>
    public int adsShown;
    public bool noBounce = true;

    public float screenOffsetScalar => _screen.OffsetScalar;
    public float screenWidthInWorldPoints => _screen.WidthInWorldPoints;
    public float screenHeightInWorldPoints => _screen.HeightInWorldPoints;

    public bool telcoUser { get => _carrier.User; set => _carrier.User = value; }
    public bool telcoBilling { get => _carrier.Billing; set => _carrier.Billing = value; }
    public string carrierId { get => _carrier.CarrierId; set => _carrier.CarrierId = value; }
    public string carrierName { get => _carrier.CarrierName; set => _carrier.CarrierName = value; }
    public string msisdn { get => _carrier.Msisdn; set => _carrier.Msisdn = value; }
    public string msisdnGetUrl { get => _carrier.MsisdnGetUrl; set => _carrier.MsisdnGetUrl = value; }

    private PG_GameState()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static PG_GameState GetInstance
    {
        get
        {
            if (Slot.Instance == null)
            {
                Create();
            }

            return Slot.Instance!;
        }
    }

    /// <summary>True once the singleton exists; lets hosts report state without creating it.</summary>
    public static bool Exists => Slot.Instance != null;


    private static void Create()
    {
        if (Settings.GetInt(PG_SettingsKeys.FirstRun, 0) == 0)
        {
            Settings.SetString(PG_SettingsKeys.Character, PG_Catalogue.GoldFish.Key);
            Settings.SetInt(PG_SettingsKeys.TotalShields, 1);
            Settings.SetInt(PG_SettingsKeys.FirstRun, 1);
            Settings.Save();
        }
        var state = new PG_GameState();
        Slot.Instance = state;
        state._screen.Measure();
        state.gameMusicEnabled = StoredSwitch(PG_SettingsKeys.GameMusicEnabled);
        state.gameSoundEnabled = StoredSwitch(PG_SettingsKeys.GameSoundEnabled);
        state.Reset();
        PG_GameConfiguration.ApplyCached(state);
        state.authToken = PG_GameSettings.BackendToken;
        state.deviceId = Application.DeviceUniqueIdentifier;
        state.platform = "Android";
    }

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
        oldHighScore = highScore;
        shouldShowHighScoreLine = highScore > 0;
        obstacleNumber = 0;
        displayedHighScore = false;
        displayedLastScore = highScore == lastScore;
        lives = Settings.GetInt(PG_SettingsKeys.LivesPurchased, 0) == 1 ? 2 : 1;
        inGameHeartSpawnCount = 0;
        currentCharacter = Settings.GetString(PG_SettingsKeys.Character, "");
        totalGamesPlayedSinceInstall = Settings.GetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, 0);
        videoAdPlaying = false;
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
        UpdateHighScore();
    }

    /// <summary>Stores the score as the last score and, when it beats it, as the high score.</summary>
    public void UpdateHighScore()
    {
        Settings.SetInt(PG_Constants.LAST_SCORE, score);
        if (score > highScore)
        {
            highScore = score;
            Settings.SetInt(PG_Constants.HIGH_SCORE, highScore);
        }
    }

    public void SaveUserName(string name)
    {
        Log.Info("Saving User Name = " + name);
        Settings.SetString(PG_SettingsKeys.SocialUserName, name);
        Settings.Save();
    }

    public string GetUserName() => Settings.GetString(PG_SettingsKeys.SocialUserName, "");

    /// <summary>The display name of the current character.</summary>
    public string CurrentCharacterName() => PG_Catalogue.CharacterOrGoldFish(currentCharacter).DisplayName;

    public void SetCurrentCharacter() => currentCharacter = Settings.GetString(PG_SettingsKeys.Character, "");

    public void ReloadGameScene() => SceneManager.LoadScene(GameSceneName);

    /// <summary>Stores both sound switches as they are now, so the next start comes up the same.</summary>
    public void StoreSoundSwitches()
    {
        Settings.SetInt(PG_SettingsKeys.GameMusicEnabled, gameMusicEnabled ? 1 : 0);
        Settings.SetInt(PG_SettingsKeys.GameSoundEnabled, gameSoundEnabled ? 1 : 0);
        Settings.Save();
    }

    /// <summary>A stored switch; anything but 0 (absent included) is on, as a fresh installation has it.</summary>
    public static bool StoredSwitch(string key) => Settings.GetInt(key, 1) != 0;

    /// <summary>Applies a configuration document; a document that does not decode changes nothing.</summary>
    public void LoadJSONData(string text) => PG_GameConfiguration.ApplyText(this, text);

    /// <summary>Takes the stored carrier registration, if there is one, with the device id it was made with.</summary>
    public void LoadTelcoInfo()
    {
        if (_carrier.TryLoadStored(out string storedDeviceId))
        {
            deviceId = storedDeviceId;
        }
    }

    /// <summary>Stores this session's carrier registration for later starts.</summary>
    public void SaveTelcoInfo() => _carrier.Store(deviceId);

    /// <summary>Takes the number from a look-up answer's "msisdn" member, when it has one.</summary>
    public void GetMSISDNNumber(string json)
    {
        string number = PG_TelcoAnswer.Text(json, "msisdn");
        if (number.Length > 0)
        {
            msisdn = number;
            Log.Info("msisdn from get url= " + number);
        }
    }

    /// <summary>The scene object under a touch at the screen position, or null.</summary>
    public GameObject? PickObject(Vector2 screenPosition) => PG_ScreenMetrics.Pick(screenPosition);

    /// <summary>Where the camera ray through the screen position meets the plane z = 0.</summary>
    public Vector3 GetWorldPos(Vector2 screenPosition) => PG_ScreenMetrics.WorldPoint(screenPosition);

    public bool HasConnection() => PG_ConnectionCheck.HasConnection();

    /// <summary>The singleton of one engine runtime.</summary>
    private sealed class Held
    {
        public PG_GameState? Instance;
        public FBFeed MyPost = new();
    }
}
