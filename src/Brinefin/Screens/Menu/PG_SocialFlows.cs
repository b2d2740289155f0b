/*
 * Carries a button press through a chain of asynchronous log-in steps. Facebook and Leaderboards
 * record which button was pressed in the shared PG_GameState, then go through initialisation,
 * log-in, GameSparksLogin and GameSparksIntegration to the backend's answer, and the later steps
 * read those flags to decide whether to post a share or load the leaderboard. The SDK's Share
 * takes its own route through LoginFacebookForZintra to PostOnFB and clears both flags. The
 * game-services and telco leaderboards use a separate sign-in whose user name is saved. The owning
 * screen must set the callback properties, since an unset one is skipped.
 */
using Brinefin.Services;
using Brinefin.State;
using Engine.Logging;
using ZintraSDK;

namespace Brinefin.Screens.Menu;

/// <summary>
/// The social-network, game-backend and game-services steps a menu screen offers: sharing to the feed,
/// logging in before the social leaderboard, the game-services leaderboard, the telco leaderboard's
/// sign-in, and the SDK's "share" function. The screen supplies its log prefix, its share texts and the
/// leaderboard screens the steps open. Every step answers through callbacks, so nothing waits.
/// </summary>
public sealed class PG_SocialFlows
{
    public static readonly string[] ReadPermissions = ["public_profile", "email"];
    public const string ShareFunctionName = "share";
    public const string GoogleLeaderboardScreen = "Leaderboard Google Games";

    private readonly string _prefix;
    private readonly string _shareLogLine;
    /// <summary>
    /// Called anew for each post, so the share carries the settings as they are at that moment.
    /// </summary>
    private readonly Func<SocialFeedPost> _buildShare;
    private readonly Action _facebookLogin;
    private readonly Action<SocialResult> _gameSparksLogin;
    private readonly Action<SocialResult> _loginFacebookForZintra;
    private readonly Action<GameBackendResult> _socialConnected;
    private readonly Action<GameBackendResult> _socialReconnected;
    private readonly Action<SocialResult> _ignoreShare;
    private readonly Action<SocialResult> _sharedFromZintra;

    /// <param name="prefix">The screen's name at the start of its log lines ("PG_MainMenu").</param>
    /// <param name="shareLogLine">What the SDK's share function logs when the rules call it.</param>
    /// <param name="buildShare">The feed share the screen's own share button posts.</param>
    public PG_SocialFlows(string prefix, string shareLogLine, Func<SocialFeedPost> buildShare)
    {
        _prefix = prefix;
        _shareLogLine = shareLogLine;
        _buildShare = buildShare;
        _facebookLogin = FacebookLogin;
        _gameSparksLogin = GameSparksLogin;
        _loginFacebookForZintra = LoginFacebookForZintra;
        // The two handlers differ only in whether the answer may load the leaderboard: a first
        // connection may, while a reconnection just records success or failure because
        // Leaderboards has already asked for the list.
        _socialConnected = result => SocialConnectAnswered(result, loadLeaderboard: true);
        _socialReconnected = result => SocialConnectAnswered(result, loadLeaderboard: false);
        // The outcome of the screen's own share is dropped; only shares requested by the SDK are
        // reported back.
        _ignoreShare = _ => { };
        _sharedFromZintra = SharedFromZintra;
        ShareFunction = Share;
    }

    /// <summary>Shows the leaderboard selection again (a log-in was cancelled or gave no token).</summary>
    public Action? ShowLeaderboardSelection { get; set; }

    /// <summary>Shows the social leaderboard panel with its loading indicator.</summary>
    public Action? ShowLeaderboardLoading { get; set; }

    /// <summary>Fetches and lists the social leaderboard.</summary>
    public Action? LoadSocialLeaderboard { get; set; }

    /// <summary>Opens the telco leaderboard.</summary>
    public Action? ActivateTelcoLeaderboard { get; set; }

