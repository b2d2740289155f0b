using System.Globalization;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// The desktop's game-services platform: a local player who is signed in on request; score reports are
/// recorded (here and in the log) and the leaderboard view is a log line with the best reported score.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string DefaultPlayerName = "Local Player";
    public const string NotSignedIn = "the local player is not signed in";

    private readonly List<(long Score, string LeaderboardId)> _reports = new();

    public string PlayerName { get; set; } = DefaultPlayerName;

    public bool IsAuthenticated { get; private set; }

    public string UserName => IsAuthenticated ? PlayerName : "";

    /// <summary>Scores reported so far, oldest first.</summary>
    public IReadOnlyList<(long Score, string LeaderboardId)> Reports => _reports;

    public void Authenticate(Action<bool, string?> done)
    {
        IsAuthenticated = true;
        Log.Info("Game services: signed in as " + PlayerName);
        done(true, null);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        var text = score.ToString(CultureInfo.InvariantCulture);
        if (!IsAuthenticated)
        {
            Log.Info("Game services score " + text + " for " + leaderboardId + ": " + NotSignedIn);
            done(false);
            return;
        }
        _reports.Add((score, leaderboardId));
        Log.Info("Game services score " + text + " reported to " + leaderboardId);
        done(true);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        long? best = null;
        foreach (var (score, board) in _reports)
        {
            if (board == leaderboardId && (best == null || score > best))
            {
                best = score;
            }
        }
        Log.Info("Game services leaderboard " + leaderboardId + ": "
            + (best == null ? "no scores reported" : "best reported score " + best.Value.ToString(CultureInfo.InvariantCulture)));
    }
}
