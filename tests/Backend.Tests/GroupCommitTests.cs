using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>Writes gathered into one transaction: each is answered once committed, and a bad one fails alone.</summary>
public sealed class GroupCommitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory().FullName;

    public void Dispose()
    {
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

        var tasks = Enumerable.Range(0, 200).Select(n => writes.WriteAsync(b =>
            b.Execute(n == 77 ? "INSERT INTO missing (n) VALUES (@n)" : "INSERT INTO rows (n) VALUES (@n)", ("@n", n)))).ToList();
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
        Assert.True(batches >= 1);
    }
}