    /// <summary>Whether a failed game-services sign-in is logged with the platform's reason (the main menu's line) or without.</summary>
    public bool LogsSignInFailureReason { get; init; } = true;

    /// <summary>The function registered with the SDK under "share".</summary>
    public Action<Dictionary<string, object?>> ShareFunction { get; }

    private static PG_GameState State => PG_GameState.GetInstance;
    private static ISocialNetwork Social => OutsideServices.SocialNetwork;

    /// <summary>The screen's share button: logs in first when needed, then posts the screen's share.</summary>
    public void Facebook()
    {
        var state = State;
        // The two flags are set as a pair so that one button is remembered at a time;
        // GameSparksIntegration reads them once the log-in has answered.
        state.facebookPressed = true;
        state.leaderboardPressed = false;
        if (!state.isFBInitCalled)
        {
            // Marked before the call, not in its callback, so a second tap during initialisation
            // does not initialise again. Leaderboards and Share test the same flag, so whichever
            // comes first does the work. Once initialised, the flow continues in FacebookLogin.
            state.isFBInitCalled = true;
            Social.Initialize(_facebookLogin);
            return;
        }
        if (!Social.IsLoggedIn)
        {
            FacebookLogin();
            return;
        }
        PostScreenShare();
    }

    /// <summary>The social leaderboard: logs in first when needed, then shows and loads it.</summary>
    public void Leaderboards()
    {
        var state = State;
        state.facebookPressed = false;
        state.leaderboardPressed = true;
        if (!state.isFBInitCalled)
        {
            Log.Info(_prefix + ": Facebook Init Early Out");
            state.isFBInitCalled = true;
            Social.Initialize(_facebookLogin);
            return;
        }
        if (!Social.IsLoggedIn)
        {
            FacebookLogin();
            return;
        }
        // Already logged in: the panel with its loading indicator comes first, then the fetch that
        // fills it.
        ShowLeaderboardLoading?.Invoke();
        LoadSocialLeaderboard?.Invoke();
        // Retries the backend only after an earlier connection failed and when there is a network.
        // The retry updates gameSparkFailed and does not load the list a second time.
        if (state.HasConnection() && state.gameSparkFailed)
        {
            Log.Info(_prefix + ": GameSpark Failed - reconnecting");
            ReConnectGameSparkAndLeaderboard();
        }
    }

    public void LeaderboardsGoogle()
    {
        var services = OutsideServices.GameServices;
        if (services.IsAuthenticated)
        {
            OpenGoogleLeaderboard();
            return;
        }
        // A failed sign-in ends with a log line. On success the user name is saved before the
        // leaderboard opens, and LoadTelcoLeaderboard can later use that name to skip its own
        // sign-in.
        services.Authenticate((success, reason) =>
        {
            if (!success)
            {
                LogSignInFailure(reason);
                return;
            }
            Log.Info("Successfully logged in google play games.");
            PG_Events.Manager?.ConnectedToGoogleGames();
            State.SaveUserName(OutsideServices.GameServices.UserName);
            OpenGoogleLeaderboard();
        });
    }

    public void LoadTelcoLeaderboard()
    {
        // A stored, non-empty user name is enough to open this leaderboard, whether or not the
        // player is signed in at the moment. Otherwise the sign-in supplies the name first.
        if (State.GetUserName().Length > 0)
        {
            ActivateTelcoLeaderboard?.Invoke();
            return;
        }
        OutsideServices.GameServices.Authenticate((success, reason) =>
        {
            if (!success)
            {
                LogSignInFailure(reason);
                return;
            }
            PG_Events.Manager?.ConnectedToGoogleGames();
            State.SaveUserName(OutsideServices.GameServices.UserName);
            ActivateTelcoLeaderboard?.Invoke();
        });
    }

    /// <summary>
    /// Shared log-in step for the share button and the social leaderboard, called directly or as
    /// the initialisation callback. Its answer goes to GameSparksLogin.
    /// </summary>
    public void FacebookLogin()
    {
        Log.Info(_prefix + ": Connecting to Facebook");
        Social.LogIn(ReadPermissions, _gameSparksLogin);
    }

