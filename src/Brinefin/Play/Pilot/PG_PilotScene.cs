/*
 * Gives the screen pilot one place to ask what is on display and which buttons it can press. Find
 * must run after each scene load: it takes the first loading screen and the first game controller
 * and reaches the other objects through them. Showing then tests those cached objects in a fixed
 * order, top-most first, and falls back on PG_GameState's flags where no panel marks the
 * situation. Any lookup that fails leaves null, which Showing treats as not visible, so a scene
 * holding only some of the screens needs no special handling.
 */
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Hud;
using Brinefin.Screens.Leaderboards;
using Brinefin.Screens.Loading;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Shop;
using Brinefin.Services;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Play.Pilot;

/// <summary>
/// The buttons and screens of the scene now loaded, looked up once after each scene load, and which
/// screen is showing, read from them and from the game state.
/// </summary>
public sealed class PG_PilotScene
{
    /// <summary>
    /// Scratch lists reused by each Find and emptied afterwards, so they hold no references to a
    /// scene's objects between calls.
    /// </summary>
    private readonly List<PG_LoadingScreen> _loadingScreens = new(1);
    private readonly List<PG_GameController> _controllers = new(1);

    public GameObject? PrivacyPanel { get; private set; }
    public UiButton? Agree { get; private set; }

    public PG_GameController? Controller { get; private set; }
    public GameObject? MainMenu { get; private set; }
    public GameObject? PlayArea { get; private set; }
    public GameObject? ZintraArea { get; private set; }
    public GameObject? ReadyArea { get; private set; }

    public UI_ContinueGame? Continue { get; private set; }
    public UiButton? Buy { get; private set; }
    /// <summary>
    /// The offer has two decline buttons, one on each of its panels, so the pilot needs both.
    /// </summary>
    public UiButton? Decline { get; private set; }
    public UiButton? DeclineAfterSkip { get; private set; }

    public UI_GameOver? GameOver { get; private set; }
    public UiButton? PlayAgain { get; private set; }
    public UiButton? Home { get; private set; }
    public UiButton? ShopButton { get; private set; }

    public PG_AdsView? OwnAd { get; private set; }
    public UiButton? AdsBack { get; private set; }

    public PG_Shop? Shop { get; private set; }
    public GameObject? ShopElement { get; private set; }

    public GameObject? ShieldButton { get; private set; }
    public GameObject? ShieldArea { get; private set; }
    public GameObject? PauseMenu { get; private set; }
    public GameObject? Countdown { get; private set; }
    public GameObject? ShieldsReward { get; private set; }

    public PG_LeaderboardsSelection? Selection { get; private set; }
    public UiButton? LeaderboardsButton { get; private set; }
    public GameObject? MenuLeaderboardsArea { get; private set; }
    public Leaderboards? MenuBoard { get; private set; }
    public Leaderboards? GameOverBoard { get; private set; }
    public PG_TelcoLeaderboard? TelcoBoard { get; private set; }

    /// <summary>Forgets the last scene's objects and finds this one's.</summary>
    public void Find()
    {
        // Reset by hand because the assignments below are skipped when the scene has no loading
        // screen.
        PrivacyPanel = null;
        Agree = null;
        _loadingScreens.Clear();
        GameObject.FindObjectsOfType(_loadingScreens);
        if (_loadingScreens.Count > 0)
        {
            PrivacyPanel = _loadingScreens[0].ppPanel;
            Agree = ButtonAt(PrivacyPanel, "Card/Agree");
        }
        _loadingScreens.Clear();

        _controllers.Clear();
        GameObject.FindObjectsOfType(_controllers);
        Controller = _controllers.Count > 0 ? _controllers[0] : null;
        _controllers.Clear();
        // Called even with a null controller: every property is then assigned null, which is what
        // clears the previous scene's objects.
        FindGameScreens(Controller);
    }

    private void FindGameScreens(PG_GameController? controller)
    {
        // The controller's references are cast with "as", so a different implementation gives null
        // here rather than an exception.
        var menu = controller?.mainMenuScript as PG_MainMenu;
        MainMenu = menu?.mainMenu;
        PlayArea = MainMenu?.Transform.Find("PlayButton")?.GameObject;
        ZintraArea = menu?.mainMenu_zintraButton?.GameObject;
        ReadyArea = menu?.readyToSwim;

        Continue = controller?.continueCanvas as UI_ContinueGame;
        Buy = Continue?.buyButton;
        Decline = ButtonAt(Continue?.continuePanel, "NoThanks");
        DeclineAfterSkip = ButtonAt(Continue?.skippedPanel, "NoThanks");

        GameOver = controller?.UI_gameOverCanvas as UI_GameOver;
        var gameOver = GameOver?.GameObject;
        PlayAgain = ButtonAt(gameOver, "PlayAgain");
        Home = ButtonAt(gameOver, "Home");
        ShopButton = ButtonAt(gameOver, "Shop");
        // The ad view is reached through the game-over menu's own component, not through the
        // canvas that holds the buttons.
        OwnAd = controller?.gameOverMenu?.GetComponent<PG_GameOver>()?.adsView as PG_AdsView;
        AdsBack = ButtonAt(OwnAd?.adsContainer, AdsViewBuilder.BackName);

        Shop = controller?.shop as PG_Shop;
        ShopElement = Shop?.Transform.Find("ShopElement")?.GameObject;

        ShieldButton = controller?.shieldUI;
        ShieldArea = (controller?.gameHUDScript as PG_GameHud)?.touchBlocker;
        PauseMenu = controller?.pauseMenu;
        Countdown = controller?.gameResumeTimer;
        ShieldsReward = controller?.youGotShields;

        // The selection also leads to both social boards below; without it they are null and are
        // never reported as showing.
        Selection = controller?.UI_LeaderboardSelectionCanvas?.GameObject.GetComponent<PG_LeaderboardsSelection>();
        LeaderboardsButton = ButtonAt(gameOver, "Leaderboards");
        MenuLeaderboardsArea = MainMenu?.Transform.Find("LeaderboardsButton")?.GameObject;
        MenuBoard = Selection?.mainMenuBoard as Leaderboards;
        GameOverBoard = Selection?.gameOverBoard as Leaderboards;
        TelcoBoard = menu?.telcoLeaderboard?.GetComponent<PG_TelcoLeaderboard>();
    }

