using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Hosts;
using Engine.SceneLoading;
using Engine.SettingsStore;

namespace Brinefin.Tests.Play.Pilot;

/// <summary>
/// The whole game from its first scene on the headless host, in a fresh temporary data folder, played by
/// the screen pilot alone or with the fish-steering bot. Without the bot nobody steers, so in a run the
/// fish swims into a wall within a second or two: a quick way to the screens that follow a run. The
/// backends are closed loopback ports; the desktop's video ads are ready, as in the app.
/// </summary>
public sealed class PilotGame : IDisposable
{
    public const int InstalledShields = 2;

    private readonly GameFixture game;
    private PG_PilotScreen last = (PG_PilotScreen)(-1);

    public PilotGame(int seed = 2, Action? settings = null)
    {
        game = new GameFixture(seed, gameScene: false);
        settings?.Invoke();
    }

    /// <summary>
    /// An installation past its first visit: privacy agreed, tutorial passed, <see cref="InstalledShields"/>
    /// shields, the pearls and finished runs given (three finished runs make the next end bring the shields gift).
    /// </summary>
    public static Action Installed(int pearls, int gamesPlayed = 10) => () =>
    {
        Settings.SetInt(PG_SettingsKeys.FirstRun, 1);
        Settings.SetString(PG_SettingsKeys.Character, "fish");
        Settings.SetInt(PG_SettingsKeys.TotalShields, InstalledShields);
        Settings.SetInt(PG_Constants.GEMS, pearls);
        Settings.SetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, gamesPlayed);
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 1);
        Settings.SetInt(PG_Player.TutorialCompleteKey, 1);
    };

    /// <summary>Habits that never go home, shop or raise a shield unless a test asks.</summary>
    public static readonly PG_PilotHabits Plain = new() { ShopChance = 0f, ShopAtLeastEvery = int.MaxValue, HomeChance = 0f, ShieldChance = 0f };

    public string DataPath => game.DataPath;

    public HeadlessHost Host => game.Host;

    public PG_ScreenPilot? Pilot { get; private set; }

    public PG_AutoPlayer? Bot { get; private set; }

    public PG_GameState State => game.State;

    /// <summary>Every screen the pilot saw, once per showing, in order.</summary>
    public List<PG_PilotScreen> Screens { get; } = new();

    public PG_ScreenPilotStats Stats => Pilot!.Stats;

    /// <summary>
    /// Registers the game, attaches the players and opens the first scene: with the bot, as the app's
    /// autoplay does; without, the pilot alone.
    /// </summary>
    public void Start(PG_PilotHabits habits, bool withBot = false)
    {
        BrinefinGame.Register();
        if (withBot)
        {
            var autoplay = Autoplay.Attach(habits: habits);
            Bot = autoplay.Bot;
            Pilot = autoplay.Pilot;
        }
        else
        {
            Pilot = PG_ScreenPilot.Attach(habits);
        }
        SceneManager.LoadScene(BrinefinGame.FirstScene);
    }

    /// <summary>Steps until the condition holds, at most the frames given; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.Step();
            var screen = Pilot!.Stats.Screen;
            if (screen != last)
            {
                last = screen;
                if (screen != PG_PilotScreen.None)
                {
                    Screens.Add(screen);
                }
            }
        }
        return condition();
    }

    /// <summary>The fish of the run under way, if there is one.</summary>
    public PG_Player? Fish => game.Fish;

    public int GamesPlayed => Settings.GetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, 0);

    public static int StoredPearls => Settings.GetInt(PG_Constants.GEMS, -1);

    public static int StoredShields => Settings.GetInt(PG_SettingsKeys.TotalShields, -1);

    public static int LinesContaining(string fragment) => GameFixture.LinesContaining(fragment);

    public void Dispose() => game.Dispose();
}