    public void GameSparksLogin(SocialResult result)
    {
        Log.Info(_prefix + ": GS Login returned: " + Describe(result));
        if (result.Cancelled)
        {
            ShowLeaderboardSelection?.Invoke();
        }
        else if (Social.AccessToken == null)
        {
            Log.Info("No access token yet...");
            Social.RefreshAccessToken(refreshed =>
            {
                Log.Info("Refresh current access token completed");
                if (!Social.IsLoggedIn)
                {
                    Log.Info("Still no joy!: " + Describe(refreshed));
                    ShowLeaderboardSelection?.Invoke();
                }
            });
        }
        Log.Info("Progressing to GameSparksIntegration");
        // Called whatever the result was. GameSparksIntegration checks the log-in and token
        // itself, so an answer that left no token goes no further there.
        GameSparksIntegration();
    }

    public void GameSparksIntegration()
    {
        Log.Info(_prefix + ": GameSparksIntegration");
        var token = Social.AccessToken;
        // Needs both a log-in and a token, since the backend connection is made with the token.
        // Without them the pressed flags stay as they are.
        if (!Social.IsLoggedIn || token == null)
        {
            return;
        }

        PG_Events.Manager?.ConnectedToFacebook();
        var state = State;
        // The flag is only read here; SocialConnectAnswered still needs it to know that the list
        // should be loaded, and clears it then.
        if (state.leaderboardPressed)
        {
            Log.Info(_prefix + ": Activating leaderboardScripts");
            ShowLeaderboardLoading?.Invoke();
        }
        OutsideServices.GameBackend.SocialConnect(token, _socialConnected);
        // Cleared before posting, so a later log-in that passes through here does not post the
        // same share again. The post does not wait for the backend's answer.
        if (state.facebookPressed)
        {
            Log.Info(_prefix + ": GameSparksIntegration....forcing Facebook share?");
            state.facebookPressed = false;
            PostScreenShare();
        }
    }

    public void ReConnectGameSparkAndLeaderboard()
    {
        Log.Info(_prefix + ": Reconnecting to GameSparks");
        var token = Social.AccessToken;
        if (Social.IsLoggedIn && token != null)
        {
            OutsideServices.GameBackend.SocialConnect(token, _socialReconnected);
        }
    }

    /// <summary>The SDK's share function: copies the rules' share message and posts it, logging in first when needed.</summary>
    public void Share(Dictionary<string, object?> parameters)
    {
        Log.Info(_shareLogLine);
        var post = PG_GameState.myPost;
        // A missing "shareMsg", or one that is not a string-keyed dictionary, leaves the stored
        // message untouched, and the share goes ahead with what is there.
        if (parameters.TryGetValue("shareMsg", out var message) && message is IDictionary<string, object?> shareMsg)
        {
            // Each field falls back to its present value. A message holding only "link" replaces
            // the link and keeps the other seven fields from before.
            post.link = Field(shareMsg, "link", post.link);
            post.linkName = Field(shareMsg, "linkName", post.linkName);
            post.linkCaption = Field(shareMsg, "linkCaption", post.linkCaption);
            post.linkDescription = Field(shareMsg, "linkDescription", post.linkDescription);
            post.picture = Field(shareMsg, "picture", post.picture);
            post.actionName = Field(shareMsg, "actionName", post.actionName);
            post.actionLink = Field(shareMsg, "actionLink", post.actionLink);
            post.reference = Field(shareMsg, "reference", post.reference);
        }
        var state = State;
        // Dropping both flags means a screen log-in still under way will no longer post the
        // screen's share or load the leaderboard when it answers.
        state.leaderboardPressed = false;
        state.facebookPressed = false;
        if (!state.isFBInitCalled)
        {
            state.isFBInitCalled = true;
            // After initialisation this path goes straight to the log-in, whose answer returns
            // through LoginFacebookForZintra.
            Social.Initialize(() => Social.LogIn(ReadPermissions, _loginFacebookForZintra));
        }
        else if (Social.IsLoggedIn)
        {
            PostOnFB();
        }
        else
        {
            Social.LogIn(ReadPermissions, _loginFacebookForZintra);
        }
    }

