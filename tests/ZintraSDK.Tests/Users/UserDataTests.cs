/*
 * Starts the user manager against a test backend, then compares the in-memory status, the stored
 * record and the backend's rows after different updates. xUnit builds a new instance per test, so
 * each begins with its own backend, device folder and newly created user. Tests act in three ways:
 * they write rows through the backend's services, call the user manager and step the SDK until its
 * callback arrives, or edit the live status directly. Two tests swap the static server address for
 * a closed one to provoke a failed answer.
 */
using ZintraSDK.Tests.Bootstrap;

namespace ZintraSDK.Tests.Users;

/// <summary>Points, settings, supported causes and experiment groups of the current user, against the reference backend.</summary>
public sealed class UserDataTests : IDisposable
{
    private readonly TestBackend backend = TestBackend.Start();
    private readonly DeviceFolder device = new();
    private SdkStart sdk;
    private readonly string userId;

    /// <summary>
    /// The field initialisers have already started the backend and made the new folder, so this
    /// first init finds no stored user and creates one; its id keys the rows the tests write.
    /// </summary>
    public UserDataTests()
    {
        sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        userId = (string)sdk.Await(cb => Users.init(new UserDelegate(), cb))["userId"]!;
    }

    private UserManager Users => sdk.Users;

    private UserStatus Status => Users.getUserStatus();

    /// <summary>Starts the device again, so the user logs in with its stored credentials and its record is rebuilt.</summary>
    private void Restart()
    {
        // The running instance is disposed first, because the new one opens the same device
        // folder.
        sdk.Dispose();
        sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        Assert.Equal("success", sdk.Await(cb => Users.init(new UserDelegate(), cb))["status"]);
    }

    [Fact]
    public void TheRecordIsRebuiltFromTheUsersRowsAtLogIn()
    {
        backend.Services.Points.Earn(userId, SdkStart.AppId, 50);
        backend.Services.Points.Earn(userId, "another-game", 7);
        backend.Services.Points.Give(userId, "cause-reefs", SdkStart.AppId, 20);
        backend.Services.Settings.Upsert(userId, SdkStart.AppId, "music", System.Text.Json.Nodes.JsonValue.Create("off"));
        backend.Services.Settings.Upsert(userId, "another-game", "music", System.Text.Json.Nodes.JsonValue.Create("on"));

        Restart();

        // The total counts both games less what was given: 50 + 7 - 20 = 37. The in-game figure
        // counts only points earned in this game, so the gift leaves it at 50.
        Assert.Equal(37, Status.kps);
        Assert.Equal(50, Status.kpsInGame);
        Assert.Equal(new Dictionary<string, object?> { ["music"] = "off" }, Status.settings);
        var cause = Assert.Single(Status.supportedCauses);
        Assert.Equal(new Dictionary<string, object?> { ["causeId"] = "cause-reefs", ["name"] = "Reef Rescue", ["image"] = backend.Address + "/assets/cause-reefs.png" }, cause);
        var group = Status.expGroups["exp-welcome"];
        Assert.Equal("welcomeStyle", group["expName"]);
        // The backend may assign either group, so both names are accepted, and the lookup by
        // experiment name must agree with the record.
        Assert.Contains(group["egName"], new object?[] { "short", "long" });
        Assert.Equal(group["egName"], Users.getExpGroupByName("welcomeStyle"));
    }

    [Fact]
    public void RowsOfAUserWhoUsedTheDeviceBeforeAreNotCounted()
    {
        // These rows go straight into the local database under another user id; if they were
        // counted, the points below would be 905 and a cause would appear.
        sdk.Database.addObject(new Dictionary<string, object?> { ["_key"] = "kp-other", ["_type"] = "UserKp", ["userId"] = "someone-else", ["gameId"] = SdkStart.AppId, ["kp"] = 900L });
        sdk.Database.addObject(new Dictionary<string, object?> { ["_key"] = "sup-other", ["_type"] = "UserSupport", ["userId"] = "someone-else", ["gameId"] = SdkStart.AppId, ["causeId"] = "cause-turtles" });
        backend.Services.Points.Earn(userId, SdkStart.AppId, 5);

        sdk.Await(cb => Users.updateUser(cb));

        Assert.Equal(5, Status.kpsInGame);
        Assert.Empty(Status.supportedCauses);
    }

    [Fact]
    public void ASettingIsKeptInTheRecordAndTheStoreAndReachesTheBackend()
    {
        sdk.AwaitCall(cb => Users.setUserSetting("volume", 3L, cb));

        Assert.Equal(3L, Status.settings["volume"]);
        Assert.Contains("\"volume\":3", ZintraStowbox.GetString(UserManager.RecordKey));
        var row = Assert.Single(backend.Services.Settings.List(userId, SdkStart.AppId));
        Assert.Equal(("volume", 3L), ((string?)row["name"], (long?)row["value"]));
    }

