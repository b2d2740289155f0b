using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Backend;
using Backend.Storage;

namespace TestSupport.Backends;

/// <summary>
/// The real reference backend on 127.0.0.1 with a free port and a temporary data folder (or a schema of its
/// own on PostgreSQL, see <see cref="TestDatabase"/>), with a client
/// that speaks to it as the game's callers do and a look into its database.
/// </summary>
public sealed class TestBackend : IAsyncDisposable, IDisposable
{
    public const string ClientId = "brinefin";

    private readonly string? dataDir;
    private readonly string? schema;

    private TestBackend(BackendHandle handle, string? dataDir, string? schema)
    {
        Handle = handle;
        this.dataDir = dataDir;
        this.schema = schema;
        Http = new HttpClient { BaseAddress = new Uri(handle.Address) };
    }

    public BackendHandle Handle { get; }

    public string Address => Handle.Address;

    public HttpClient Http { get; }

    public BackendServices Services => Handle.Services;

    /// <summary>Starts a backend; its data folder is removed at disposal unless <paramref name="deleteData"/> is false.</summary>
    public static async Task<TestBackend> StartAsync(Action<BackendOptions>? configure = null, bool deleteData = true)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "backend-test-" + Guid.NewGuid().ToString("N"));
        // Few hash rounds: the tests' logins must not wait on key stretching.
        var options = new BackendOptions { Urls = "http://127.0.0.1:0", DataDir = dataDir, HashIterations = 1000 };
        configure?.Invoke(options);
        var schema = options.Database is null && TestDatabase.EveryBackendOnPostgres ? TestDatabase.NewSchema() : null;
        options.Database ??= schema;
        try
        {
            return new TestBackend(await BackendHost.StartAsync(options), deleteData ? options.DataDir : null, deleteData ? schema : null);
        }
        catch when (schema is not null)
        {
            TestDatabase.DropSchema(schema);
            throw;
        }
    }

    /// <summary>Starts a backend for a test that runs on the headless host's thread.</summary>
    public static TestBackend Start(Action<BackendOptions>? configure = null) => StartAsync(configure).GetAwaiter().GetResult();

    public static string Basic(string user, string secret) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + secret));

    public long UserCount() => Count("SELECT COUNT(*) FROM users");

    public long Count(string sql)
    {
        using var connection = Services.Db.Open();
        return (long)Database.Scalar(connection, sql)!;
    }

    public void Execute(string sql)
    {
        using var connection = Services.Db.Open();
        Database.Execute(connection, sql);
    }

    /// <summary>The user name the backend keeps for a user id.</summary>
    public string? UserName(string userId)
    {
        using var connection = Services.Db.Open();
        return UserRepository.Find(connection, userId)?.UserName;
    }

    public async Task<JsonObject> GetAsync(string path, string? user = null, string? secret = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        Authorize(request, user, secret);
        return await SendAsync(request);
    }

    public async Task<JsonObject> PostAsync(string path, JsonNode body, string? user = null, string? secret = null) =>
        await PostRawAsync(path, body.ToJsonString(), user, secret);

    public async Task<JsonObject> PostRawAsync(string path, string body, string? user = null, string? secret = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        Authorize(request, user, secret);
        return await SendAsync(request);
    }

    /// <summary>Sends a request as it stands and returns the status code and the body text, whatever they are.</summary>
    public async Task<(int Status, string Text)> SendRawAsync(HttpRequestMessage request)
    {
        request.Headers.Add("X-ZintraClientId", ClientId);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Creates an anonymous user the way the SDK does; returns its id and basic-auth user and secret.</summary>
    public async Task<(string Id, string User, string Secret)> CreateAnonymousAsync()
    {
        var identity = Guid.NewGuid().ToString("N");
        var secret = Guid.NewGuid().ToString("N");
        var answer = await PostAsync("/user/user", new JsonObject
        {
            ["userName"] = identity,
            ["credentials"] = new JsonObject
            {
                ["type"] = "external",
                ["authority"] = "zintra",
                ["identity"] = identity,
                ["secret"] = secret,
            },
            ["gameId"] = ClientId,
            ["clientId"] = ClientId,
            ["deviceId"] = "device-1",
        });
        Assert.Equal("success", (string?)answer["status"]);
        return ((string)answer["data"]!, "*EXT*zintra/" + identity, secret);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Handle.DisposeAsync();
        if (schema is not null)
        {
            TestDatabase.DropSchema(schema);
        }
        if (dataDir is null)
        {
            return;
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A lingering SQLite handle only leaves a temp folder behind.
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static void Authorize(HttpRequestMessage request, string? user, string? secret)
    {
        if (user is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Basic(user, secret ?? ""));
        }
        request.Headers.Add("X-ZintraClientId", ClientId);
    }

    private async Task<JsonObject> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, request.RequestUri + " answered " + (int)response.StatusCode + ": " + text);
        return JsonNode.Parse(text)!.AsObject();
    }
}
