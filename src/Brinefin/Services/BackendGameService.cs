using System.Text;
using System.Text.Json.Nodes;
using Brinefin.State;
using Engine.Http;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// The game-backend service on the reference backend ("/services/gamebackend/..."). The social connect is
/// judged here, at once: it succeeds for the social network's current access token and fails for any
/// other; the backend then learns the player in the background, so later score events and boards carry
/// the player's name and social id. Leaderboard data and logged events go to the backend and answer when
/// it does; every transport failure answers with its error.
/// </summary>
public sealed class BackendGameService : IGameBackendService
{
    public const string TokenNotRecognised = "access token not recognised";
    public const string Root = "/services/gamebackend/";

    private string? _playerId;
    private string _playerName = "";

    public void SocialConnect(string accessToken, Action<GameBackendResult> done)
    {
        var social = OutsideServices.SocialNetwork;
        var current = social.AccessToken;
        if (string.IsNullOrEmpty(accessToken) || current == null || !string.Equals(accessToken, current, StringComparison.Ordinal))
        {
            Log.Info("Game-backend social connect: " + TokenNotRecognised);
            done(new GameBackendResult(TokenNotRecognised));
            return;
        }
        var body = new JsonObject { ["accessToken"] = accessToken, ["displayName"] = PlayerName() };
        if (social.UserId is { } socialId)
        {
            body["externalIds"] = new JsonObject { ["FB"] = socialId };
        }
        Post("socialConnect", body, answer =>
        {
            if (answer.Error == null && answer.Data?["playerId"] is JsonValue id && id.TryGetValue(out string? playerId))
            {
                _playerId = playerId;
                _playerName = PlayerName();
            }
        });
        done(new GameBackendResult(null));
    }

    public void LeaderboardData(string leaderboardShortCode, int entryCount, Action<LeaderboardDataResult> done) =>
        Post("leaderboardData", new JsonObject { ["leaderboardShortCode"] = leaderboardShortCode, ["entryCount"] = entryCount },
            answer => done(answer.Error != null
                ? new LeaderboardDataResult(answer.Error, [])
                : PG_LeaderboardAnswer.Read(answer.Data, entryCount)));

    public void LogEvent(string eventKey, IReadOnlyDictionary<string, object?> attributes, Action<GameBackendResult> done)
    {
        var values = new JsonObject();
        foreach (var (key, value) in attributes)
        {
            values[key] = JsonValue.Create(value);
        }
        var body = new JsonObject
        {
            ["eventKey"] = eventKey,
            ["attributes"] = values,
            // Before a social connect the device stands for the player, so every run still counts somewhere.
            ["playerId"] = _playerId ?? "device-" + PG_GameState.GetInstance.deviceId,
            ["playerName"] = _playerId != null ? _playerName : PlayerName(),
        };
        Post("logEvent", body, answer => done(new GameBackendResult(answer.Error)));
    }

    private static string PlayerName()
    {
        var name = PG_GameState.GetInstance.GetUserName();
        return name.Length > 0 ? name : "Player";
    }

    private static void Post(string route, JsonObject body, Action<(string? Error, JsonNode? Data)> done)
    {
        string url = PG_GameSettings.GameBackendAddress.TrimEnd('/') + Root + route;
        HttpRequest.Post(url, Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json").Send(request =>
        {
            if (request.Error != null)
            {
                Log.Info("Game-backend " + route + " failed: " + request.Error);
                done((request.Error, null));
                return;
            }
            done(PG_LeaderboardAnswer.Envelope(request.Text));
        });
    }
}
