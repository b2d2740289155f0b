using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Backend;
using LoadClient;
using ZintraSDK;

namespace Bench.BackendLoad;

/// <summary>
/// The reference backend in this process on 127.0.0.1 with a free port and a temporary data folder, with one
/// anonymous user made the way the SDK makes it, and the two requests the load client repeats as that user.
/// </summary>
internal sealed class LoadTarget : IAsyncDisposable
{
    private const string AppId = "brinefin";
    private readonly string dataDir;
    private readonly BackendHandle backend;
    private readonly string userId;
    private readonly Dictionary<string, string> headers;

    private LoadTarget(string dataDir, BackendHandle backend, string userId, Dictionary<string, string> headers)
    {
        this.dataDir = dataDir;
        this.backend = backend;
        this.userId = userId;
        this.headers = headers;
    }

    /// <summary>Starts the backend with its production settings (full PBKDF2 rounds) and creates the user.</summary>
    public static async Task<LoadTarget> StartAsync()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-load-" + Guid.NewGuid().ToString("N"));
        // The load comes from one address, so the limits per address are lifted; the rest is as in production.
        var backend = await BackendHost.StartAsync(new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            RequestsPerMinutePerAddress = null,
            MaxConnectionsPerAddress = 1024,
        });
        var identity = RequestId.New();
        var secret = RequestId.New();
        var deviceId = RequestId.New();
        using var http = new HttpClient { BaseAddress = new Uri(backend.Address) };
        using var answer = await http.PostAsJsonAsync("/user/user", new JsonObject
        {
            ["userName"] = identity,
            ["credentials"] = new JsonObject { ["type"] = "external", ["authority"] = "zintra", ["identity"] = identity, ["secret"] = secret },
            ["gameId"] = AppId,
            ["clientId"] = AppId,
            ["deviceId"] = deviceId,
        });
        var created = JsonNode.Parse(await answer.Content.ReadAsStringAsync());
        if ((string?)created?["status"] != "success" || created?["data"]?.GetValue<string>() is not { } id)
        {
            await backend.DisposeAsync();
            throw new InvalidOperationException("The backend did not create the bench's user: " + created?.ToJsonString());
        }
        var headers = new Dictionary<string, string>
        {
            ["Authorization"] = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("*EXT*zintra/" + identity + ":" + secret)),
            ["X-ZintraClientId"] = AppId,
            ["X-ZintraDeviceId"] = deviceId,
            ["X-ZintraSdkVersion"] = ZintraVersion.version,
            ["X-ZintraSdkShortVersion"] = ZintraVersion.shortVersion,
        };
        return new LoadTarget(dataDir, backend, id, headers);
    }

    /// <summary>A game-over event as the SDK stamps and sends it to the backend.</summary>
    public LoadRequest Event() => new()
    {
        Url = backend.Address + "/ke/api/event",
        Method = "POST",
        Headers = headers,
        Body = new JsonObject
        {
            ["kind"] = "gameOver",
            ["score"] = 137,
            ["oldHighScore"] = 212,
            ["requestId"] = RequestId.New(),
            ["timeCreated"] = Util.unixTimestampNow(),
            ["timeUtcOffset"] = 60.0,
            ["deviceOrientation"] = "portrait",
            ["game"] = AppId,
            ["user"] = userId,
            ["clientId"] = AppId,
            ["deviceId"] = headers["X-ZintraDeviceId"],
        }.ToJsonString(),
        Expect = "\"status\":\"success\"",
    };

    /// <summary>The current user's record, authenticated with basic auth as every SDK request is.</summary>
    public LoadRequest Me() => new()
    {
        Url = backend.Address + "/user/user/me",
        Method = "GET",
        Headers = headers,
        Expect = "\"status\":\"success\"",
    };

    public async ValueTask DisposeAsync()
    {
        await backend.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A lingering SQLite handle only leaves a temp folder behind.
        }
    }
}
