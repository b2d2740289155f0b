namespace Brinefin.Services;

/// <summary>The answer of a social-network operation.</summary>
public sealed record SocialResult(bool Succeeded, bool Cancelled, string? Error, IReadOnlyDictionary<string, object?> Data)
{
    public static SocialResult Failure(string error) =>
        new(false, false, error, new Dictionary<string, object?>());
}

/// <summary>A share post; the fields are what the social network's feed dialog takes.</summary>
public sealed record SocialFeedPost(
    string Link,
    string LinkName,
    string LinkCaption,
    string LinkDescription,
    string Picture,
    string Reference);

/// <summary>The social network: initialise, log in with permissions, share to the feed.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }

    /// <summary>The current access token, or null when not logged in.</summary>
    string? AccessToken { get; }

    /// <summary>The logged-in player's id on the network, which its picture address names; null when unknown.</summary>
    string? UserId => null;

    void Initialize(Action done);
    void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> done);
    void ShareFeed(SocialFeedPost post, Action<SocialResult> done);

    /// <summary>Asks for a fresh access token for the current log-in; answers with the state it ends in.</summary>
    void RefreshAccessToken(Action<SocialResult> done) =>
        done(IsLoggedIn ? new SocialResult(true, false, null, new Dictionary<string, object?>()) : SocialResult.Failure("not logged in"));
}
