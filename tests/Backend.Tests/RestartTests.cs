/*
 * Stops a backend and starts another on the same data folder, to check what a start accepts,
 * repairs or refuses in an existing SQLite file. The usual path is a first backend that fills the
 * folder and is disposed, a change made to the stopped file through OnTheFile or by writing bytes,
 * and a second start that either serves the old data or throws InvalidDataException. The first
 * start passes deleteData: false, because the folder has to outlive that backend. The last test
 * checks Unix file modes in place of content.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

public class RestartTests
{
    [Fact]
    public async Task UsersTheirRowsAndGroupsSurviveARestartOnTheSameDataFolder()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        string id, user, secret, group;
        // The block disposes the first backend before the second starts, so the second reads from
        // disk what the first had finished writing. The variables are declared outside because the
        // credentials and the group id are needed after the restart.
        await using (var first = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false))
        {
            (id, user, secret) = await first.CreateAnonymousAsync();
            await first.PostAsync("/user/user/me/settings", IsolationTests.Settings("music", "off"), user, secret);
            await first.PostAsync("/ke/api/event",
                new JsonObject { ["kind"] = "zintPointsEarned", ["user"] = id, ["game"] = "brinefin", ["kp"] = 9 }, user, secret);
            group = (string)(await first.GetAsync("/exp/user/" + id, user, secret))["data"]![0]!["egId"]!;
        }

        await using var second = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"));
        var me = await second.GetAsync("/user/user/me", user, secret);
        var world = (await second.GetAsync("/user/user/" + id + "/db", user, secret))["data"]!.AsArray();

        Assert.Equal((id, 9), ((string?)me["data"]!["userId"], (int)me["data"]!["kp"]!));
        // The setting, the group and the points were each written through a different request, so
        // together they show that more than the users table is read back.
        Assert.Contains(world, r => (string?)r!["_type"] == "UserSetting" && (string?)r["value"] == "off");
        Assert.Contains(world, r => (string?)r!["_type"] == "UserExpGroup" && (string?)r["egId"] == group);
        Assert.Equal(3, world.Count(r => (string?)r!["_type"] == "Cause"));
    }

    [Fact]
    public async Task AFileFromBeforeTheLockOutTableGainsItAndKeepsItsUsers()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        string user, secret;
        await using (var first = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false))
        {
            (_, user, secret) = await first.CreateAnonymousAsync();
        }
        // Removing the table imitates an older file. A missing table is thus something the start
        // adds, unlike a foreign table or column, which stops it.
        OnTheFile(dataDir, "DROP TABLE login_failures");

        await using var second = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"));
        var wrong = await second.GetAsync("/user/user/me", user, "wrong");

        Assert.Equal("Invalid credentials", (string?)wrong["reason"]);
        // The row comes from the wrong secret just sent, so the table was not only created but is
        // in use.
        Assert.Equal(1L, second.Count("SELECT COUNT(*) FROM login_failures"));
        Assert.Equal("success", (string?)(await second.GetAsync("/user/user/me", user, secret))["status"]);
    }

    [Fact]
    public async Task ADamagedDatabaseStopsTheStartAndIsLeftAsItWas()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        var file = Path.Combine(dataDir, "backend.db");
        // Readable text where SQLite expects its file header, followed by 4096 zero bytes, so the
        // file is neither empty nor a valid database. An empty file would not do, since SQLite
        // treats that as a new database.
        byte[] garbage = [.. "not a database at all, but somebody's data"u8, .. new byte[4096]];
        await File.WriteAllBytesAsync(file, garbage);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false));

        Assert.Contains(file, error.Message);
        // Byte for byte equality rules out that the failed start recreated, truncated or repaired
        // the file.
        Assert.Equal(garbage, await File.ReadAllBytesAsync(file));
    }

    [Theory]
    [InlineData("CREATE TABLE strangers (x TEXT)", "table strangers")]
    [InlineData("ALTER TABLE users ADD COLUMN extra TEXT", "columns of users")]
    public async Task ADatabaseThatIsNotThisBackendsStopsTheStartAndKeepsItsRows(string change, string named)
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        await using (var first = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false))
        {
            await first.CreateAnonymousAsync();
        }
        OnTheFile(dataDir, change);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false));

        Assert.Contains(named, error.Message);
        // The count is taken after the refused start. It is 1 because the first backend created a
        // single user.
        Assert.Equal(1L, OnTheFile(dataDir, "SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public async Task ADatabaseWithDamagedPagesStopsTheStart()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        await using (var first = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false))
        {
            // 300 reports of over 2000 characters make at least 600,000 bytes, well over a hundred
            // pages of 4096, so the middle of the file lies in log rows and not in the schema.
            for (var i = 0; i < 300; i++)
            {
                await first.Services.Reports.AddLogAsync(null, "log " + i, new JsonObject { ["padding"] = new string('x', 2000) });
            }
        }
        // Moves the pages still in the write-ahead log into the main file. Otherwise the file
        // could be too short, and intact copies in the log could hide the damage written below.
        OnTheFile(dataDir, "PRAGMA wal_checkpoint(TRUNCATE)");
        var file = Path.Combine(dataDir, "backend.db");
        // OpenWrite keeps the existing content and overwrites in place. The integer division lands
        // on a page boundary: with 200 pages the position is the start of the page at index 100,
        // and three whole pages are overwritten from there.
        await using (var stream = File.OpenWrite(file))
        {
            // Pages past the schema's, deep inside the log table.
            stream.Position = 4096L * (stream.Length / 4096 / 2);
            stream.Write(Enumerable.Repeat((byte)0x5a, 4096 * 3).ToArray());
        }

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false));

        Assert.Contains(file, error.Message);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDataFolderAndTheDatabaseAreTheOwnersAlone()
    {
        var parent = Directory.CreateTempSubdirectory().FullName;
        // The folder does not exist yet, so the backend has to create it. The temporary parent is
        // already private to its owner on Unix, and using it directly would prove nothing about
        // the backend.
        var dataDir = Path.Combine(parent, "data");
        await using (var first = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"), deleteData: false))
        {
            await first.CreateAnonymousAsync();
        }
        var file = Path.Combine(dataDir, "backend.db");
        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The folder also needs the execute bit, without which its owner could not open files
        // inside it: 700 for the folder, 600 for the file.
        Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(file));

        // A file left readable by an older version is made private at the next start.
        File.SetUnixFileMode(file, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using var second = await TestBackend.StartAsync(o => (o.DataDir, o.Database) = (dataDir, "sqlite:backend.db"));
        await second.CreateAnonymousAsync();

        // The pattern also matches the -wal and -shm files that SQLite puts beside the database.
        // The check runs while the second backend is still up and has just written, because those
        // files may vanish when the last connection closes.
        Assert.All(Directory.GetFiles(dataDir, "backend.db*"), path => Assert.Equal(ownerOnly, File.GetUnixFileMode(path)));
    }

    /// <summary>Runs one statement on the stopped backend's file, outside any pool.</summary>
    private static object? OnTheFile(string dataDir, string sql)
    {
        // Pooled connections keep the file open after they are closed, so they are released first.
        // The connection below opts out of pooling, so the file is free again on return. The
        // result is the first value of a query; callers that change the schema ignore it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dataDir, "backend.db") + ";Pooling=False");
        connection.Open();
        var value = Storage.Database.Scalar(connection, sql);
        connection.Close();
        return value;
    }
}
