namespace ZintraSDK;

/// <summary>An event raised by the user manager; "kind" in its dictionary says what happened.</summary>
public class UserEvent : ZintraEvent
{
    public const string LoggedIn = "loggedIn";
    public const string LoginFailed = "loginFailed";

    /// <summary>"loggedIn", "loginFailed", or null for a log-out.</summary>
    public string? status;

    public UserEvent()
    {
    }

    public UserEvent(string? status, Dictionary<string, object?> d)
        : base(d)
    {
        this.status = status;
    }
}
