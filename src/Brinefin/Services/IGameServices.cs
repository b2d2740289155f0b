namespace Brinefin.Services;

/// <summary>The game-services platform: sign-in, score reports and its own leaderboard view.</summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's name; empty when nobody is signed in.</summary>
    string UserName => "";

    /// <summary>Signs the player in; <paramref name="done"/> gets success and, on failure, a reason.</summary>
    void Authenticate(Action<bool, string?> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ShowLeaderboard(string leaderboardId);
}
