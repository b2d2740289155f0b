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
}

/// <summary>The start-up sequence as the facade drives it.</summary>
public interface IZintraBootstrap
{
    void setDelegate(BootstrapDelegate bootstrapDelegate);

    /// <summary>Called every frame: runs at most one step.</summary>
    void update();
}
