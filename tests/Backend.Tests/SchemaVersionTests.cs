/*
 * Prepares databases directly, without a running backend, and checks how the stored schema version
 * steers that step. The two private checks take a Database and hold the assertions, while thin
 * public tests supply either a SQLite file or a PostgreSQL schema, so both kinds are held to the
 * same rules. Rows inserted before the step under test show whether data was kept.
 */
using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>
/// The schema's version at start, on both databases: a database of the layout from before versions is taken
/// forward with its rows, one of a newer version is refused with a clear message and left as it was.
/// </summary>
public sealed class SchemaVersionTests : IDisposable
{
    // The users table as the first layout had it, and nothing else: every later table is missing.
    private const string FirstLayout = """
        CREATE TABLE users (
            id TEXT PRIMARY KEY, user_name TEXT, kp INTEGER NOT NULL DEFAULT 0,
            preferred_language TEXT, created INTEGER NOT NULL);
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder and the list of schemas belong to
    /// one test and Dispose clears just what that test made.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory().FullName;
    private readonly List<string> schemas = [];

    public void Dispose()
    {
        // The pools must be cleared before the folder is deleted, because pooled connections still
        // hold the database file open and Windows refuses to delete an open file.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        schemas.ForEach(TestDatabase.DropSchema);
    }

    [Fact]
    public void AnOlderSqliteDatabaseIsMigratedForwardWithItsRows() => OlderIsMigrated(Sqlite(), FirstLayout);

    [PostgresFact]
    public void AnOlderPostgresDatabaseIsMigratedForwardWithItsRows() => OlderIsMigrated(Postgres(), Schema.InPostgresWords(FirstLayout));

    [Fact]
    public void ANewerSqliteDatabaseIsRefusedAndLeftAsItWas() => NewerIsRefused(Sqlite());

    [PostgresFact]
    public void ANewerPostgresDatabaseIsRefusedAndLeftAsItWas() => NewerIsRefused(Postgres());

    private static void OlderIsMigrated(Database db, string firstLayout)
    {
        using (var connection = db.Open())
        {
            Database.Execute(connection, firstLayout);
            Database.Execute(connection, "INSERT INTO users (id, kp, created) VALUES ('kept', 5, 0)");
        }

        db.Prepare();
        // The second call must find nothing left to do. If it migrated again or added a second
        // version row, the row count below would not be 1.
        db.Prepare();

        using var check = db.Open();
        Assert.Equal((long)Schema.Version, Convert.ToInt64(Database.Scalar(check, "SELECT version FROM schema_version")));
        Assert.Equal(1L, Convert.ToInt64(Database.Scalar(check, "SELECT COUNT(*) FROM schema_version")));
        Assert.Equal(5L, Convert.ToInt64(Database.Scalar(check, "SELECT kp FROM users WHERE id = 'kept'")));
        // The query would throw if the table were missing, so a count of 0 shows that migration
        // created it, empty.
        Assert.Equal(0L, Convert.ToInt64(Database.Scalar(check, "SELECT COUNT(*) FROM login_failures")));
    }

    private static void NewerIsRefused(Database db)
    {
        // Brings the database to the current layout first, so that there is a version row to raise
        // and the number is the only thing wrong with it.
        db.Prepare();
        using (var connection = db.Open())
        {
            Database.Execute(connection, "UPDATE schema_version SET version = @v", ("@v", Schema.Version + 1));
            Database.Execute(connection, "INSERT INTO users (id, kp, created) VALUES ('kept', 5, 0)");
        }

        var error = Assert.Throws<InvalidDataException>(db.Prepare);

        Assert.Contains("has schema version " + (Schema.Version + 1) + ", newer than this backend's " + Schema.Version, error.Message);
        using var check = db.Open();
        // The raised version must still be there. A refusal that wrote the backend's own version
        // back would let the next start accept the database.
        Assert.Equal(Schema.Version + 1L, Convert.ToInt64(Database.Scalar(check, "SELECT version FROM schema_version")));
        Assert.Equal(5L, Convert.ToInt64(Database.Scalar(check, "SELECT kp FROM users WHERE id = 'kept'")));
    }

    private SqliteDatabase Sqlite() => new(Path.Combine(folder, "old.db"));

    private Database Postgres()
    {
        var url = TestDatabase.NewSchema();
        // Recorded before the database is opened, so Dispose drops the schema even if opening
        // throws.
        schemas.Add(url);
        return DatabaseUrl.Open(url, folder, null);
    }
}
