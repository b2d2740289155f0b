using System.Text.Json.Nodes;

namespace Backend;

/// <summary>
/// Everything a backend process is started with. The defaults suit a server that strangers reach; the
/// embedded backend relaxes what one local player does not need.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>Where Kestrel listens; port 0 picks a free port. Only loopback hosts are accepted.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Folder of the SQLite file; created when missing.</summary>
    public string DataDir { get; set; } = Path.Combine(Path.GetTempPath(), "brinefin-backend");

    /// <summary>
    /// "sqlite:PATH" (relative to <see cref="DataDir"/>) or "postgres://user:password@host:port/database";
    /// null is "sqlite:backend.db".
    /// </summary>
    public string? Database { get; set; }

    /// <summary>A rules script served in place of the built-in one.</summary>
    public string? RulesFile { get; set; }

    /// <summary>A game configuration document served in place of the built-in one.</summary>
    public string? GameConfigFile { get; set; }

    /// <summary>A JSON object mapping event kinds to the events answered for them (file form).</summary>
    public string? EventResponsesFile { get; set; }

    /// <summary>Event kind to the events answered for it; merged over <see cref="EventResponsesFile"/>.</summary>
    public IDictionary<string, JsonArray> EventResponses { get; } = new Dictionary<string, JsonArray>();

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>PBKDF2 rounds for stored secrets; tests may lower it to stay fast.</summary>
    public int HashIterations { get; set; } = 100_000;

    /// <summary>
    /// The game backend's application token. When null any non-empty token is taken; when set, requests
    /// must carry exactly this token followed by "=".
    /// </summary>
    public string? GameAuthToken { get; set; }

    /// <summary>The theme whose bundle is served.</summary>
    public string ThemeName { get; set; } = "generic";

    /// <summary>A font file for the theme bundle; when null one is looked up on the system.</summary>
    public string? FontFile { get; set; }

    /// <summary>Named players with scores and avatars seeded at start, so a fresh installation shows real boards.</summary>
    public int DemoPlayers { get; set; }

    /// <summary>A JSON list of the video ads "getAds" answers with; without it, the backend's own ad.</summary>
    public string? AdsFile { get; set; }

    /// <summary>
    /// How many of the newest rows the events table and the log-report table each keep; older ones are
    /// dropped as new ones come. Null keeps every row.
    /// </summary>
    public int? ReportsKept { get; set; } = 1_000_000;

    /// <summary>Largest event or log report taken, in bytes: reports are kept, so they are held smaller than other bodies.</summary>
    public long MaxReportBytes { get; set; } = 64 * 1024;

    /// <summary>Files one user may upload; null for no limit.</summary>
    public int? UploadsPerUser { get; set; } = 100;

    /// <summary>
    /// Bytes SQLite may keep in this process, all connections together; null leaves SQLite's own default
    /// (a page cache of about 2 MB for each pooled connection, with no bound on their sum).
    /// </summary>
    public long? SqliteMemoryLimit { get; set; }

    /// <summary>Settings one request may write (a new user's included).</summary>
    public int MaxSettingsPerRequest { get; set; } = 1000;

    /// <summary>Open connections the server keeps at once; more are closed unanswered, before file handles run out.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>Open connections one remote address may hold at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>How long a connection may stay open without a request before it is closed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Requests one remote address may make in a minute (a burst of as many, then a steady share); null for no limit.</summary>
    public int? RequestsPerMinutePerAddress { get; set; } = 6000;

    /// <summary>Accounts one remote address may create in an hour; null for no limit.</summary>
    public int? AccountsPerHourPerAddress { get; set; } = 100;

    /// <summary>Wrong secrets in a row after which an identity is locked for <see cref="LockoutTime"/>; null never locks.</summary>
    public int? MaxLoginFailures { get; set; } = 10;

    /// <summary>How long an identity stays locked, counted from its first failure.</summary>
    public TimeSpan LockoutTime { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>The clock of lock-outs; tests put their own in.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Stop on Ctrl+C and SIGTERM: right for the standalone process, wrong when embedded in the game.</summary>
    public bool StopOnConsoleSignals { get; set; }
}
