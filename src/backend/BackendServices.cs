using Backend.Content;
using Backend.Http;
using Backend.Security;
using Backend.Storage;
using Backend.Theme;

namespace Backend;

/// <summary>What the route groups share: the stores, the authenticator and the served content.</summary>
public sealed class BackendServices
{
    public BackendServices(BackendOptions options, Sqlite db, ServedContent content, ThemeBundle theme)
    {
        Options = options;
        Db = db;
        Content = content;
        Theme = theme;
        Body = new RequestBody(options.MaxBodyBytes);
        Hasher = new SecretHasher(options.HashIterations);
        Users = new UserRepository(db);
        Auth = new Authenticator(Users);
        Settings = new SettingRepository(db);
        Points = new PointRepository(db);
        Catalog = new CatalogRepository(db);
        Uploads = new UploadRepository(db);
        Experiments = new ExperimentRepository(db);
        World = new WorldRepository(db, Experiments);
        Reports = new ReportRepository(db, options.ReportsKept);
        GameBackend = new GameBackendRepository(db);
        OutsideServices = new ServiceRepository(db);
    }

    public BackendOptions Options { get; }
    public Sqlite Db { get; }
    public ServedContent Content { get; }
    public ThemeBundle Theme { get; }
    public RequestBody Body { get; }
    public SecretHasher Hasher { get; }
    public UserRepository Users { get; }
    public Authenticator Auth { get; }
    public SettingRepository Settings { get; }
    public PointRepository Points { get; }
    public CatalogRepository Catalog { get; }
    public UploadRepository Uploads { get; }
    public ExperimentRepository Experiments { get; }
    public WorldRepository World { get; }
    public ReportRepository Reports { get; }
    public GameBackendRepository GameBackend { get; }
    public ServiceRepository OutsideServices { get; }

    /// <summary>The address the backend answers on, without a trailing slash; known once it listens.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>
    /// The authenticated caller, or the failure answer. When <paramref name="namedUserId"/> is given the
    /// caller must be that user: a user reads and changes only its own rows.
    /// </summary>
    public bool TryCaller(HttpRequest request, string? namedUserId, out string userId, out IResult failure)
    {
        var auth = Auth.Authenticate(request);
        if (!auth.Ok)
        {
            userId = "";
            failure = Envelope.Fail(auth.Reason!);
            return false;
        }
        if (namedUserId is not null && namedUserId != "me" && namedUserId != auth.UserId)
        {
            userId = "";
            failure = Envelope.Fail(Authenticator.Forbidden);
            return false;
        }
        userId = auth.UserId!;
        failure = Results.Empty;
        return true;
    }

    /// <summary>The application a request speaks for: the body's "clientId", else the client header.</summary>
    public static string? ClientId(HttpRequest request, System.Text.Json.Nodes.JsonObject? body)
    {
        var fromBody = body?.Text("clientId");
        if (!string.IsNullOrEmpty(fromBody))
        {
            return fromBody;
        }
        var header = request.Headers["X-ZintraClientId"].ToString();
        return string.IsNullOrEmpty(header) ? null : header;
    }
}
