namespace ZintraSDK;

// What the SDK's components call on the user manager, the local database and the start-up sequence.
// The context holds these as interfaces so that the event processor, the server client and the rule host
// work before, and unchanged after, those components are built.

/// <summary>The current user as the event processor, the server client and the rule host see it.</summary>
public interface IZintraUserManager
{
    /// <summary>The current record (the live object).</summary>
    UserStatus getUserStatus();

    /// <summary>The current record's credentials, or null.</summary>
    Credentials? getCred();

    // What the local database and the built-in event handlers call.

    /// <summary>Adds to the Zint point counter.</summary>
    void addKp(int kp);

    /// <summary>Adds to the in-game point counter.</summary>
    void addKpInGame(int kp);

    /// <summary>Sets one setting of the SDK's game locally and on the backend; <paramref name="cb"/>(null) once the backend answered.</summary>
    void setUserSetting(string key, object? value, Action<object?>? cb);

    /// <summary>Rebuilds the supported causes from the backend; <paramref name="cb"/>(null).</summary>
    void updateUserSupport(Action<object?>? cb);

    void loginUserWithEmailAndPassword(string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb);

    void addEmailAndPassword(string? email, string? password, bool requireExisting, string? requestId, Action<Dictionary<string, object?>>? cb);

    void registerUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb);

    void logout(string? requestId);
}

/// <summary>The local object database as the server client and the rule host use it.</summary>
public interface IZintraDatabase
{
    /// <summary>The row with that key, or null.</summary>
    Dictionary<string, object?>? getObject(string key);

    /// <summary>Applies one "dbdiff" operation {"op", "obj"} of a backend answer.</summary>
    void updateOp(Dictionary<string, object?> operation);

    /// <summary>Called every frame: sends the next queued change.</summary>
    void update();

    // What the user manager reads when it loads a user and rebuilds its record.

    /// <summary>Loads the user's rows from the backend; <paramref name="callback"/> receives {"status"}.</summary>
    void initFromServer(string userId, Action<Dictionary<string, object?>>? callback);

    /// <summary>The rows of the type whose field equals the value.</summary>
    List<Dictionary<string, object?>> getAll(string type, string field, object? value);

    /// <summary>The download address of an uploaded image, or null.</summary>
    string? getImage(string? uploadId);

    UserEng userEng { get; }

    ExpEng expEng { get; }

    CauseEng causeEng { get; }

    GameEng gameEng { get; }
}

/// <summary>The start-up sequence as the facade drives it.</summary>
public interface IZintraBootstrap
{
    void setDelegate(BootstrapDelegate bootstrapDelegate);

    /// <summary>Called every frame: runs at most one step.</summary>
    void update();
}
