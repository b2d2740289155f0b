/*
 * Checks how the database setting is turned into a connection, and that a refused or failing one
 * does not give its password away. DatabaseUrl.Postgres is tested on its parsed fields, and
 * DatabaseUrl.Open on its refusals and on where an SQLite file ends up. The last test goes through
 * a full backend start, where the failure comes from connecting and not from parsing.
 */
using Backend.Storage;

namespace Backend.Tests;

/// <summary>"--database" names SQLite or PostgreSQL; its password is a secret that no message repeats.</summary>
public class DatabaseUrlTests
{
    /// <summary>
    /// A constant, since the attribute arguments below are built from it, and distinctive enough
    /// that finding it in a message can only mean a leak.
    /// </summary>
    private const string Password = "pw-7f3Kq9";

    /// <summary>
    /// The second case has no port and gets 5432, and its schema becomes the search path. The third
    /// shows that the brackets of an IPv6 host are removed.
    /// </summary>
    [Theory]
    [InlineData("postgres://fin:" + Password + "@127.0.0.1:5433/brine", "127.0.0.1", 5433, "brine", null)]
    [InlineData("postgresql://fin:" + Password + "@localhost/brine?schema=shard_2", "localhost", 5432, "brine", "shard_2")]
    [InlineData("postgres://fin:" + Password + "@[::1]:6000/brine", "::1", 6000, "brine", null)]
    public void APostgresUrlGivesTheServerDatabaseAndSchema(string url, string host, int port, string database, string? schema)
    {
        var connection = DatabaseUrl.Postgres(url);

        Assert.Equal((host, port, database, "fin", Password, schema),
            (connection.Host, connection.Port, connection.Database, connection.Username, connection.Password, connection.SearchPath));
    }

    /// <summary>
    /// In order: a foreign scheme, no database name, a schema with forbidden characters, an
    /// unsupported option, a fragment and an unknown prefix.
    /// </summary>
    [Theory]
    [InlineData("http://fin:" + Password + "@127.0.0.1/brine")]
    [InlineData("postgres://fin:" + Password + "@127.0.0.1:5432/")]
    [InlineData("postgres://fin:" + Password + "@127.0.0.1/brine?schema=a;DROP")]
    [InlineData("postgres://fin:" + Password + "@127.0.0.1/brine?sslmode=disable")]
    [InlineData("postgres://fin:" + Password + "@127.0.0.1/brine#x")]
    [InlineData("mysql:" + Password)]
    public void AnythingElseIsRefusedWithoutRepeatingIt(string url)
    {
        var error = Assert.Throws<ArgumentException>(() => DatabaseUrl.Open(url, Path.GetTempPath(), null));

        Assert.DoesNotContain(Password, error.Message);
    }

    [Fact]
    public void AnSqliteUrlIsAFileInTheDataFolderUnlessAbsolute()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // No setting means backend.db in the data folder, and a relative path is joined to
            // that folder.
            Assert.Equal(Path.Combine(dataDir, "backend.db"), DatabaseUrl.Open(null, dataDir, null).Name);
            Assert.Equal(Path.Combine(dataDir, "sub", "x.db"), DatabaseUrl.Open("sqlite:sub/x.db", dataDir, null).Name);
            // The data folder passed here does not matter, because the path is absolute.
            Assert.Equal(Path.Combine(dataDir, "abs.db"), DatabaseUrl.Open("sqlite:" + Path.Combine(dataDir, "abs.db"), "/nowhere", null).Name);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task AServerThatCannotBeReachedStopsTheStartWithoutThePassword()
    {
        // Port 1 on loopback: nothing listens there.
        var error = await Assert.ThrowsAsync<InvalidDataException>(() =>
            TestBackend.StartAsync(o => o.Database = "postgres://fin:" + Password + "@127.0.0.1:1/brine"));

        // The message still names user, host, port and database, so the operator can tell which
        // server was meant.
        Assert.Contains("postgres://fin@127.0.0.1:1/brine", error.Message);
        // ToString also covers inner exceptions, where the driver's own message could carry the
        // password.
        Assert.DoesNotContain(Password, error.ToString());
    }
}
