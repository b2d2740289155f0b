using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>
/// The SQLite file's upkeep beside the requests: look-ups on connections kept open with their statements, and the
/// write-ahead log copied back into the file in the background while a group commit writes.
/// </summary>
public sealed class SqliteUpkeepTests : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory().FullName;
    private readonly SqliteDatabase db;

    public SqliteUpkeepTests()
    {
        db = new SqliteDatabase(Path.Combine(folder, "backend.db"));
        db.Prepare();
        using var connection = db.Open();
        Database.Execute(connection, "CREATE TABLE kv (k TEXT PRIMARY KEY, v TEXT NOT NULL)");
        Database.Execute(connection, "INSERT INTO kv (k, v) VALUES ('a', '1')");
    }

    public void Dispose()
    {
        db.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AKeptLookUpSeesEveryLaterCommitHoldsNoSnapshotAndSurvivesAFailedOne()
    {
        Assert.Equal(["1"], Value("a"));
        using (var writer = db.Open())
        {
            Database.Execute(writer, "UPDATE kv SET v = '2' WHERE k = 'a'");
        }
        Assert.Equal(["2"], Value("a"));
        Assert.Throws<SqliteException>(() => db.Lookup("SELECT v FROM nowhere WHERE k = @k", r => r.GetString(0), ("@k", "a")));
        Assert.Empty(Value("b"));

        // A reader left inside a read transaction would keep a full checkpoint from emptying the log.
        using var connection = db.Open();
        var (busy, logFrames) = Database.Query(connection, "PRAGMA wal_checkpoint(TRUNCATE)", r => (r.GetInt64(0), r.GetInt64(1)))[0];
        Assert.Equal((0L, 0L), (busy, logFrames));
    }

    [Fact]
    public async Task WhatAGroupCommitWritesReachesTheFileItselfWithNoFurtherWrite()
    {
        await using var writes = new GroupCommit(db, _ => { });
        await Task.WhenAll(Enumerable.Range(0, 500).Select(i =>
            writes.WriteAsync(b => b.Execute("INSERT INTO kv (k, v) VALUES (@k, 'x')", ("@k", "row" + i)))));

        // Its writer never checkpoints, and the log holds far fewer pages than a commit's own checkpoint would
        // wait for: only the background copy puts the rows in the file.
        var copy = Path.Combine(folder, "copy.db");
        var deadline = DateTime.UtcNow + HangGuard;
        long rows = 0;
        while (rows != 501 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
            rows = RowsInTheFileAlone(copy);
        }
        Assert.Equal(501, rows);
    }

    private List<string> Value(string key) => db.Lookup("SELECT v FROM kv WHERE k = @k", r => r.GetString(0), ("@k", key));

    /// <summary>The rows a copy of the main file holds without its log; 0 while the copy catches the file mid-write.</summary>
    private long RowsInTheFileAlone(string copy)
    {
        File.Copy(Path.Combine(folder, "backend.db"), copy, overwrite: true);
        try
        {
            using var connection = new SqliteConnection("Data Source=" + copy + ";Pooling=False");
            connection.Open();
            return (long)Database.Scalar(connection, "SELECT COUNT(*) FROM kv")!;
        }
        catch (SqliteException)
        {
            return 0;
        }
        finally
        {
            File.Delete(copy + "-wal");
            File.Delete(copy + "-shm");
        }
    }
}
