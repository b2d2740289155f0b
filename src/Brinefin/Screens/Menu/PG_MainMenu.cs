/*
 * Runs the main menu from the moment it is enabled: it fills labels and switch icons from settings
 * and the shared PG_GameState, then listens for finger-down events. A touch is resolved to an
 * object, accepted only when that object sits under this menu, and dispatched by tag, unless a
 * flag in the shared state says another screen is open. Play and Restart hand over to the game
 * controller, while the social buttons go through a PG_SocialFlows that calls back into this class
 * for the leaderboard screens. Scene references are nullable, and a step whose target is missing
 * is skipped.
 */
using System.Net;
using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Hud;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Device;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.SettingsStore;
using ZintraSDK;

namespace Brinefin.Screens.Menu;

/// <summary>
/// The world-space main menu: tagged sprites whose taps come to <see cref="OnButtonPressed"/>. It starts
/// play (the first-run tutorial when it is due), flips the sound and music switches, opens the shop, the
/// leaderboards and the SDK menu, writes the feedback mail, and while it is up it is the SDK's delegate.
/// </summary>
public sealed partial class PG_MainMenu : Component, IPG_MainMenu, ZintraSDKDelegate
{
    public const string FeedbackSubject = "FEEDBACK/SUGGESTION";
    public const float RestartDelaySeconds = 0.75f;
    public const float PlusButtonOffsetFromRight = 4.4f;
    public static readonly Color ZintraReadyColor = Color.FromBytes(255, 255, 255, 255);

    public PG_GameController? gameController;
    public Sprite? soundOn;
    public Sprite? soundsOff;
    public Sprite? musicOn;
    public Sprite? musicOff;
    public SpriteRenderer? mm_SoundButton;
    public SpriteRenderer? go_SoundButton;
    public SpriteRenderer? mm_MusicButton;
    public SpriteRenderer? go_MusicButton;
    public PG_WorldLabel? turnsText;
    public PG_WorldLabel? tutorialText1;
    public PG_WorldLabel? tutorialText2;
    public PG_WorldLabel? tutorialText3;
    public PG_WorldLabel? topScore;
    public PG_WorldLabel? gameOver_topScore;
    public PG_WorldLabel? totalPearlsText;
    public PG_WorldLabel? gameOver_totalPearlsText;
    public PG_WorldLabel? zintraPoints;
    public Collider2D? mainMenu_zintraButton;
    public SpriteRenderer? zintraSprite;
    public GameObject? leaderboardScripts;
    public GameObject? leaderboardSelection;
    public GameObject? telcoLeaderboard;
    public GameObject? plusButton;
    public GameObject? mainMenu;
    public GameObject? tutorial;
    public GameObject? readyToSwim;
    public UI_Base? UI_MainMenuCanvas;
    public UI_Base? UI_GameOverCanvas;
    /// <summary>
    /// Set by ZintraReady and read again in Start, which covers a ready call that came before
    /// zintraSprite was assigned.
    /// </summary>
    public bool zintraReady;

    /// <summary>
    /// One stored delegate serves both the subscription in OnEnable and the removal in OnDisable.
    /// </summary>
    private readonly Action<Vector2> _fingerDown;
    private readonly Action _cueRestart;
    private readonly PG_SocialFlows _social;

    /// <summary>
    /// Only delegates are handed to the social flows here. The scene objects behind them are read
    /// when a callback runs, so the builder can assign the public fields after construction.
    /// </summary>
    public PG_MainMenu()
    {
        _fingerDown = OnFingerDown;
        _cueRestart = CueRestart;
        _social = new PG_SocialFlows("PG_MainMenu", "Share Main Menu", BuildShare);
        _social.ShowLeaderboardSelection = ShowLeaderboardSelection;
        _social.ActivateTelcoLeaderboard = ActivateTelcoLeaderboard;
    }

    /// <summary>The SDK function the rules call to share; registered under "share".</summary>
    public Action<Dictionary<string, object?>> shareFun => _social.ShareFunction;

    private static PG_GameState State => PG_GameState.GetInstance;
    private static IPG_SoundManager? Sounds => PG_Sound.Manager;
    private static ZintraEngine Sdk => ZintraEngine.instance;
    /// <summary>
    /// The menu's own reference wins and the controller's is the fallback. It is evaluated on each
    /// use, so it follows whatever has been assigned by then.
    /// </summary>
    private UI_Base? GameOverCanvas => UI_GameOverCanvas ?? gameController?.UI_gameOverCanvas;

