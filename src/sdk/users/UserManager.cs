namespace ZintraSDK;

/// <summary>
/// Keeps the SDK's one current user: who it is, how it authenticates, whether it is logged in, and the
/// per-user data that rules and popups read (points, supported causes, settings, experiment groups).
/// The record persists in the SDK preferences store; outcomes go to the caller's callback and, as user
/// events, through the delegate into the event processor. Main thread only.
/// </summary>
public sealed partial class UserManager : EngineComponentBase, IZintraUserManager
{
    public const string ComponentName = "UserManager";

    /// <summary>The stored record's format version.</summary>
    public const string currentVersion = "0.9.5";

    /// <summary>The credentials that last authenticated in this run.</summary>
    public Credentials? currentCredentials { get; private set; }

    /// <summary>The current record; <see cref="reset"/> replaces it with a fresh one.</summary>
    public UserStatus storedUser { get; private set; } = new();

    /// <summary>Receives user-changed notices and user events; supplies extra settings for a new user.</summary>
    public UserManagerDelegate? userManagerDelegate { get; private set; }

    /// <summary>What the delegate's <c>getUserSettings</c> answered at start.</summary>
    public Dictionary<string, object?>? additionalUserInfo { get; private set; }

    public UserManager()
        : base(ComponentName)
    {
    }

    public UserStatus getUserStatus() => storedUser;

    public string getUserStatusAsJson() => storedUser.toJson();

    public Credentials? getCred() => storedUser.userCredentials;

    public void addKp(int kp)
    {
        Logger.debug("UserManager.addKp " + kp);
        storedUser.kps += kp;
    }

    public void addKpInGame(int kp)
    {
        Logger.debug("UserManager.addKp " + kp);
        storedUser.kpsInGame += kp;
    }

    /// <summary>Deletes the stored record, forgets the current credentials and starts a fresh empty record.</summary>
    public void reset()
    {
        resetStored();
        currentCredentials = null;
        storedUser = new UserStatus();
    }

    private static string? AppId => ZintraContext.ZintraAppId;

    private void SendUserEvent(string? status, Dictionary<string, object?> content) =>
        userManagerDelegate?.sendEvent(new UserEvent(status, content), null);

    private void NotifyUserChanged() => userManagerDelegate?.currentUserChanged();
}
