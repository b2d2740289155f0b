namespace ZintraSDK;

/// <summary>
/// Keeps the SDK's one current user: who it is, how it authenticates, whether it is logged in, and the
/// per-user data that rules and popups read (points, supported causes, settings, experiment groups).
/// The record persists in the SDK preferences store; outcomes go to the caller's callback and, as user
/// events, through the delegate into the event processor. Main thread only.
/// </summary>
public sealed class UserManager : EngineComponentBase, IZintraUserManager
{
    public const string ComponentName = "UserManager";

    /// <summary>The stored record's format version.</summary>
    public const string currentVersion = "0.9.5";

    public const string VersionKey = "zintra_version";
    public const string RecordKey = "zintra_dict";

    /// <summary>The reason when a stored log-in is asked for without stored credentials.</summary>
    public const string NoCredentials = "No stored credentials";

    public const string AnonymousAuthority = "zintra";

    /// <summary>External identities of this authority are remembered but never become the current credentials.</summary>
    public const string FacebookAuthority = "facebook";

    /// <summary>The source of an experiment group chosen on the device.</summary>
    public const string ClientSource = "client";

    private readonly StoredUserRecord record = new();
    private readonly UserNotices notices = new();
    private readonly UserRecordRebuild rebuild;
    private readonly UserLogin login;
    private readonly UserAccounts accounts;
    private readonly UserSettingsSync settings;
    private readonly UserExperimentGroups experiments;
    private readonly UserSupportedCauses causes;

    public UserManager()
        : base(ComponentName)
    {
        rebuild = new UserRecordRebuild(record);
        login = new UserLogin(record, notices, rebuild, componentReady);
        accounts = new UserAccounts(record, login, rebuild, notices);
        settings = new UserSettingsSync(record);
        experiments = new UserExperimentGroups(record);
        causes = new UserSupportedCauses(record);
    }

    /// <summary>The credentials that last authenticated in this run.</summary>
    public Credentials? currentCredentials => login.CurrentCredentials;

    /// <summary>The current record; <see cref="reset"/> replaces it with a fresh one.</summary>
    public UserStatus storedUser => record.Current;

    /// <summary>Receives user-changed notices and user events; supplies extra settings for a new user.</summary>
    public UserManagerDelegate? userManagerDelegate => notices.Delegate;

    /// <summary>What the delegate's <c>getUserSettings</c> answered at start.</summary>
    public Dictionary<string, object?>? additionalUserInfo => login.AdditionalUserInfo;

    public UserStatus getUserStatus() => record.Current;

    public string getUserStatusAsJson() => record.Current.toJson();

    public Credentials? getCred() => record.Current.userCredentials;

    public void addKp(int kp)
    {
        Logger.debug("UserManager.addKp " + kp);
        record.Current.kps += kp;
    }

    public void addKpInGame(int kp)
    {
        Logger.debug("UserManager.addKp " + kp);
        record.Current.kpsInGame += kp;
    }

    /// <summary>Deletes the stored record, forgets the current credentials and starts a fresh empty record.</summary>
    public void reset()
    {
        record.Delete();
        login.ForgetCredentials();
        record.StartFresh();
    }

    // The stored record.
    public void resetStored() => record.Delete();

    /// <inheritdoc cref="StoredUserRecord.Read"/>
    public void readStored() => record.Read();

    public void writeStored() => record.Write();

    // Log-in.

    /// <inheritdoc cref="UserLogin.Start"/>
    public void init(UserManagerDelegate? umd, Action<Dictionary<string, object?>> cb) => login.Start(umd, cb);

    public void postAnonymousUser(Dictionary<string, object?>? moreInfo, Action<Dictionary<string, object?>> cb) =>
        login.PostAnonymousUser(moreInfo, cb);

    public void loginStored(Action<Dictionary<string, object?>> cb) => login.LoginStored(cb);

    /// <inheritdoc cref="UserLogin.Succeeded"/>
    public void successfulAuthentication(Credentials creds) => login.Succeeded(creds);

    public void failedAuthentication() => login.Failed();

    /// <inheritdoc cref="UserRecordRebuild.Refresh"/>
    public void updateUser(Action<Dictionary<string, object?>>? cb) => rebuild.Refresh(cb);

    public void updateStoredFromDatabase(Database database, string userId) => rebuild.FromDatabase(database, userId);

    // Accounts.
    public void loginUserWithEmailAndPassword(string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        accounts.LoginWithEmailAndPassword(email, password, requestId, cb);

    public void logout(string? requestId) => accounts.Logout(requestId);

    public void registerUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        accounts.Register(userName, email, password, requestId, cb);

    public void postUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        accounts.PostUser(userName, email, password, requestId, cb);

    public void setUserName(string? userName, Action<object?>? cb) => accounts.Rename(userName, cb);

    public void addEmailAndPassword(string? email, string? password, bool requireExisting, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        accounts.AddEmailAndPassword(email, password, requireExisting, requestId, cb);

    public void addOauthIdentity(string? identity, string? authority, string? oauthApp, string? secret, string? requestId, Action<object?>? cb) =>
        accounts.AddOauthIdentity(identity, authority, oauthApp, secret, requestId, cb);

    // Settings, experiments, causes.
    public void setUserSetting(string key, object? value, Action<object?>? cb) => settings.Set(key, value, cb);

    public void updateUserSettings(Action<object?>? cb) => settings.Update(cb);

    public string? getExpGroup(string expId) => experiments.Group(expId)?.GetValueOrDefault("egId") as string;

    public Dictionary<string, object?>? getExpGroupData(string expId) => experiments.Group(expId);

    public string? getExpGroupByName(string expName) => experiments.GroupNameByExperimentName(expName);

    public void setExpGroup(string expId, string egId) => experiments.Choose(expId, egId);

    public void syncExpGroups(Action<object?>? cb) => experiments.Sync(cb);

    public void updateUserSupport(Action<object?>? cb) => causes.Update(cb);
}
