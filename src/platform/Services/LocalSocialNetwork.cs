namespace Engine;

/// <summary>
/// Stand-in social network for the desktop: it initialises, but log-ins and shares fail with a reason
/// and a log line, because no social network is reachable from here.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetwork
{
    public const string Unavailable = "social network not available on this desktop build";

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string? AccessToken => null;

    public void Initialize(Action done)
    {
        IsInitialized = true;
        done();
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> done)
    {
        Log.Info("Social log-in (" + string.Join(", ", permissions) + "): " + Unavailable);
        done(SocialResult.Failure(Unavailable));
    }

    public void ShareFeed(SocialFeedPost post, Action<SocialResult> done)
    {
        Log.Info("Social share of " + post.Link + ": " + Unavailable);
        done(SocialResult.Failure(Unavailable));
    }
}