    [Fact]
    public void SettingsOfTheBackendAreMergedAndAFailedAnswerKeepsThem()
    {
        // Present only in memory, so it survives the update only if the answer is merged into the
        // dictionary instead of replacing it.
        Status.settings["local"] = "kept";
        backend.Services.Settings.Upsert(userId, SdkStart.AppId, "debug", System.Text.Json.Nodes.JsonValue.Create("1"));

        sdk.AwaitCall(Users.updateUserSettings);
        Assert.Equal(new Dictionary<string, object?> { ["local"] = "kept", ["debug"] = "1" }, Status.settings);

        ZintraContext.ZintraServer = LoopbackServer.ClosedAddress();
        sdk.AwaitCall(Users.updateUserSettings);
        Assert.Equal(2, Status.settings.Count);
    }

    [Fact]
    public void SupportedCausesArriveAfterTheCallbackOnePerSupportedCause()
    {
        backend.Services.Points.Earn(userId, SdkStart.AppId, 50);
        backend.Services.Points.Give(userId, "cause-reefs", SdkStart.AppId, 10);
        backend.Services.Points.Give(userId, "cause-turtles", SdkStart.AppId, 10);

        sdk.AwaitCall(Users.updateUserSupport);
        // The callback reports before the causes are filled in, so the list must still be empty
        // here and the test has to keep stepping until both arrive.
        Assert.Empty(Status.supportedCauses);

        sdk.StepUntil(() => Status.supportedCauses.Count == 2, what: "the causes");
        Assert.Equal(["cause-reefs", "cause-turtles"], Status.supportedCauses.Select(c => (string?)c["causeId"]).Order());
        Assert.Equal(backend.Address + "/assets/cause-reefs.png", Status.supportedCauses.Single(c => Equals(c["causeId"], "cause-reefs"))["image"]);
    }

    [Fact]
    public void PointsAddToTheirCountersWithoutWritingTheRecord()
    {
        var stored = ZintraStowbox.GetString(UserManager.RecordKey);

        Users.addKp(4);
        Users.addKpInGame(3);

        Assert.Equal((4, 3), (Status.kps, Status.kpsInGame));
        Assert.Equal(stored, ZintraStowbox.GetString(UserManager.RecordKey));
    }

    [Fact]
    public void AGroupChosenOnTheDeviceWinsOverTheServersAndIsPostedWithOverride()
    {
        var assigned = (string)Status.expGroups["exp-welcome"]["egId"]!;
        // Picks whichever group the backend did not assign, so that the device and the server are
        // sure to disagree.
        var other = assigned == "eg-welcome-short" ? "eg-welcome-long" : "eg-welcome-short";
        Users.setExpGroup("exp-welcome", other);

        sdk.AwaitCall(Users.syncExpGroups);
        sdk.StepUntil(() => backend.Services.Experiments.AssignAll(userId).Single().EgId == other, what: "the override to reach the backend");

        Assert.Equal(other, Users.getExpGroup("exp-welcome"));
        Assert.True(SdkStart.Logged("UserManager.syncExpGroups: Conflicting exp exp-welcome"));
    }

    [Fact]
    public void SyncingAdoptsTheServersGroupsNamesAndAFailedAnswerChangesNothing()
    {
        Status.expGroups.Clear();
        // Written directly and not through setExpGroup, the entry does not count as a choice made
        // on the device, so the server's group replaces it.
        Status.expGroups["exp-welcome"] = new Dictionary<string, object?> { ["egId"] = "stale", ["egName"] = "stale" };

        sdk.AwaitCall(Users.syncExpGroups);

        var assignment = backend.Services.Experiments.AssignAll(userId).Single();
        var group = Users.getExpGroupData("exp-welcome")!;
        Assert.Equal((assignment.EgId, assignment.EgName, "welcomeStyle"), (group["egId"], group["egName"], group["expName"]));

        ZintraContext.ZintraServer = LoopbackServer.ClosedAddress();
        Users.setExpGroup("exp-new", "eg-x");
        // Taken after exp-new is added, so the comparison also shows that a group unknown to the
        // server outlives the failed sync.
        var before = ZintraJson.Serialize(Status.expGroups);
        sdk.AwaitCall(Users.syncExpGroups);
        Assert.Equal(before, ZintraJson.Serialize(Status.expGroups));
    }

    public void Dispose()
    {
        sdk.Dispose();
        device.Dispose();
        backend.Dispose();
    }
}
