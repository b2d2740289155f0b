/*
 * Runs the database against a real backend process state set up by BackendWorld, whose constructor
 * has already created a user and loaded its rows. Tests change or count the rows, trigger another
 * load or a setting change, and step the host until the callback has run. They then check which
 * rows were replaced, kept or refused.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data.Db;

/// <summary>The database against the reference backend: loading a user's rows and following "dbdiff".</summary>
public class DatabaseBackendTests
{
    private static Dictionary<string, object?>? Load(BackendWorld world, string userId)
    {
        // Stays null until the callback runs, so it serves as both the wait condition and the
        // result.
        Dictionary<string, object?>? answer = null;
        world.Database.initFromServer(userId, a => answer = a);
        world.Sdk.StepUntil(() => answer is not null, what: "the rows");
        return answer;
    }

    [Fact]
    public void AStartedUserHasItsOwnRowFirstAndTheCatalogueLoaded()
    {
        using var world = new BackendWorld();

        var all = world.Database.getAll();
        // Index 0 relies on the store returning rows in insertion order, with the user's own row
        // loaded before the catalogue.
        Assert.Equal(world.UserId, all[0]["_key"]);
        Assert.Equal("User", all[0]["_type"]);
        Assert.NotEmpty(world.Database.getAll("Cause"));
        Assert.True(SdkHost.Logged("Database.init(): this user: {\"_key\":\"" + world.UserId + "\""));
    }

    [Fact]
    public void AReloadReplacesTheRowsItNamesAndKeepsTheOthers()
    {
        using var world = new BackendWorld();
        // Prepares two local differences: an edit to a row the backend will send again, and a row
        // it does not know. The reload must undo the first and leave the second.
        var user = world.Database.getObject(world.UserId)!;
        user["userName"] = "changed here";
        world.Database.addObject(new Dictionary<string, object?> { ["_key"] = "kept", ["_type"] = "Note" });

        var answer = Load(world, world.UserId);

        Assert.Equal(new Dictionary<string, object?> { ["status"] = "success" }, answer);
        // The reload stores a new dictionary, so a row reference taken earlier no longer shows the
        // stored state.
        Assert.NotSame(user, world.Database.getObject(world.UserId));
        Assert.NotEqual("changed here", world.Database.getObject(world.UserId)!["userName"]);
        Assert.NotNull(world.Database.getObject("kept"));
    }

    [Fact]
    public void AnotherUsersRowsAreRefusedAndNothingIsAdded()
    {
        using var world = new BackendWorld();
        var before = world.Database.getAll().Count;

        var answer = Load(world, "someone-else");

        Assert.Equal("fail", answer!["status"]);
        Assert.Equal(before, world.Database.getAll().Count);
    }

    [Fact]
    public void AnUnreachableBackendReportsFailAndAddsNothing()
    {
        using var world = new BackendWorld();
        var before = world.Database.getAll().Count;
        // Changed only after the world has started, since the start itself needs a reachable
        // backend.
        ZintraContext.ZintraServer = LoopbackServer.ClosedAddress();

        var answer = Load(world, world.UserId);

        Assert.Equal("fail", answer!["status"]);
        Assert.Equal(before, world.Database.getAll().Count);
    }

    [Fact]
    public void AnAnswersDbdiffIsInTheDatabaseBeforeTheCallerSeesTheAnswer()
    {
        using var world = new BackendWorld();
        List<Dictionary<string, object?>>? seen = null;

        // The query runs inside the callback, so it sees the store at the moment the answer is
        // delivered. Querying after the wait would also pass if the row were added late.
        world.Users.setUserSetting("volume", 5L, _ =>
            seen = world.Database.getAllByQuery("UserSetting", new Dictionary<string, object?> { ["name"] = "volume" }));
        world.Sdk.StepUntil(() => seen is not null, what: "the settings answer");

        var row = Assert.Single(seen!);
        Assert.Equal((world.UserId, SdkHost.AppId, 5L), (row["userId"], row["gameId"], row["value"]));
        Assert.Equal(5L, world.BackendSettings()["volume"]);
    }
}
