using Backend;
using Brinefin.State;

namespace Brinefin.App;

/// <summary>The reference backend inside the game's process, on 127.0.0.1 with a port the system picks.</summary>
public static class EmbeddedBackend
{
    /// <summary>The backend's folder inside the game's data folder, so a second run keeps its users.</summary>
    public const string DataFolderName = "backend";

    /// <summary>
    /// Newest rows of events and of log reports the embedded backend keeps: a few megabytes, hours of play.
    /// Nothing on this machine reads older ones, and a day-long session must not grow the database without end.
    /// </summary>
    public const int ReportsKept = 10_000;

    /// <summary>
    /// What SQLite may keep in the game's process: one connection's usual page cache. A local database of one
    /// player needs no more, and a long session's pooled connections each grew a cache of their own.
    /// </summary>
    public const long SqliteMemoryLimit = 2 * 1024 * 1024;

    public static BackendOptions OptionsFor(AppOptions options, string dataDir) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = Path.Combine(dataDir, DataFolderName),
        RulesFile = options.RulesFile,
        GameConfigFile = options.GameConfigFile,
        DemoPlayers = options.DemoPlayers,
        AdsFile = options.AdsFile,
        // The embedded backend serves this game only, so it takes this game's token only.
        GameAuthToken = PG_GameSettings.BackendToken,
        ReportsKept = ReportsKept,
        SqliteMemoryLimit = SqliteMemoryLimit,
        // Every request comes from this game on 127.0.0.1: limits per address would only throttle the player,
        // and the server-wide connection cap is the one that still means something.
        RequestsPerMinutePerAddress = null,
        AccountsPerHourPerAddress = null,
        MaxConnectionsPerAddress = int.MaxValue,
    };

    /// <summary>
    /// Starts it off the main thread, so the window and the content get made meanwhile, and warms its request
    /// path there too, so the SDK's first call is answered at the pace of a running server.
    /// </summary>
    public static Task<BackendHandle> StartAsync(BackendOptions options) => Task.Run(async () =>
    {
        var handle = await BackendHost.StartAsync(options);
        await BackendWarmUp.RunAsync(handle.Address);
        return handle;
    });

    /// <summary>
    /// Waits for a start begun by <see cref="StartAsync"/>; the error is null on success. Whatever stopped
    /// the start (a file, the port, the database) is reported, so the game can say why it does not run.
    /// </summary>
    public static (BackendHandle? Handle, string? Error) Await(Task<BackendHandle> start)
    {
        try
        {
            return (start.GetAwaiter().GetResult(), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, e.Message);
        }
    }

    public static void Stop(BackendHandle handle) => handle.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
