/*
 * Holds the fields that the other methods of this class read and write, and creates the single
 * instance that carries them. The first use of GetInstance runs Create, which seeds Settings on a
 * first run, publishes the new object and then fills it from the screen, the stored switches,
 * Reset and the configuration. The instance and the share post live in a Held object that belongs
 * to the engine runtime, not in static fields. Callers that must not trigger creation ask Exists
 * first.
 */
using Engine;

namespace Brinefin;

/// <summary>
/// The game's one process-wide record: run flags, screen metrics, score, pearls, lives and shields, the
/// player's choices, the configuration values and the carrier and ad data. It survives scene reloads;
/// <see cref="Reset"/> clears the per-run fields at every start of the game scene.
/// </summary>
public sealed partial class PG_GameState
{
    /// <summary>
    /// Reset puts every run back to k_Blue.
    /// </summary>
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

    /// <summary>
    /// Looked up on each access, because a static field would carry one runtime's state over into
    /// the next.
    /// </summary>
    private static Held Slot => EngineRuntime.Scoped<Held>();

    /// <summary>
    /// Kept beside the instance and not inside it, so reading or setting the post does not create
    /// the game state.
    /// </summary>
    public static FBFeed myPost
    {
        get => Slot.MyPost;
        set => Slot.MyPost = value;
    }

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
    /// <summary>
    /// Create stores 1 on a first run, so a fresh installation begins with one shield once Reset
    /// has read it.
    /// </summary>
    public int totalShields;
    public Environment gameEnvironment = Environment.k_Blue;
    public bool zintraOpened;
    /// <summary>
    /// Stands at 0 after Reset and after GameOver; NormalGameSpeed and IncreaseGameSpeed switch
    /// between the two fixed velocities.
    /// </summary>
    public float gameSpeed;
    public int score;
    public int bestScoreToday;
    public int pearlsCollected;
    /// <summary>
    /// World units, set by ScreenWidthHeight. With no camera, a 540 by 960 screen gives a height of
    /// 2 * 9.6 = 19.2 and a width of 19.2 * 540 / 960 = 10.8.
    /// </summary>
    public float screenWidthInWorldPoints;
    public float screenHeightInWorldPoints;
    /// <summary>
    /// Never below 1 when computed. A 1080 by 2400 screen gives 2400 * 0.5625 / 1080 = 1.25, and
    /// half of the excess is kept, so the result is 1.125.
    /// </summary>
    public float screenOffsetScalar = 1f;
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
    /// <summary>
    /// Reset sets 1 or 2, depending on the stored purchase, and GameOver forces 0 whatever was
    /// left.
    /// </summary>
    public int lives;
    public int inGameHeartSpawnCount;
    public bool shouldDisplayTutorial = true;
    public bool shouldShowHideMainMenu;
    public bool gameSoundEnabled = true;
    public bool gameMusicEnabled = true;
    /// <summary>
    /// A catalogue key, not a display name; CurrentCharacterName looks the name up from it.
    /// </summary>
    public string currentCharacter = "";
    public bool isFBInitCalled;
    public bool gameSparkFailed;
    public bool gameSparkLoaded;
    public int totalGamesPlayedSinceInstall;
    public string authToken = PG_GameSettings.BackendToken;
    /// <summary>
    /// Filled from two sources: Application in InitializeNetworkParameters and the stored
    /// registration in LoadTelcoInfo.
    /// </summary>
    public string deviceId = "";
    public string platform = "";
    public bool telcoUser;
    public bool telcoBilling;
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
    public string carrierId = "";
    public string carrierName = "";
    public string msisdn = "";
    public string msisdnGetUrl = "";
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
    public bool isAdVideoDownloadInProgress;
    public bool isAdImageDownloaded;
    public bool isAdImageDownloadInProgress;
    /// <summary>
    /// While this is true, StartGame leaves gameSpeed at 0 instead of setting the normal velocity.
    /// </summary>
    public bool noBounce = true;

    /// <summary>
    /// Private so that GetInstance stays the way in and no second state can be built elsewhere.
    /// </summary>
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
        // An absent marker reads as 0, which means nothing has been seeded yet. The starting
        // values must be stored before Reset below reads them, and the marker keeps later starts
        // from overwriting the player's choice and shields.
        if (Settings.GetInt(PG_SettingsKeys.FirstRun, 0) == 0)
        {
            Settings.SetString(PG_SettingsKeys.Character, PG_Catalogue.GoldFish.Key);
            Settings.SetInt(PG_SettingsKeys.TotalShields, 1);
            Settings.SetInt(PG_SettingsKeys.FirstRun, 1);
            Settings.Save();
        }
        var state = new PG_GameState();
        // Published before the setup steps, so code they call can use GetInstance and get this
        // object; otherwise it would find null and enter Create again.
        Slot.Instance = state;
        state.ScreenWidthHeight();
        state.gameMusicEnabled = StoredSwitch(PG_SettingsKeys.GameMusicEnabled);
        state.gameSoundEnabled = StoredSwitch(PG_SettingsKeys.GameSoundEnabled);
        state.Reset();
        state.LoadJSONFromExecutable();
        // Comes last, so its token, device identifier and platform stand over anything the earlier
        // steps put in those fields.
        state.InitializeNetworkParameters();
    }

    /// <summary>Stores both sound switches as they are now, so the next start comes up the same.</summary>
    public void StoreSoundSwitches()
    {
        // Written as 1 or 0 to suit StoredSwitch, which reads 0 as off.
        Settings.SetInt(PG_SettingsKeys.GameMusicEnabled, gameMusicEnabled ? 1 : 0);
        Settings.SetInt(PG_SettingsKeys.GameSoundEnabled, gameSoundEnabled ? 1 : 0);
        Settings.Save();
    }

    /// <summary>A stored switch; anything but 0 (absent included) is on, as a fresh installation has it.</summary>
    public static bool StoredSwitch(string key) => Settings.GetInt(key, 1) != 0;

    /// <summary>The singleton of one engine runtime.</summary>
    private sealed class Held
    {
        public PG_GameState? Instance;
        /// <summary>
        /// Starts as an empty post, so myPost can be read before anyone has set one.
        /// </summary>
        public FBFeed MyPost = new();
    }
}