    protected override void OnEnable()
    {
        var state = State;
        // The canvas is shown here only while the flag is false; PlayPressedMainMenu clears it
        // when it starts the no-bounce tutorial.
        if (!state.shouldShowHideMainMenu)
        {
            UI_MainMenuCanvas?.Show(null);
        }

        ShowStoredNumbers();
        if (plusButton != null)
        {
            // Keeps the button a fixed distance from the right edge on screens of different
            // widths, taking x = 0 as the middle. A world width of 20 gives 10 - 4.4 = 5.6; y and
            // z stay as they were.
            var p = plusButton.Transform.Position;
            plusButton.Transform.Position = new Vector3(state.screenWidthInWorldPoints * 0.5f - PlusButtonOffsetFromRight, p.Y, p.Z);
        }
        ToggleSoundButton();
        ToggleMusicButton();
        // The menu runs at the minimum allowed priority. Play and Restart raise it to the maximum
        // as soon as they are tapped, and OnDisable does so however the menu goes away.
        Sdk.setAllowedPriority(ZintraEngineBase.MIN_PRIORITY);
        Sdk.setDelegate(this);
        Input.FingerDown += _fingerDown;
    }

    protected override void OnDisable()
    {
        // Must pair with the subscription in OnEnable. Left in place, it would let a disabled menu
        // go on reacting to touches, and after the next enable one tap would be dispatched twice,
        // flipping a sound switch on and straight off again.
        Input.FingerDown -= _fingerDown;
        Sdk.setAllowedPriority(ZintraEngineBase.MAX_PRIORITY);
    }

