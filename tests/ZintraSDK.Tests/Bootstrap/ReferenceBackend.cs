using Backend;
using Backend.Storage;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>The reference backend on 127.0.0.1 with a free port and a temporary data folder.</summary>
internal sealed class ReferenceBackend : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "sdk-backend-" + Guid.NewGuid().ToString("N"));

    public ReferenceBackend(Action<BackendOptions>? configure = null)
    {
        var options = new BackendOptions { Urls = "http://127.0.0.1:0", DataDir = dataDir, HashIterations = 1000 };
        configure?.Invoke(options);
        Handle = BackendHost.StartAsync(options).GetAwaiter().GetResult();
    }

    public BackendHandle Handle { get; }

    public string Address => Handle.Address;

    public BackendServices Services => Handle.Services;

    public long UserCount() => Count("SELECT COUNT(*) FROM users");

    public long Count(string sql)
    {
        using var connection = Services.Db.Open();
        return (long)Sqlite.Scalar(connection, sql)!;
    }

    public void Execute(string sql)
    {
        using var connection = Services.Db.Open();
        Sqlite.Execute(connection, sql);
    }

    /// <summary>The user name the backend keeps for a user id.</summary>
    public string? UserName(string userId)
    {
        using var connection = Services.Db.Open();
        return UserRepository.Find(connection, userId)?.UserName;
    }

    public void Dispose()
    {
        Handle.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
