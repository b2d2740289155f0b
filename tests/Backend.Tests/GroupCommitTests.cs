/*
 * Checks GroupCommit against a real SQLite file by queuing 200 writes at once and comparing what
 * each caller was told with the rows in the table. One test hides a failing statement among good
 * ones, the other makes the step after each commit fail. Each test creates the table before any
 * write is queued, and Dispose removes the folder afterwards.
 */
using System.Data.Common;
using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>Writes gathered into one transaction: each is answered once committed, and a bad one fails alone.</summary>
public sealed class GroupCommitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share a folder or a database
    /// file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory().FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, and on
        // Windows an open file would make the deletion fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ABadWriteAmongGoodOnesFailsAloneAndTheOthersAreKept()
    {
        var db = new SqliteDatabase(Path.Combine(folder, "g.db"));
        using (var connection = db.Open())
        {
            Database.Execute(connection, "CREATE TABLE rows (n INTEGER NOT NULL)");
        }
        var batches = 0;
        await using var writes = new GroupCommit(db, _ => Interlocked.Increment(ref batches));

        // The writes are started without awaiting any of them, which gives GroupCommit the chance
        // to gather them. Number 77 names a table that does not exist.
        var tasks = Enumerable.Range(0, 200).Select(n => writes.WriteAsync(b =>
            b.Execute(n == 77 ? "INSERT INTO missing (n) VALUES (@n)" : "INSERT INTO rows (n) VALUES (@n)", ("@n", n)))).ToList();
        // Each failure is turned into -1 inside its own task; otherwise WhenAll would throw and
        // the other 199 results would be lost.
        var outcomes = await Task.WhenAll(tasks.Select(async t =>
        {
            try
            {
                return await t;
            }
            catch (SqliteException)
            {
                return -1;
            }
        }));

        Assert.Equal(-1, outcomes[77]);
        Assert.Equal(199, outcomes.Count(o => o == 1));
        using var check = db.Open();
        Assert.Equal(199L, Database.Scalar(check, "SELECT COUNT(*) FROM rows"));
        Assert.Equal(0L, Database.Scalar(check, "SELECT COUNT(*) FROM rows WHERE n = 77"));
        // How many batches are formed depends on timing, so only a lower bound can be asserted.
        Assert.True(batches >= 1);
    }

    [Fact]
    public async Task AFailureInTheUpkeepAfterACommitWritesNothingTwice()
    {
        var inner = new SqliteDatabase(Path.Combine(folder, "u.db"));
        using (var connection = inner.Open())
        {
            Database.Execute(connection, "CREATE TABLE rows (n INTEGER NOT NULL)");
        }
        // The block disposes the writer before the rows are counted.
        await using (var writes = new GroupCommit(new UpkeepFails(inner), _ => { }))
        {
            var outcomes = await Task.WhenAll(Enumerable.Range(0, 200).Select(n =>
                writes.WriteAsync(b => b.Execute("INSERT INTO rows (n) VALUES (@n)", ("@n", n)))));
            Assert.All(outcomes, o => Assert.Equal(1, o));
        }
        using var check = inner.Open();
        // If the failed upkeep were taken for a failed commit and the batch run again, there would
        // be more than 200 rows.
        Assert.Equal(200L, Database.Scalar(check, "SELECT COUNT(*) FROM rows"));
    }

    /// <summary>A SQLite database whose upkeep after every commit fails, as a checkpoint on a failing disk would.</summary>
    private sealed class UpkeepFails(SqliteDatabase inner) : Database
    {
        public override string Name => inner.Name;

        public override DbConnection Open() => inner.Open();

        public override void Prepare() => inner.Prepare();

        public override bool IsUniqueViolation(DbException error) => inner.IsUniqueViolation(error);

        /// <summary>
        /// This throws the same exception type as a failed statement, so the type alone cannot tell
        /// the two apart.
        /// </summary>
        public override void Committed(DbConnection connection) => throw new SqliteException("disk I/O error", 10);
    }
}
