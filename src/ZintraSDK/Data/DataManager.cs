using System.Collections;
using System.Globalization;

namespace ZintraSDK;

/// <summary>
/// The SDK backend's data endpoints as typed operations: each sends one request through the server
/// client and hands the caller a <see cref="ZintDataResult{T}"/> on the main thread.
/// </summary>
public class DataManager(Server server) : ILogReporter
{
    public void GetCauses(Action<ZintDataResult<List<Cause>>>? callback) => Fetch("/cause/", callback);

    public void GetCause(string causeId, Action<ZintDataResult<Cause>>? callback) =>
        Fetch("/cause/cause/" + Id(causeId), callback);

    public void GetGames(Action<ZintDataResult<List<Game>>>? callback) => Fetch("/game", callback);

    public void GetUser(string userId, Action<ZintDataResult<User>>? callback) =>
        FetchIfAnswered("/user/user/" + Id(userId), callback);

    public void GetUserKpPerCause(string userId, string gameId, Action<ZintDataResult<List<UserSupport>>>? callback) =>
        FetchIfAnswered("/user/user/kps?userId=" + Id(userId) + "&gameId=" + Id(gameId), callback);

    public void GetUserSupport(string userId, string gameId, Action<ZintDataResult<List<UserSupport>>>? callback) =>
        FetchIfAnswered("/user/user/" + Id(userId) + "/support?gameId=" + Id(gameId), callback);

    public void GiveZintPoints(string userId, int kps, Action<ZintDataResult<User>>? callback) =>
        server.Post("/user/user/" + Id(userId) + "/kps", new Dictionary<string, object?> { ["kp"] = kps }, callback is null ? null : answer => callback(new ZintDataResult<User>(answer)));

    public void GetNewsItems(Action<ZintDataResult<List<NewsItem>>>? callback) => Fetch("/feed/item", callback);

    public void GetNewsItem(string itemId, Action<ZintDataResult<NewsItem>>? callback) =>
        Fetch("/feed/item/" + Id(itemId), callback);

    /// <summary>The user's settings for a game as one name-to-value record; a failure gives an empty record.</summary>
    public void GetUserSettings(string userId, string gameId, Action<ZintDataResult<UserSettings>>? callback) =>
        server.Get("/user/user/" + Id(userId) + "/settings?gameId=" + Id(gameId), answer => callback?.Invoke(ReadSettings(answer)));

    /// <summary>Sends the settings; the answer is only logged and <paramref name="callback"/> is never called.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public call keeps its callback; nothing answers it yet.")]
    public void SetUserSettings(string userId, string gameId, Dictionary<string, object?> settings, Action<object?>? callback)
    {
        var rows = settings.Select(entry => (object?)new Dictionary<string, object?>
        {
            ["gameId"] = gameId,
            ["name"] = entry.Key,
            ["value"] = entry.Value,
        }).ToList();
        server.Post("/user/user/" + Id(userId) + "/settings", new Dictionary<string, object?> { ["settings"] = rows }, answer =>
        {
            if (answer.TryGetValue("status", out var status) && status is "success")
            {
                Logger.debug("DataManager.SetUserSettings: SET succeeded ");
            }
        });
    }

    /// <summary>Posts an event; every event the backend returns is marked "origin" "server".</summary>
    public void sendEvent(ZintraEvent evt, Action<ZintDataResult<EventResult>>? callback) =>
        server.Post("/ke/api/event", evt.dict ?? new Dictionary<string, object?>(), answer =>
        {
            var result = new ZintDataResult<EventResult>(answer);
            if (result.IsSuccess)
            {
                foreach (var returned in result.data?.events ?? [])
                {
                    if (returned is not null)
                    {
                        returned["origin"] = "server";
                    }
                }
            }

            callback?.Invoke(result);
        });

    /// <summary>
    /// Reports a log message; entries of <paramref name="extra"/> replace body members of the same name.
    /// The logger may call this from any thread: the request is then started on the main thread.
    /// </summary>
    public void sendLogMessage(string message, Dictionary<string, object?>? extra)
    {
        var body = new Dictionary<string, object?> { ["message"] = message };
        foreach (var entry in extra ?? [])
        {
            body[entry.Key] = entry.Value;
        }

        if (ZintraContext.onMainThread)
        {
            server.Post("/system/log", body, null);
        }
        else
        {
            ZintraEngineBase.EnqueueOnMainThread(() => server.Post("/system/log", body, null));
        }
    }

    private void Fetch<T>(string path, Action<ZintDataResult<T>>? callback) =>
        server.Get(path, answer => callback?.Invoke(new ZintDataResult<T>(answer)));

    // These fetches build no result for a caller that does not listen.
    private void FetchIfAnswered<T>(string path, Action<ZintDataResult<T>>? callback) =>
        server.Get(path, callback is null ? null : answer => callback(new ZintDataResult<T>(answer)));

    private static ZintDataResult<UserSettings> ReadSettings(Dictionary<string, object?> answer)
    {
        Logger.debug("DataManager.GetUserSettings: GET returned");
        var record = new UserSettings { settings = new Dictionary<string, object?>() };
        answer.TryGetValue("status", out var status);
        if (status is not "success")
        {
            Logger.debug("DataManager.GetUserSettings: GET failed. status = " + status);
            return new ZintDataResult<UserSettings>(ZintDataResult<UserSettings>.Fail, null, record);
        }

        answer.TryGetValue("data", out var data);
        Logger.debug("DataManager.GetUserSettings: GET succeeded " + data?.GetType());
        if (data is IEnumerable rows and not string)
        {
            foreach (var row in rows)
            {
                Logger.debug("Object " + (row is Dictionary<string, object?> d ? EventLogText.Dict(d) : Convert.ToString(row, CultureInfo.InvariantCulture)) + " " + row?.GetType());
                if (row is not Dictionary<string, object?> setting || setting.GetValueOrDefault("name") is not string name)
                {
                    continue;
                }

                var value = setting.GetValueOrDefault("value");
                Logger.debug("DataManager.GetUserSettings: " + name + "=" + value);
                record.settings.TryAdd(name, value);
            }
        }

        return new ZintDataResult<UserSettings>(ZintDataResult<UserSettings>.Success, null, record);
    }

    // Identifiers are the backend's own, but they reach us through answers and rules: escaped, one
    // cannot change the path or add query members.
    private static string Id(string? identifier) => Uri.EscapeDataString(identifier ?? "");
}
