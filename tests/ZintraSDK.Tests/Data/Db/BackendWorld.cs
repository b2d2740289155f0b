using System.Net.Http.Headers;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data.Db;

/// <summary>
/// The reference backend on 127.0.0.1 with a free port, and the SDK on the headless host pointed at it
/// with its real user manager started: a first start, so an anonymous user is created on the backend and
/// its rows are loaded into the database.
/// </summary>
internal sealed class BackendWorld : IDisposable
{
    public BackendWorld(string? rules = null)
    {
        Backend = TestBackend.Start();
        Sdk = new SdkHost(Backend.Address, rules);
        ZintraContext.userManager = Users;
        Dictionary<string, object?>? started = null;
        Users.init(Sdk.Sdk, answer => started = answer);
        Sdk.StepUntil(() => started is not null, what: "the user manager's start");
        Assert.True(started!["status"] is "success", "the user manager started with " + ZintraJson.Serialize(started));
        Sdk.StepUntilSettled();
    }

    public TestBackend Backend { get; }

    public SdkHost Sdk { get; }

    public UserManager Users { get; } = new();

    public Database Database => Assert.IsType<Database>(ZintraContext.database);

    public string UserId => Users.getUserStatus().userId!;

    /// <summary>Asks the backend directly, authenticated as the SDK's current user; the answer's envelope.</summary>
    public Dictionary<string, object?> Get(string path)
    {
        using var http = new HttpClient { BaseAddress = new Uri(Backend.Address) };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = AuthenticationHeaderValue.Parse(Server.getAuth(null)!);
        request.Headers.Add("X-ZintraClientId", SdkHost.AppId);
        using var response = http.Send(request);
        return ZintraJson.ParseObject(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
    }

    /// <summary>The current user's settings of the SDK's game as the backend holds them, by name.</summary>
    public Dictionary<string, object?> BackendSettings()
    {
        var rows = Assert.IsType<List<object?>>(Get("/user/user/" + UserId + "/settings?gameId=" + SdkHost.AppId)["data"]);
        return rows.Cast<Dictionary<string, object?>>().ToDictionary(row => (string)row["name"]!, row => row["value"]);
    }

    /// <summary>Steps until the database has sent every queued setting change and the last one was answered.</summary>
    public void StepUntilUploaded() =>
        Sdk.StepUntil(() => Database.updateQueue.Count == 0 && !Database.updating, what: "the setting uploads");

    public void Dispose()
    {
        Sdk.Dispose();
        Backend.Dispose();
    }
}
