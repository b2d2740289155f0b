/*
 * Follows a setting change from the rules or the user engine through the database's update queue
 * to the backend. The first test uses a loopback server that holds back each answer, to show that
 * a queued change waits for the one before it. The others use BackendWorld and compare three views
 * of a setting: the database rows, the user status and what the backend stores. Changes are made
 * by sending events or by direct calls, and the host must be stepped before they travel.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data.Db;

/// <summary>Setting changes made through the user engine travel to the backend one at a time, in order.</summary>
public class SettingUploadTests
{
    private const string SettingsPath = "/user/user/me/settings";

    /// <summary>
    /// Script rules run by the host, one handler per event kind. The setters pass null as the game,
    /// while readMusic names the game, so a read only finds the value if null was filed under the
    /// SDK's own game.
    /// </summary>
    private const string Rules = """
        var rules = {
            musicOn: function (e) { user_eng.setUserSetting(currentUser.userId, null, 'music', 'on'); return []; },
            readMusic: function (e) {
                return {kind: 'music', value: user_eng.getUserSetting(currentUser.userId, 'brinefin', 'music')};
            },
            threeAtOnce: function (e) {
                user_eng.setUserSetting(currentUser.userId, null, 'a', 1);
                user_eng.setUserSetting(currentUser.userId, null, 'b', 2);
                user_eng.setUserSetting(currentUser.userId, null, 'c', 3);
                return [];
            }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// Reads the first row only, which is enough here because each queued change travels in its own
    /// request.
    /// </summary>
    private static string SettingName(ReceivedRequest request) =>
        (string)((Dictionary<string, object?>)((List<object?>)request.Json["settings"]!)[0]!)["name"]!;

    [Fact]
    public void ThreeChangesInOneFrameAreSentOneAfterTheOtherEachOnceThePreviousWasAnswered()
    {
        // Starts at zero, so each settings request stays unanswered until the test releases it.
        using var answer = new SemaphoreSlim(0);
        using var backend = new LoopbackServer(request =>
        {
            if (request.Target.Contains(SettingsPath.TrimStart('/'), StringComparison.Ordinal))
            {
                // The time limit lets the handler end even if nothing releases it.
                answer.Wait(TimeSpan.FromSeconds(20));
            }

            return Reply.Success();
        });
        using var sdk = new SdkHost(backend.BaseAddress, Rules);
        var users = new UserManager();
        // No user manager start happens in this test, so the id that the rules read from
        // currentUser is set by hand.
        users.getUserStatus().userId = "u1";
        ZintraContext.userManager = users;
        var database = Assert.IsType<Database>(ZintraContext.database);
        try
        {
            sdk.Send("threeAtOnce");
            for (var sent = 1; sent <= 3; sent++)
            {
                sdk.StepUntil(() => backend.To(SettingsPath).Count == sent, what: "request " + sent);
                // Twenty more steps give a second request the chance to go out too early; the
                // count must not move while the answer is held.
                sdk.Step(20);
                Assert.Equal(sent, backend.To(SettingsPath).Count);
                Assert.True(database.updating);
                // The change in flight has already left the queue: with the first request out, two
                // remain, then one, then none.
                Assert.Equal(3 - sent, database.updateQueue.Count);
                answer.Release();
            }

            sdk.StepUntil(() => !database.updating, what: "the last answer");
        }
        finally
        {
            // If an assertion failed midway, handlers may still be waiting; this frees them before
            // the server is disposed.
            answer.Release(3);
        }

        Assert.Equal(["a", "b", "c"], backend.To(SettingsPath).Select(SettingName));
        Assert.Equal(3, SdkHost.Lines.Count(line => line.Contains("database.update: Remote update done", StringComparison.Ordinal)));
        Assert.Equal(("1", "2", "3"), (Text(users, "a"), Text(users, "b"), Text(users, "c")));
    }

    [Fact]
    public void ARulesSettingReachesTheBackendAndALaterChangeByEventIsWhatRulesRead()
    {
        using var world = new BackendWorld(Rules);

        world.Sdk.Send("musicOn");
        world.Sdk.StepUntilSettled();
        // Waits for the upload to be answered as well, since the backend is asked directly on the
        // next line.
        world.StepUntilUploaded();
        Assert.Equal("on", world.BackendSettings()["music"]);

        // Changes the same setting by another route, an event instead of the rules' user engine;
        // both must end in the same row.
        world.Sdk.Send("setVar", ("key", "music"), ("value", "off"));
        world.Sdk.StepUntilSettled();
        world.Sdk.StepUntil(() => MusicRows(world).Exists(row => row["value"] is "off"), what: "the backend's answer to the change");
        world.Sdk.Send("readMusic");
        world.Sdk.StepUntilSettled();

        Assert.Equal("off", world.Sdk.Game.HandledEvents.Last(e => e.kind == "music").dict!["value"]);
        // Still one row after a local change, the backend's answer and a second change, so no
        // duplicate was left behind.
        Assert.Single(MusicRows(world));
        Assert.Equal("off", world.BackendSettings()["music"]);
        Assert.Equal("off", world.Users.getUserStatus().settings["music"]);
    }

    [Fact]
    public void SettingsOfAnotherGameAreFiledUnderThatGameAndThoseOfAnotherUserStayHere()
    {
        using var world = new BackendWorld();

        world.Database.userEng.setUserSetting(world.UserId, "other-game", "volume", 4L);
        // The user differs from the signed-in one, so this change must not reach the backend.
        world.Database.userEng.setUserSetting("someone-else", null, "volume", 9L);
        world.StepUntilUploaded();

        // Asks without a gameId, so a row filed under the wrong game would show up here too.
        var rows = Assert.IsType<List<object?>>(world.Get("/user/user/" + world.UserId + "/settings")["data"]);
        var only = Assert.IsType<Dictionary<string, object?>>(Assert.Single(rows));
        Assert.Equal(("other-game", "volume", 4L), (only["gameId"], only["name"], only["value"]));
        // The status holds this game's settings, so a value stored for other-game must not appear
        // in it.
        Assert.False(world.Users.getUserStatus().settings.ContainsKey("volume"));
        Assert.True(SdkHost.LoggedAt("WARNING", "volume"));
    }

    /// <summary>
    /// Filters by name alone, so a duplicate under another user or game would be counted too.
    /// </summary>
    private static List<Dictionary<string, object?>> MusicRows(BackendWorld world) =>
        world.Database.getAllByQuery("UserSetting", new Dictionary<string, object?> { ["name"] = "music" });

    /// <summary>
    /// Goes through invariant text, so a whole number from the rules compares as "1" whether it is
    /// held as an integer or a real.
    /// </summary>
    private static string? Text(UserManager users, string name) =>
        Convert.ToString(users.getUserStatus().settings.GetValueOrDefault(name), System.Globalization.CultureInfo.InvariantCulture);
}