    protected override void Start()
    {
        float s = State.screenOffsetScalar;
        if (mainMenu != null)
        {
            mainMenu.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        // Registered under the name the SDK's rules use to ask for a share; such a call lands in
        // PG_SocialFlows.Share.
        Sdk.registerFunction(PG_SocialFlows.ShareFunctionName, shareFun);
        if (zintraReady && zintraSprite != null)
        {
            zintraSprite.Color = ZintraReadyColor;
        }
    }

    protected override void Update()
    {
        var sdk = Sdk;
        // Readiness is polled each frame, so the button's collider and the points label follow the
        // SDK without depending on the ZintraReady callback. Missing user status shows as 0
        // points.
        bool ready = sdk.ready;
        if (mainMenu_zintraButton != null)
        {
            mainMenu_zintraButton.Enabled = ready;
        }

        if (ready)
        {
            if (zintraSprite != null)
            {
                zintraSprite.Color = ZintraReadyColor;
            }

            if (zintraPoints != null)
            {
                zintraPoints.Text = PG_NumberText.Of(sdk.currentUserStatus?.kps ?? 0);
            }
        }
        // The practice captions leave once the run they led to is under way.
        if (tutorial != null && tutorial.ActiveSelf && State.gameStarted)
        {
            tutorial.SetActive(false);
        }
    }

    private void OnFingerDown(Vector2 screenPosition)
    {
        // The finger event covers the whole screen, so a touch counts only if it picked an object
        // belonging to this menu's hierarchy.
        var touched = State.PickObject(screenPosition);
        if (touched != null && touched.Transform.IsChildOf(Transform))
        {
            OnButtonPressed(touched);
        }
    }

    /// <summary>A touch on one of the menu's objects, dispatched by its tag.</summary>
    public void OnButtonPressed(GameObject? touchedObj)
    {
        if (touchedObj == null)
        {
            return;
        }

        Log.Info("In OnButtonPressed for " + touchedObj.Tag);
        var state = State;
        // While one of these flags is up, the world-space sprites ignore touches meant for the
        // screen in front. ShowShop raises its own flag, and the SDK popup callbacks raise and
        // lower zintraOpened. A new covering screen needs a flag here too.
        if (state.zintraOpened || state.showingLeaderboardSelection || state.showingShopScreen
            || state.showingLeaderboardScreen || state.showingTelcoLeaderboard)
        {
            return;
        }

        // Music and Sound get no click here because those methods play it themselves after
        // flipping their switch. A tag without a case does nothing beyond the log line above.
        switch (touchedObj.Tag)
        {
            case "Play":
                Sounds?.PlayClickSound();
                Sdk.setAllowedPriority(ZintraEngineBase.MAX_PRIORITY);
                PlayPressedMainMenu();
                break;
            case "Restart":
                Sounds?.PlayClickSound();
                Sdk.setAllowedPriority(ZintraEngineBase.MAX_PRIORITY);
                Restart();
                break;
            case "Leaderboards":
                Sounds?.PlayClickSound();
                LeaderboardPressed();
                break;
            case "Music":
                Music();
                break;
            case "Sound":
                Sound();
                break;
            // This tag leads to the feedback mail, the same action as NoAds().
            case "NoAds":
                Sounds?.PlayClickSound();
                EmailUs();
                break;
            // Despite its tag, this button opens the SDK's menu rather than the Facebook() share,
            // and it stays silent until the SDK is ready.
            case "Facebook":
                if (!Sdk.ready)
                {
                    return;
                }

                Sounds?.PlayClickSound();
                OnZintraClicked();
                break;
            case "CharacterSelect":
            case "PearlShop":
                Sounds?.PlayClickSound();
                ShowShop();
                break;
        }
    }

    /// <summary>Play from the menu: the first-run tutorial while it is due, else a run.</summary>
    public void PlayPressedMainMenu()
    {
        var state = State;
        state.hasShownVideoThisRun = false;
        if (state.noBounce)
        {
            // Only the no-bounce mode consults the stored completion mark. With the value 1 the
            // flag drops, both tutorial branches are passed over and the controller starts a
            // normal run.
            if (Settings.GetInt(PG_Player.TutorialCompleteKey, 0) == 1)
            {
                state.showChildTutorial = false;
            }

            if (state.showChildTutorial)
            {
                // The no-bounce tutorial warns about the edge as well, shows the turns label and
                // hides the ready-to-swim object; the other tutorial does the opposite with those
                // two objects.
                SetTutorialTexts("Tap to Turn.", "Stay Away from the Edge,", "Reefs and Monsters.");
                mainMenu?.SetActive(false);
                tutorial?.SetActive(true);
                readyToSwim?.SetActive(false);
                UI_MainMenuCanvas?.Hide();
                state.shouldShowHideMainMenu = false;
                turnsText?.GameObject.SetActive(true);
                gameController?.StartGameFromChildTutorial();
                PG_Events.Manager?.TutorialStarted();
                return;
            }
        }
        // Reached with the flag still set only when noBounce is off, since the block above either
        // clears the flag or returns.
        if (state.showChildTutorial)
        {
            SetTutorialTexts("Tap to Turn.", "Stay Away from the Reefs", "and Monsters.");
            mainMenu?.SetActive(false);
            tutorial?.SetActive(true);
            readyToSwim?.SetActive(true);
            turnsText?.GameObject.SetActive(false);
            gameController?.StartGameFromChildTutorial();
            return;
        }
        gameController?.PlayPressed();
    }

    /// <summary>Play again from the world-space game-over menu: the scene reloads into a new run.</summary>
    public void Restart()
    {
        // Clean-up and hiding happen at once; the reload follows RestartDelaySeconds later through
        // CueRestart.
        gameController?.CleanUp();
        GameOverCanvas?.Hide();
        Invoke(_cueRestart, RestartDelaySeconds);
    }

    public void CueRestart()
    {
        // The flags go into the shared state before the reload, because they have to be in place
        // when the new scene comes up.
        var state = State;
        state.isGameRestarted = true;
        state.hasShownVideoThisRun = false;
        state.ReloadGameScene();
    }

    public void LeaderboardPressed()
    {
        var selectionScreen = gameController?.UI_LeaderboardSelectionCanvas;
        // Both the selection object and its screen are needed; without either, the tap is logged
        // and the current menu stays up.
        if (leaderboardSelection == null || selectionScreen == null)
        {
            Log.Info("PG_MainMenu: no leaderboard selection in this scene");
            return;
        }
        var gameOver = GameOverCanvas;
        // The canvas that is active decides which one is hidden and passed to the selection
        // screen's Show. The main menu is tested first, and if neither canvas is active nothing
        // opens.
        if (UI_MainMenuCanvas != null && UI_MainMenuCanvas.GameObject.ActiveSelf)
        {
            UI_MainMenuCanvas.Hide();
            leaderboardSelection.SetActive(true);
            selectionScreen.Show(UI_MainMenuCanvas);
        }
        else if (gameOver != null && gameOver.GameObject.ActiveSelf)
        {
            leaderboardSelection.SetActive(true);
            selectionScreen.Show(gameOver);
            gameOver.Hide();
        }
    }

    public void Music()
    {
        var state = State;
        // The switch is flipped and stored before the click and icon update, so both act on the
        // new value; the same value then decides whether menu music starts or stops.
        state.gameMusicEnabled = !state.gameMusicEnabled;
        state.StoreSoundSwitches();
        Sounds?.PlayClickSound();
        ToggleMusicButton();
        if (state.gameMusicEnabled)
        {
            Sounds?.PlayMainMenuMusic();
        }
        else
        {
            Sounds?.StopMainMenuMusic();
        }
    }

    public void Sound()
    {
        var state = State;
        state.gameSoundEnabled = !state.gameSoundEnabled;
        state.StoreSoundSwitches();
        Sounds?.PlayClickSound();
        ToggleSoundButton();
    }

    public void NoAds() => EmailUs();

    /// <summary>Opens a feedback mail addressed to support, with the device described in its body.</summary>
    public void EmailUs()
    {
        string body = "\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + Application.DeviceModel
            + "\n\nOS: " + Application.OperatingSystem + "\n\n________";
        Application.OpenUrl(FeedbackMailLink(PG_MenuSettings.SupportEmail, body));
    }

    /// <summary>
    /// Subject and body are both escaped so that a line break or "&amp;" in them cannot cut the
    /// link short: "FEEDBACK/SUGGESTION" becomes "FEEDBACK%2FSUGGESTION". A literal plus is already
    /// "%2B" before MyEscapeURL replaces "+", so only spaces turn into "%20".
    /// </summary>
    public static string FeedbackMailLink(string supportEmail, string body) =>
        "mailto:" + supportEmail + "?subject=" + MyEscapeURL(FeedbackSubject) + "&body=" + MyEscapeURL(body);

    /// <summary>Form-escapes the text, with spaces as "%20" (mail programs do not read "+" as a space).</summary>
    public static string MyEscapeURL(string text) => (WebUtility.UrlEncode(text) ?? "").Replace("+", "%20", StringComparison.Ordinal);

    public void ShowShop()
    {
        // Raised before the shop opens, which makes OnButtonPressed drop further taps on the menu
        // behind it.
        State.showingShopScreen = true;
        gameController?.ActivateShop();
    }

    public void UpdateTurnText(string text)
    {
        Log.Info("Tutorial turns: " + text);
        if (turnsText != null)
        {
            turnsText.Text = text;
        }
    }

    /// <summary>
    /// Changes no setting: it copies the current switch to the icons of the main and game-over
    /// menus, which is why OnEnable can call it to initialise them.
    /// </summary>
    public void ToggleSoundButton()
    {
        var sprite = State.gameSoundEnabled ? soundOn : soundsOff;
        if (mm_SoundButton != null)
        {
            mm_SoundButton.Sprite = sprite;
        }

        if (go_SoundButton != null)
        {
            go_SoundButton.Sprite = sprite;
        }
    }

    public void ToggleMusicButton()
    {
        var sprite = State.gameMusicEnabled ? musicOn : musicOff;
        if (mm_MusicButton != null)
        {
            mm_MusicButton.Sprite = sprite;
        }

        if (go_MusicButton != null)
        {
            go_MusicButton.Sprite = sprite;
        }
    }

    public void OnZintraClicked() => PG_ZintraMenu.Open();

    private void SetTutorialTexts(string first, string second, string third)
    {
        if (tutorialText1 != null)
        {
            tutorialText1.Text = first;
        }

        if (tutorialText2 != null)
        {
            tutorialText2.Text = second;
        }

        if (tutorialText3 != null)
        {
            tutorialText3.Text = third;
        }
    }

    /// <summary>The high score and pearls as stored, which is what the last run left.</summary>
    private void ShowStoredNumbers()
    {
        // Read from the settings store rather than from the running state; a key not yet written
        // shows as 0. The same two texts fill the main menu and the game-over labels.
        string best = PG_NumberText.Of(Settings.GetInt(PG_Constants.HIGH_SCORE, 0));
        string pearls = PG_NumberText.Of(Settings.GetInt(PG_Constants.GEMS, 0));
        SetText(topScore, best);
        SetText(gameOver_topScore, best);
        SetText(totalPearlsText, pearls);
        SetText(gameOver_totalPearlsText, pearls);
    }

    private static void SetText(PG_WorldLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
