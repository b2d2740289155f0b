using Npgsql;

namespace TestSupport.Backends;

/// <summary>
/// The PostgreSQL server tests may use, named by BRINEFIN_TEST_POSTGRES ("postgres://user:password@127.0.0.1:port/db").
/// With BRINEFIN_TEST_ON_POSTGRES=1 as well, every test backend keeps its data there, each in a schema of its own.
/// </summary>
public static class TestDatabase
{
    public const string ServerVariable = "BRINEFIN_TEST_POSTGRES";

    public const string Missing = "no PostgreSQL server: " + ServerVariable +
        " names none (.ci/run starts a throw-away cluster and sets it)";

    public static string? Server => Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } url ? url : null;

    public static bool EveryBackendOnPostgres =>
        Server is not null && Environment.GetEnvironmentVariable("BRINEFIN_TEST_ON_POSTGRES") == "1";

    /// <summary>A new empty schema on the server, as the "--database" URL that names it.</summary>
    public static string NewSchema()
    {
        var server = Server ?? throw new InvalidOperationException(Missing);
        var schema = "test_" + Guid.NewGuid().ToString("N");
        using var connection = Connect(server);
        using var command = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
        command.ExecuteNonQuery();
        return server + "?schema=" + schema;
    }

    /// <summary>Drops the schema a URL of <see cref="NewSchema"/> names, with everything in it.</summary>
    public static void DropSchema(string url)
    {
        var schema = url[(url.LastIndexOf('=') + 1)..];
        using var connection = Connect(Server!);
        using var command = new NpgsqlCommand("DROP SCHEMA " + schema + " CASCADE", connection);
        command.ExecuteNonQuery();
    }

    private static NpgsqlConnection Connect(string url)
    {
        var connection = new NpgsqlConnection(Backend.Storage.DatabaseUrl.Postgres(url).ConnectionString);
        connection.Open();
        return connection;
    }
}
