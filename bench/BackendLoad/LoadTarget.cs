using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Storage;
using Bench.Measuring;
using LoadClient;
using ZintraSDK;
using Database = Backend.Storage.Database;

namespace Bench.BackendLoad;

/// <summary>
/// The standalone backend as processes of their own on 127.0.0.1 with free ports: one instance on a temporary
/// SQLite file, or several on a fresh schema of one PostgreSQL server. One anonymous user is made the way the
/// SDK makes it, and the requests the load client repeats as that user go to every instance in turn. The
/// bench reads the results from the database itself.
/// </summary>
internal sealed class LoadTarget : IDisposable
{
    private const string AppId = "brinefin";
    public const string UniqueMark = "{unique}";
    private readonly string dataDir;
    private readonly string? postgresUrl;
    private readonly string? schema;
    private readonly List<BackendProcess> backends;
    private readonly Database db;
    private readonly string userId;
    private readonly Dictionary<string, string> headers;

    private LoadTarget(string dataDir, string? postgresUrl, string? schema, List<BackendProcess> backends, Database db, string userId,
        Dictionary<string, string> headers)
    {
        this.db = db;
        this.dataDir = dataDir;
        this.postgresUrl = postgresUrl;
        this.schema = schema;
        this.backends = backends;
        this.userId = userId;
        this.headers = headers;
    }

    /// <summary>
    /// Starts the backends with their production settings (full PBKDF2 rounds) and creates the user;
    /// <paramref name="postgres"/> names a PostgreSQL server, null keeps the data in SQLite.
    /// </summary>
    public static async Task<LoadTarget> StartAsync(string? postgres, int instances)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-load-" + Guid.NewGuid().ToString("N"));
        var schema = postgres is null ? null : BenchSchema.Create(postgres);
        var database = schema is null ? "sqlite:" + DatabaseUrl.DefaultFile : postgres + "?schema=" + schema;
        var backends = new List<BackendProcess>();
        for (var i = 0; i < instances; i++)
        {
            // The load comes from one address, so the limits per address are lifted; the rest is as in production.
            backends.Add(await BackendProcess.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--database", database,
                "--requests-per-minute", "none", "--max-connections-per-address", "1024"]));
        }
        var db = DatabaseUrl.Open(database, dataDir, null);
        var backend = backends[0];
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
            new LoadTarget(dataDir, postgres, schema, backends, db, "", []).Dispose();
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
        return new LoadTarget(dataDir, postgres, schema, backends, db, id, headers);
    }

    /// <summary>A game-over event as the SDK stamps and sends it to the backend, each with a request id of its own.</summary>
    public LoadRequest Event() => Post("/ke/api/event", new JsonObject
    {
        ["kind"] = "gameOver",
        ["score"] = 137,
        ["oldHighScore"] = 212,
    });

    /// <summary>One point earned per event: afterwards the balance must equal the successes exactly.</summary>
    public LoadRequest Earn() => Post("/ke/api/event", new JsonObject { ["kind"] = "zintPointsEarned", ["kp"] = 1 });

    /// <summary>Events of a kind the database holds.</summary>
    public long StoredEvents(string kind) => Count("SELECT COUNT(*) FROM events WHERE kind = @k", ("@k", kind));

    /// <summary>The user's point balance as the database holds it.</summary>
    public long Balance() => Count("SELECT kp FROM users WHERE id = @u", ("@u", userId));

    private long Count(string sql, params (string, object?)[] parameters)
    {
        using var connection = db.Open();
        return Convert.ToInt64(Database.Scalar(connection, sql, parameters), System.Globalization.CultureInfo.InvariantCulture);
    }

    private LoadRequest Post(string path, JsonObject body)
    {
        body["requestId"] = UniqueMark;
        return new LoadRequest
        {
            Url = backends[0].Address + path,
            AlsoUrls = [.. backends.Skip(1).Select(b => b.Address + path)],
            Method = "POST",
            Headers = headers,
            Body = Stamped(body).ToJsonString(),
            UniqueMark = UniqueMark,
            Expect = "\"status\":\"success\"",
        };
    }

    private JsonObject Stamped(JsonObject body)
    {
        body["timeCreated"] = Util.unixTimestampNow();
        body["timeUtcOffset"] = 60.0;
        body["deviceOrientation"] = "portrait";
        body["game"] = AppId;
        body["user"] = userId;
        body["clientId"] = AppId;
        body["deviceId"] = headers["X-ZintraDeviceId"];
        return body;
    }

    /// <summary>The current user's record, authenticated with basic auth as every SDK request is.</summary>
    public LoadRequest Me() => new()
    {
        Url = backends[0].Address + "/user/user/me",
        AlsoUrls = [.. backends.Skip(1).Select(b => b.Address + "/user/user/me")],
        Method = "GET",
        Headers = headers,
        Expect = "\"status\":\"success\"",
    };

    /// <summary>The size of the SQLite write-ahead log now; null on PostgreSQL.</summary>
    public long? LogBytes()
    {
        if (db is not SqliteDatabase sqlite)
        {
            return null;
        }
        var log = new FileInfo(sqlite.Path + "-wal");
        return log.Exists ? log.Length : 0;
    }

    /// <summary>The processor time all instances have used so far.</summary>
    public TimeSpan ProcessorTime => backends.Aggregate(TimeSpan.Zero, (sum, b) => sum + b.ProcessorTime);

    public void Dispose()
    {
        foreach (var backend in backends)
        {
            backend.Dispose();
        }
        (db as IDisposable)?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (schema is not null && postgresUrl is not null)
        {
            BenchSchema.Drop(postgresUrl, schema);
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A lingering SQLite handle, or no folder at all on PostgreSQL: nothing to clean then.
        }
    }
}