    public void LoginFacebookForZintra(SocialResult result)
    {
        var token = Social.AccessToken;
        if (!Social.IsLoggedIn || token == null)
        {
            return;
        }

        // The backend's answer is ignored here, so gameSparkFailed keeps its value and the post
        // goes out without waiting.
        OutsideServices.GameBackend.SocialConnect(token, _ => { });
        PostOnFB();
    }

    /// <summary>
    /// Posts the SDK's share message. "shareClicked" goes to the SDK before the post starts, so the rules
    /// always hear of the click before they hear that the share went through.
    /// </summary>
    public void PostOnFB()
    {
        var post = PG_GameState.myPost;
        SendToSdk("shareClicked", post.reference, null);
        Social.ShareFeed(new SocialFeedPost(post.link, post.linkName, post.linkCaption, post.linkDescription, post.picture, post.reference),
            _sharedFromZintra);
    }

    private void SharedFromZintra(SocialResult result)
    {
        // A cancelled or failed share sends nothing more, so the SDK has then heard "shareClicked"
        // without a following "shared".
        if (!result.Succeeded)
        {
            return;
        }

        SendToSdk("shared", PG_GameState.myPost.reference, new Dictionary<string, object?>(result.Data));
    }

    private void PostScreenShare() => Social.ShareFeed(_buildShare(), _ignoreShare);

    private void LogSignInFailure(string? reason) => Log.Info(LogsSignInFailureReason
        ? "Some error occurred authenticating google play games: " + reason
        : "Some error occurred authenticating google play games.");

    private void OpenGoogleLeaderboard()
    {
        PG_Events.Manager?.VisitedScreen(GoogleLeaderboardScreen);
        OutsideServices.GameServices.ShowLeaderboard(PG_GameSettings.LeaderboardId);
    }

    /// <summary>
    /// Common end of both backend connections. An error sets gameSparkFailed, which makes the next
    /// logged-in Leaderboards call reconnect; a success clears it.
    /// </summary>
    private void SocialConnectAnswered(GameBackendResult result, bool loadLeaderboard)
    {
        var state = State;
        if (result.HasErrors)
        {
            Log.Info("Something failed when connecting with Facebook " + result.Error);
            state.gameSparkFailed = true;
        }
        else
        {
            Log.Info("GameSparks Facebook Login Successful");
            state.gameSparkFailed = false;
        }
        // The list is loaded after an error as well as after a success. The flag is cleared first,
        // so another answer cannot load it again for the same press.
        if (loadLeaderboard && state.leaderboardPressed)
        {
            state.leaderboardPressed = false;
            LoadSocialLeaderboard?.Invoke();
        }
    }

    private static void SendToSdk(string kind, string reference, Dictionary<string, object?>? result)
    {
        var dict = new Dictionary<string, object?> { ["kind"] = kind };
        // The "result" key is left out rather than sent as null: a click carries just "kind" and
        // "reference", while a completed share adds the network's data.
        if (result != null)
        {
            dict["result"] = result;
        }

        dict["reference"] = reference;
        ZintraEngine.instance.sendEvent(new ZintraEvent { dict = dict }, null);
    }

    /// <summary>
    /// A missing key or null value keeps the current text, but an empty string replaces it. Other
    /// types are converted with the invariant culture, so 1.5 becomes "1.5" whatever the device's
    /// language.
    /// </summary>
    private static string Field(IDictionary<string, object?> source, string key, string current) =>
        source.TryGetValue(key, out var value) && value != null ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? current : current;

    private static string Describe(SocialResult result) =>
        result.Succeeded ? "logged in" : result.Cancelled ? "cancelled" : "failed: " + result.Error;
}
