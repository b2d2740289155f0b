using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>A memory limit bounds what SQLite keeps across all pooled connections, each of which would fill a cache of its own.</summary>
public sealed class SqliteMemoryTests : IDisposable
{
    private const long Limit = 1024 * 1024;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "backend-sqlite-memory-" + Guid.NewGuid().ToString("N"));

    public SqliteMemoryTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The limit is the process's: the other tests get SQLite's own default back (0 is no limit).
        using (new SqliteDatabase(Path.Combine(folder, "reset.db"), 0).Open())
        {
        }
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ConnectionsReadingABigTableStayWithinTheLimitTogether()
    {
        var db = new SqliteDatabase(Path.Combine(folder, "big.db"), Limit);
        using (var writer = db.Open())
        {
            Database.Execute(writer, "CREATE TABLE rows (id INTEGER PRIMARY KEY, body TEXT NOT NULL)");
            using var transaction = writer.BeginTransaction();
            for (var i = 0; i < 8_000; i++)
            {
                Database.Execute(writer, "INSERT INTO rows (body) VALUES (@b)", ("@b", new string((char)('a' + i % 26), 1000)));
            }
            transaction.Commit();
        }
        SqliteConnection.ClearAllPools();
        var before = SQLitePCL.raw.sqlite3_memory_used();

        var readers = Enumerable.Range(0, 4).Select(_ => db.Open()).ToList();
        try
        {
            foreach (var reader in readers)
            {
                Assert.Equal(8_000L * 1000, Database.Scalar(reader, "SELECT sum(length(body)) FROM rows"));
            }
            var grown = SQLitePCL.raw.sqlite3_memory_used() - before;
            // A soft limit: SQLite may pass it by a page or two before it reuses its pages.
            Assert.InRange(grown, 0, Limit * 5 / 4);
        }
        finally
        {
            readers.ForEach(r => r.Dispose());
        }
    }
}
