/*
 * Drives the main menu as a player would, on the real game scene without a window. Apart from the
 * plain escaping check, each test builds its own MenuGame, which loads the scene and runs 60
 * frames, so the menu has slid in before the first tap. Taps go to the screen point under an
 * object, so touch handling is tested along with what the button does. Outcomes are read from the
 * game state, the menu's widgets, the list of started sounds and the events queued in the SDK.
 * Values the menu must find at its start go into the MenuGame constructor.
 */
using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.Screens.Loading;
using Brinefin.Screens.Menu;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Device;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SettingsStore;
using ZintraSDK;

namespace Brinefin.Tests.Screens.Menu;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. ShopTests carries the
/// same name, so the two take turns with the static settings and the single SDK instance.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class MainMenuTests
{
    [Fact]
    public void TheMenuShowsTheStoredBestScoreAndPearlsAndIsTheSdkDelegateAllowingEveryPopup()
    {
        using var game = new MenuGame(() =>
        {
            Settings.SetInt(PG_Constants.HIGH_SCORE, 57);
            Settings.SetInt(PG_Constants.GEMS, 130);
        });

        Assert.Equal("57", game.Menu.topScore!.Text);
        Assert.Equal("130", game.Menu.totalPearlsText!.Text);
        // Looks at what was drawn: a label with the right text that never reached the screen would
        // pass the two checks above and fail here.
        Assert.True(game.Host.Drawing.TextsContaining("130").Count > 0);
        Assert.Same(game.Menu, ZintraEngine.instance.eventProcessor!.sdkDelegate);
        // The value is 0 while the menu shows and 100 once Play was tapped, as the tutorial test
        // below checks.
        Assert.Equal(0, ZintraEngine.instance.getAllowedPriority());
        Assert.True(game.CanvasMenu.shown);
    }

    [Fact]
    public void TappingTheSdkButtonBeforeTheSdkIsReadyDoesNothingNotEvenTheClick()
    {
        using var game = new MenuGame();
        var button = game.Menu.mainMenu_zintraButton!.GameObject;

        // The same object is tapped again after the SDK turns ready. That second tap proves the
        // button can be hit, so the silence here comes from the SDK's status and not from a missed
        // tap.
        game.Tap(button);
        Assert.DoesNotContain("Click", game.Sounds);
        Assert.DoesNotContain(PG_ZintraMenu.EventKind, MenuGame.SdkKinds());

        ZintraEngine.instance.bootstrapStatus(ZintraContext.StatusReady);
        // One frame runs on the new status before the button is tapped again.
        game.Host.Step();
        game.Tap(button);

        Assert.Contains("Click", game.Sounds);
        var asked = Assert.Single(MenuGame.SdkEvents(), e => (string)e["kind"]! == PG_ZintraMenu.EventKind);
        // Leans on Dictionary listing its keys in insertion order while nothing has been removed,
        // so "kind" must be the first entry written.
        Assert.Equal("kind", asked.Keys.First());
        Assert.Equal(Color.White, game.Menu.zintraSprite!.Color);
    }

    [Fact]
    public void TurningSoundOffPlaysNoClickForThatTapAndTurningItOnPlaysOne()
    {
        using var game = new MenuGame();

        // The new setting has to count before the click is asked for: the tap that turns sound off
        // is already silent, and the tap that turns it on is already heard.
        game.TapTagged("Sound");
        Assert.False(game.State.gameSoundEnabled);
        Assert.DoesNotContain("Click", game.Sounds);
        Assert.Same(game.Menu.soundsOff, game.Menu.mm_SoundButton!.Sprite);

        game.TapTagged("Sound");

        Assert.True(game.State.gameSoundEnabled);
        // Counts over both taps, so exactly one of the two made a click.
        Assert.Single(game.Sounds, "Click");
        Assert.Same(game.Menu.soundOn, game.Menu.mm_SoundButton.Sprite);
    }

    [Fact]
    public void TurningMusicOffStopsTheMenuTuneAtOnceAndOnPlaysItAgain()
    {
        using var game = new MenuGame();
        // The player is held across both taps, which shows that the same one stops and starts
        // again. Each tap runs only one further frame, so a slow fade-out would fail here.
        var menuMusic = PG_SoundManager.GetInstance().mainMenuMusicPlayer!;
        Assert.True(menuMusic.IsPlaying);

        game.TapTagged("Music");
        Assert.False(menuMusic.IsPlaying);
        Assert.Same(game.Menu.musicOff, game.Menu.mm_MusicButton!.Sprite);

        game.TapTagged("Music");
        Assert.True(menuMusic.IsPlaying);
    }

    [Fact]
    public void MusicSwitchedOffStaysOffAfterARestartWithTheOffPictureAndNoMenuTune()
    {
        using var game = new MenuGame();
        game.TapTagged("Music");
        Assert.False(game.State.gameMusicEnabled);

        // Menu, State and Controller are looked up at each use, so after this call they give the
        // new scene's objects. A local taken before the restart would still point at the old ones.
        game.RestartApplication();

        Assert.False(game.State.gameMusicEnabled);
        // The two switches are stored apart: turning the music off must not carry the sound with
        // it.
        Assert.True(game.State.gameSoundEnabled);
        Assert.Same(game.Menu.musicOff, game.Menu.mm_MusicButton!.Sprite);
        Assert.Same(game.Menu.soundOn, game.Menu.mm_SoundButton!.Sprite);
        Assert.False(PG_SoundManager.GetInstance().mainMenuMusicPlayer!.IsPlaying);

        // Switched on again, the next start has it on.
        game.TapTagged("Music");
        game.RestartApplication();
        Assert.True(game.State.gameMusicEnabled);
        Assert.True(PG_SoundManager.GetInstance().mainMenuMusicPlayer!.IsPlaying);
    }

    [Fact]
    public void SoundSwitchedOffStaysOffAfterARestartWithTheOffPictureAndNoClick()
    {
        using var game = new MenuGame();
        game.TapTagged("Sound");

        game.RestartApplication();

        Assert.False(game.State.gameSoundEnabled);
        Assert.True(game.State.gameMusicEnabled);
        Assert.Same(game.Menu.soundsOff, game.Menu.mm_SoundButton!.Sprite);
        // Another button is needed for this check, since tapping the sound button would switch the
        // sound back on.
        game.TapTagged("Leaderboards");
        Assert.DoesNotContain("Click", game.Sounds);
        // The leaderboard selection holds the menu's touches until it is left.
        game.Controller.UI_LeaderboardSelectionCanvas!.Hide();
        game.Host.Step(60);

        game.TapTagged("Sound");
        game.RestartApplication();
        Assert.True(game.State.gameSoundEnabled);
        Assert.Same(game.Menu.soundOn, game.Menu.mm_SoundButton!.Sprite);
    }

    /// <summary>
    /// With 0 stored, Play opens the tutorial and the game has not started; with 1 stored, the
    /// tutorial stays hidden and the game starts at once.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void PlayEntersTheNoBounceTutorialUntilItWasCompletedOnce(int completed, bool tutorial)
    {
        using var game = new MenuGame(() => Settings.SetInt(PG_Player.TutorialCompleteKey, completed));
        // True in both cases, so it is the stored key and not this flag that makes the outcomes
        // differ.
        Assert.True(game.State.showChildTutorial);

        game.TapTagged("Play");
        game.Host.Step(60);

        var menu = game.Menu;
        Assert.Equal(tutorial, menu.tutorial!.ActiveSelf);
        Assert.False(menu.mainMenu!.ActiveSelf);
        Assert.Equal(!tutorial, game.State.gameStarted);
        Assert.Equal(100, ZintraEngine.instance.getAllowedPriority());
        if (tutorial)
        {
            Assert.Equal(["Tap to Turn.", "Stay Away from the Edge,", "Reefs and Monsters."],
                [menu.tutorialText1!.Text, menu.tutorialText2!.Text, menu.tutorialText3!.Text]);
            Assert.True(menu.turnsText!.GameObject.ActiveSelf);
            Assert.False(menu.readyToSwim!.ActiveSelf);
            Assert.False(game.State.shouldShowHideMainMenu);
            Assert.Contains("tutorialStarted", MenuGame.SdkKinds());
            Assert.NotNull(game.Controller.playerController!.GameObject.GetComponentInChildren<PG_Player>());
        }
    }

    [Fact]
    public void InBounceModePlayShowsTheReadyButtonAndHidesTheTurnsCount()
    {
        using var game = new MenuGame();
        // Set after the menu has loaded and before the tap, so Play has to read the mode when it
        // is tapped.
        game.State.noBounce = false;

        game.TapTagged("Play");

        var menu = game.Menu;
        Assert.True(menu.tutorial!.ActiveSelf);
        Assert.True(menu.readyToSwim!.ActiveSelf);
        Assert.False(menu.turnsText!.GameObject.ActiveSelf);
        Assert.Equal("Stay Away from the Reefs", menu.tutorialText2!.Text);
        Assert.DoesNotContain("tutorialStarted", MenuGame.SdkKinds());
    }

    [Fact]
    public void TheFeedbackMailEscapesItsSubjectAndBodyForAMailLink()
    {
        using var game = new MenuGame();
        // A static setting, which must be in place before the tap builds the link.
        PG_MenuSettings.SupportEmail = "help@brinefin.example";

        game.TapTagged("NoAds");

        var link = Assert.Single(Application.OpenedUrls);
        Assert.StartsWith("mailto:help@brinefin.example?subject=FEEDBACK%2FSUGGESTION&body=", link);
        // The 6 skips "&body=" itself, leaving only the escaped text.
        var body = link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.StartsWith("%0A%0A%0A%0A________%0A%0APlease%20Do%20Not%20Modify%20This%0A%0AModel%3A%20", body);
        // A mail link needs %20 for a space. With form encoding the mail program could show a plus
        // sign between the words.
        Assert.DoesNotContain(' ', body);
        Assert.DoesNotContain('+', body);
        // Unescaped, the body splits at blank lines into "", "", "________", "Please Do Not Modify
        // This" and the model line, hence index 4. The four leading newlines make the two empty
        // pieces.
        Assert.Equal("Model: " + Application.DeviceModel, Uri.UnescapeDataString(body).Split("\n\n")[4]);
    }

    /// <summary>
    /// A real plus becomes %2B so that it can't be taken for a space, and &amp; becomes %26 because
    /// a bare one would end the body field of the link.
    /// </summary>
    [Theory]
    [InlineData("a b+c&d", "a%20b%2Bc%26d")]
    [InlineData("FEEDBACK/SUGGESTION", "FEEDBACK%2FSUGGESTION")]
    [InlineData("line\nnext", "line%0Anext")]
    public void EscapingLeavesNoPlusForASpace(string text, string escaped) => Assert.Equal(escaped, PG_MainMenu.MyEscapeURL(text));

    /// <summary>
    /// Each flag is set alone, so each must be enough to block touches by itself.
    /// </summary>
    [Theory]
    [InlineData(nameof(PG_GameState.showingShopScreen))]
    [InlineData(nameof(PG_GameState.zintraOpened))]
    [InlineData(nameof(PG_GameState.showingLeaderboardSelection))]
    [InlineData(nameof(PG_GameState.showingLeaderboardScreen))]
    [InlineData(nameof(PG_GameState.showingTelcoLeaderboard))]
    public void TouchesAreIgnoredWhileSomethingIsOpenOverTheMenu(string flag)
    {
        using var game = new MenuGame();
        // GetField finds public fields only. If a flag became a property this would give null and
        // the test would stop here with an exception.
        typeof(PG_GameState).GetField(flag)!.SetValue(game.State, true);

        game.TapTagged("Play");
        game.TapTagged("Sound");
        // Had Play been accepted, these frames would give the menu time to leave and the game time
        // to start.
        game.Host.Step(60);

        Assert.True(game.State.gameSoundEnabled);
        Assert.True(game.Menu.mainMenu!.ActiveSelf);
        Assert.False(game.State.gameStarted);
    }

    [Fact]
    public void APopupOpeningOverTheMenuHoldsItsTouchesUntilItCloses()
    {
        using var game = new MenuGame();

        // Calls the popup callbacks directly, in the place of the SDK. Only the tap after closing
        // may count: if both counted, the sound would be off and on again, and the last state
        // check would fail.
        game.Menu.ZintraPopupOpened();
        game.TapTagged("Sound");
        Assert.True(game.State.gameSoundEnabled);
        game.Menu.ZintraPopupClosed();
        game.TapTagged("Sound");

        Assert.False(game.State.gameSoundEnabled);
        Assert.True(Log.Contains("ZintraPopupOpened") && Log.Contains("ZintraPopupClosed"));
    }

    [Fact]
    public void AGameSceneOpenedWithoutTheSdkObjectGoesToTheLoadingScene()
    {
        using var game = new MenuGame();
        // Registered before the reload, so the switch can find the loading scene by its name.
        LoadingScene.Register();
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 0);

        game.State.ReloadGameScene();
        game.Host.Step(3);

        Assert.Equal(LoadingScene.Name, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheSdkShareFunctionCopiesTheRulesMessageAndSharesItOnceLoggedIn()
    {
        using var game = new MenuGame();
        var social = new LocalSocialNetwork();
        // Replaced after the game is built and before the share, so the menu's request reaches
        // this instance and the test can answer it.
        OutsideServices.SocialNetwork = social;
        var message = new Dictionary<string, object?>
        {
            ["link"] = "https://example.invalid/cause",
            ["linkName"] = "Clean seas",
            ["linkCaption"] = "I gave points",
            ["linkDescription"] = "Join in",
            ["reference"] = "cause-7",
        };

        game.Menu.shareFun(new Dictionary<string, object?> { ["shareMsg"] = message });
        Assert.True(social.IsAsking);
        // Answers the log-in question. Until then the share is only waiting, and nothing has been
        // posted.
        social.Confirm();

        var post = Assert.Single(social.Shares);
        Assert.Equal(("https://example.invalid/cause", "Clean seas", "cause-7"), (post.Link, post.LinkName, post.Reference));
        var kinds = MenuGame.SdkKinds();
        Assert.True(kinds.IndexOf("shareClicked") < kinds.IndexOf("shared"));
        // Single also fails if the share was reported twice.
        Assert.Equal("cause-7", MenuGame.SdkEvents().Single(e => (string)e["kind"]! == "shared")["reference"]);
        Assert.True(Log.Contains("Share Main Menu"));
    }

    [Fact]
    public void IdleMenuFramesAllocateNothing()
    {
        using var game = new MenuGame();
        ZintraEngine.instance.bootstrapStatus(ZintraContext.StatusReady);
        // Lets one-time costs, such as compiling methods on first use, fall before the
        // measurement.
        game.Host.Step(120);

        // Counts this thread's allocations only, so background work can't disturb the figure. The
        // difference is taken before the assert, whose own allocations would otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
