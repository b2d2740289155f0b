namespace ZintraSDK;

/// <summary>What the user manager tells its delegate: user events, user-changed notices, and the question for a new user's settings.</summary>
internal sealed class UserNotices
{
    public UserManagerDelegate? Delegate { get; set; }

    public void SendEvent(string? status, Dictionary<string, object?> content) =>
        Delegate?.sendEvent(new UserEvent(status, content), null);

    public void CurrentUserChanged() => Delegate?.currentUserChanged();

    /// <summary>What the delegate's <c>getUserSettings</c> answers; null without a delegate or when it throws.</summary>
    public Dictionary<string, object?>? AskForSettings()
    {
        if (Delegate is null)
        {
            return null;
        }

        try
        {
            return Delegate.getUserSettings();
        }
        catch (Exception exception)
        {
            // The game's code failed; the user still starts.
            Logger.logException("ClientException", exception, new Dictionary<string, object?> { ["reason"] = "delegate's getUserSettings threw exception" });
            return null;
        }
    }
}
