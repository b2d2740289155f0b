namespace ZintraSDK;

/// <summary>How the SDK tells a game screen or the test automation what happens: readiness, popups, events.</summary>
public interface ZintraSDKDelegate
{
    void ZintraReady();

    void ZintraPopupOpened();

    void ZintraPopupClosed();

    void EventReceived(ZintraEvent evt);

    /// <summary>True when the delegate shows the message itself instead of the SDK's popup.</summary>
    bool MessageReceived(ZintraEvent evt);

    /// <summary>Settings the game wants attached to a new user, or null.</summary>
    Dictionary<string, object?>? GetUserSettings();
}