    /// <summary>The button of a leaderboard screen by its path under the screen.</summary>
    public static UiButton? Button(Component? screen, string path) => ButtonAt(screen?.GameObject, path);

    /// <summary>The log-in panel's confirm button, while the social network asks the player.</summary>
    public static UiButton? SocialConfirm() => OutsideServices.SocialNetwork is LocalSocialNetwork { IsAsking: true }
        ? GameObject.Find(LocalSocialNetwork.ConfirmButtonName)?.GetComponent<UiButton>()
        : null;

    /// <summary>
    /// Each link may be missing: a null root, an unknown path or an object without a button gives
    /// null.
    /// </summary>
    private static UiButton? ButtonAt(GameObject? root, string path) => root?.Transform.Find(path)?.GameObject.GetComponent<UiButton>();

    /// <summary>The screen a player would say is showing, the one on top first.</summary>
    public PG_PilotScreen Showing()
    {
        // A live privacy panel means the loading scene, whether or not the panel is shown: active
        // gives PrivacyPolicy, inactive gives Loading. It is tested first because that answer
        // needs neither a controller nor a game state.
        if (PrivacyPanel != null && !PrivacyPanel.IsDestroyed)
        {
            return PrivacyPanel.ActiveInHierarchy ? PG_PilotScreen.PrivacyPolicy : PG_PilotScreen.Loading;
        }

        // Past this point the controller and the state are used directly, so both must exist.
        if (Controller == null || Controller.IsDestroyed || !PG_GameState.Exists)
        {
            return PG_PilotScreen.None;
        }

        var state = PG_GameState.GetInstance;
        // The log-in question comes ahead of the boards, since it must be answered before whatever
        // lies behind it.
        if (OutsideServices.SocialNetwork is LocalSocialNetwork { IsAsking: true })
        {
            return PG_PilotScreen.SocialLogIn;
        }

        // The boards are tested before the selection they are opened from, so an open board wins
        // while the selection is still active.
        if (Shows(TelcoBoard?.GameObject))
        {
            return PG_PilotScreen.TelcoBoard;
        }

        if (Shows(MenuBoard?.GameObject) || Shows(GameOverBoard?.GameObject))
        {
            return PG_PilotScreen.SocialBoard;
        }

        // Goes by the layout container, not the selection's own object, so an active selection
        // with its layout hidden does not count.
        if (Shows(Selection?.lbs?.layoutContainer))
        {
            return PG_PilotScreen.LeaderboardSelection;
        }

        if (Shows(Shop?.GameObject))
        {
            return PG_PilotScreen.Shop;
        }

        if (Shows(ShieldsReward))
        {
            return PG_PilotScreen.ShieldsReward;
        }

        if (Shows(Continue?.GameObject))
        {
            return PG_PilotScreen.Continue;
        }

        // The video panel is tested before its container, so OwnAd is the answer when both are
        // active. Both come before GameOver, so an ad over that panel is dealt with first.
        if (Shows(OwnAd?.videoPanel))
        {
            return PG_PilotScreen.OwnAd;
        }

        if (Shows(OwnAd?.adsContainer))
        {
            return PG_PilotScreen.OwnAdPanel;
        }

        if (Shows(GameOver?.GameObject))
        {
            return PG_PilotScreen.GameOver;
        }

        // The pause menu and the countdown must precede the flag test below, which would report
        // Run for as long as the run is started and not ended.
        if (Shows(PauseMenu))
        {
            return PG_PilotScreen.Paused;
        }

        if (Shows(Countdown))
        {
            return PG_PilotScreen.Countdown;
        }

        // No panel marks a run, so the flags decide: started true and ended false is a run, while
        // started and ended both true falls through to the tests below.
        if (state.gameStarted && !state.gameEnded)
        {
            return PG_PilotScreen.Run;
        }

        // The loaded fish separates the tutorial from the menu: PG_PlayerController sets its
        // player in LoadPlayer and clears it in DestroyPlayer, so before a fish is loaded this
        // fails and the menu is tested next.
        if (!state.gameStarted && !state.gameEnded && state.showChildTutorial && Controller.playerController is PG_PlayerController { player: not null })
        {
            return PG_PilotScreen.Tutorial;
        }

        if (Shows(MainMenu))
        {
            return PG_PilotScreen.MainMenu;
        }

        // Reached between screens, for example when a run has ended but no panel is up yet.
        return PG_PilotScreen.None;
    }

    /// <summary>
    /// Tests destruction apart from null, because a cached reference can outlive its object, and
    /// uses the hierarchy's activity so a hidden parent hides the screen too.
    /// </summary>
    private static bool Shows(GameObject? screen) => screen != null && !screen.IsDestroyed && screen.ActiveInHierarchy;
}
