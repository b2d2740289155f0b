/*
 * Runs the local database against a reference backend, covering the first load, a reload, refused
 * and failed loads, and changes that arrive with another call's answer. BackendWorld starts a user
 * and loads the rows before a test body begins, so the tests compare against that state. Loads are
 * asynchronous, and the host must be stepped for their callbacks to run.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.LocalData;

/// <summary>The database against the reference backend: loading a user's rows and following "dbdiff".</summary>
public class DatabaseBackendTests
{
    private static Dictionary<string, object?>? Load(BackendWorld world, string userId)
    {
        Dictionary<string, object?>? answer = null;
        // The callback only stores the answer; the stepping below is what lets it arrive, so the
        // rows are settled once this helper returns.
        world.Database.initFromServer(userId, a => answer = a);
        world.Sdk.StepUntil(() => answer is not null, what: "the rows");
        return answer;
    }

    [Fact]
    public void A_started_user_has_its_own_row_first_and_the_catalogue_loaded()
    {
        using var world = new BackendWorld();

        var all = world.Database.getAll();
        Assert.Equal(world.UserId, all[0]["_key"]);
        Assert.Equal("User", all[0]["_type"]);
        Assert.NotEmpty(world.Database.getAll("Cause"));
        // The row is logged as JSON with "_key" as its first member, so this check depends on
        // member order as well as on the message.
        Assert.True(SdkHost.Logged("Database.init(): this user: {\"_key\":\"" + world.UserId + "\""));
    }

    [Fact]
    public void A_reload_replaces_the_rows_it_names_and_keeps_the_others()
    {
        using var world = new BackendWorld();
        var user = world.Database.getObject(world.UserId)!;
        // Changes the stored row locally, so the reload has something to overwrite. The "kept" row
        // is unknown to the backend and must survive, which shows that a load merges and does not
        // clear.
        user["userName"] = "changed here";
        world.Database.addObject(new Dictionary<string, object?> { ["_key"] = "kept", ["_type"] = "Note" });

        var answer = Load(world, world.UserId);

        // The caller gets the bare status; the rows go into the database and are not passed on in
        // the answer.
        Assert.Equal(new Dictionary<string, object?> { ["status"] = "success" }, answer);
        Assert.NotSame(user, world.Database.getObject(world.UserId));
        Assert.NotEqual("changed here", world.Database.getObject(world.UserId)!["userName"]);
        Assert.NotNull(world.Database.getObject("kept"));
    }

    [Fact]
    public void Another_users_rows_are_refused_and_nothing_is_added()
    {
        using var world = new BackendWorld();
        var before = world.Database.getAll().Count;

        var answer = Load(world, "someone-else");

        Assert.Equal("fail", answer!["status"]);
        Assert.Equal(before, world.Database.getAll().Count);
    }

    [Fact]
    public void An_unreachable_backend_reports_fail_and_adds_nothing()
    {
        using var world = new BackendWorld();
        var before = world.Database.getAll().Count;
        // Redirected only after the world has started, so the first load succeeds and just the
        // reload meets a closed port.
        ZintraContext.ZintraServer = LoopbackServer.ClosedAddress();

        var answer = Load(world, world.UserId);

        Assert.Equal("fail", answer!["status"]);
        Assert.Equal(before, world.Database.getAll().Count);
    }

    [Fact]
    public void An_answers_dbdiff_is_in_the_database_before_the_caller_sees_the_answer()
    {
        using var world = new BackendWorld();
        List<Dictionary<string, object?>>? seen = null;

        world.Users.setUserSetting("volume", 5L, _ =>
            seen = world.Database.getAllByQuery("UserSetting", new Dictionary<string, object?> { ["name"] = "volume" }));
        world.Sdk.StepUntil(() => seen is not null, what: "the settings answer");

        var row = Assert.Single(seen!);
        Assert.Equal((world.UserId, SdkHost.AppId, 5L), (row["userId"], row["gameId"], row["value"]));
        Assert.Equal(5L, world.BackendSettings()["volume"]);
    }
}
