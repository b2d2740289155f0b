using System.Globalization;
using System.Numerics;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// The desktop's social network: one local profile. Logging in asks the player on a full-screen panel
/// and succeeds only when they confirm; the access token is a fresh random value per log-in and is
/// never logged. Feed shares are recorded (here and in the log) rather than posted anywhere.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetwork
{
    public const string DefaultProfileName = "Local Player";
    public const string ProfileId = "local-player";
    public const string PanelName = "SocialLogIn";
    public const string ConfirmButtonName = "SocialConfirm";
    public const string CancelButtonName = "SocialCancel";
    public const string NotLoggedIn = "not logged in";

    private readonly List<SocialFeedPost> _shares = new();
    private ServicePanel? _panel;
    private Action<SocialResult>? _pendingLogIn;

    public string ProfileName { get; set; } = DefaultProfileName;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => AccessToken != null;

    public string? AccessToken { get; private set; }

    public string? UserId => IsLoggedIn ? ProfileId : null;

    /// <summary>The shares posted so far, oldest first.</summary>
    public IReadOnlyList<SocialFeedPost> Shares => _shares;

    /// <summary>True while the log-in panel waits for the player.</summary>
    public bool IsAsking => _pendingLogIn != null;

    public void Initialize(Action done)
    {
        IsInitialized = true;
        done();
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> done)
    {
        if (IsLoggedIn)
        {
            done(Success());
            return;
        }
        if (IsAsking)
        {
            // One question at a time: a second request while the panel is up is turned down.
            done(SocialResult.Failure("a log-in is already waiting for the player"));
            return;
        }
        _pendingLogIn = done;
        _panel = ServicePanel.Open(PanelName);
        _panel.Card(new Vector2(0f, 20f), new Vector2(460f, 460f));
        _panel.Title(new Vector2(0f, 190f), new Vector2(420f, 56f), "Social log-in", 40f);
        _panel.Text("Question", new Vector2(0f, 110f), new Vector2(400f, 90f), "Log in as " + ProfileName + "?", 28f);
        _panel.Text("Permissions", new Vector2(0f, 40f), new Vector2(400f, 50f), "Shares: " + string.Join(", ", permissions), 20f, quiet: true);
        _panel.Button(ConfirmButtonName, new Vector2(0f, -50f), new Vector2(300f, 80f), "Log in", primary: true, Confirm);
        _panel.Button(CancelButtonName, new Vector2(0f, -140f), new Vector2(240f, 64f), "Not now", primary: false, Cancel);
    }

    public void ShareFeed(SocialFeedPost post, Action<SocialResult> done)
    {
        if (!IsLoggedIn)
        {
            Log.Info("Social share of " + post.Link + ": " + NotLoggedIn);
            done(SocialResult.Failure(NotLoggedIn));
            return;
        }
        _shares.Add(post);
        var postId = ProfileId + "_" + _shares.Count.ToString(CultureInfo.InvariantCulture);
        Log.Info("Social share " + postId + ": " + post.LinkName + " | " + post.LinkCaption + " | " + post.LinkDescription
            + " | " + post.Link + (post.Reference.Length > 0 ? " | reference " + post.Reference : ""));
        done(new SocialResult(true, false, null, new Dictionary<string, object?> { ["postId"] = postId }));
    }

    /// <summary>The player's answer on the panel; also what a test or automation presses.</summary>
    public void Confirm()
    {
        var done = TakePending();
        if (done == null)
        {
            return;
        }
        AccessToken = Guid.NewGuid().ToString("N");
        Log.Info("Social log-in confirmed as " + ProfileName);
        done(Success());
    }

    public void Cancel()
    {
        var done = TakePending();
        if (done == null)
        {
            return;
        }
        Log.Info("Social log-in cancelled");
        done(new SocialResult(false, true, null, new Dictionary<string, object?>()));
    }

    private Action<SocialResult>? TakePending()
    {
        var done = _pendingLogIn;
        _pendingLogIn = null;
        _panel?.Close();
        _panel = null;
        return done;
    }

    private SocialResult Success() => new(true, false, null, new Dictionary<string, object?>
    {
        ["userId"] = ProfileId,
        ["name"] = ProfileName,
    });
}
