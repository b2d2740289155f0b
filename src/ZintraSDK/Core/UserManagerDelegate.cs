namespace ZintraSDK;

/// <summary>What the user manager calls on the facade.</summary>
public interface UserManagerDelegate
{
    /// <summary>Settings the game wants attached to a new user, or null.</summary>
    Dictionary<string, object?>? getUserSettings();

    void currentUserChanged();

    /// <summary>Not used by the user manager, which always passes a callback slot.</summary>
    void sendEvent(ZintraEvent evt);

    string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback);
}
