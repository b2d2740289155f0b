using System.Text.Json.Nodes;

namespace Backend.Tests;

public class RestartTests
{
    [Fact]
    public async Task UsersTheirRowsAndGroupsSurviveARestartOnTheSameDataFolder()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        string id, user, secret, group;
        await using (var first = await TestBackend.StartAsync(o => o.DataDir = dataDir, deleteData: false))
        {
            (id, user, secret) = await first.CreateAnonymousAsync();
            await first.PostAsync("/user/user/me/settings", IsolationTests.Settings("music", "off"), user, secret);
            await first.PostAsync("/ke/api/event",
                new JsonObject { ["kind"] = "zintPointsEarned", ["user"] = id, ["game"] = "brinefin", ["kp"] = 9 }, user, secret);
            group = (string)(await first.GetAsync("/exp/user/" + id, user, secret))["data"]![0]!["egId"]!;
        }

        await using var second = await TestBackend.StartAsync(o => o.DataDir = dataDir);
        var me = await second.GetAsync("/user/user/me", user, secret);
        var world = (await second.GetAsync("/user/user/" + id + "/db", user, secret))["data"]!.AsArray();

        Assert.Equal((id, 9), ((string?)me["data"]!["userId"], (int)me["data"]!["kp"]!));
        Assert.Contains(world, r => (string?)r!["_type"] == "UserSetting" && (string?)r["value"] == "off");
        Assert.Contains(world, r => (string?)r!["_type"] == "UserExpGroup" && (string?)r["egId"] == group);
        Assert.Equal(3, world.Count(r => (string?)r!["_type"] == "Cause"));
    }

    [Fact]
    public async Task ADamagedDatabaseStopsTheStartAndIsLeftAsItWas()
    {
        var dataDir = Directory.CreateTempSubdirectory().FullName;
        var file = Path.Combine(dataDir, "backend.db");
        byte[] garbage = [.. "not a database at all, but somebody's data"u8, .. new byte[4096]];
        await File.WriteAllBytesAsync(file, garbage);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => o.DataDir = dataDir, deleteData: false));

        Assert.Contains(file, error.Message);
        Assert.Equal(garbage, await File.ReadAllBytesAsync(file));
    }
}
