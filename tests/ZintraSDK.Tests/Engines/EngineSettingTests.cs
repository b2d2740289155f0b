/*
 * Exercises reading, writing and listing of UserSetting rows through the script object user_eng,
 * once from inside a loaded rule. Each test builds its own EngineWorld from the same rows, runs
 * script in it, and then checks the script's result or what the database holds afterwards. The
 * initial rows leave nothing in the database's updateQueue, so the entries that Queue returns stem
 * from the changes the script made.
 */
namespace ZintraSDK.Tests.Engines;

/// <summary>Settings through the user engine: lookups, changes and the uploads they queue.</summary>
public class EngineSettingTests
{
    /// <summary>
    /// The volume rows differ pairwise in user, game or both, so a lookup that ignored either one
    /// could return the wrong value. The game brinefin equals EngineWorld.AppId.
    /// </summary>
    private const string World = """
        [
          {"_key": "u1", "_type": "User", "userId": "u1", "userName": "Ana"},
          {"_key": "set1", "_type": "UserSetting", "userId": "u1", "gameId": "brinefin", "name": "volume", "value": 7},
          {"_key": "set2", "_type": "UserSetting", "userId": "u1", "gameId": "other", "name": "volume", "value": 2},
          {"_key": "set3", "_type": "UserSetting", "userId": "u2", "gameId": "brinefin", "name": "volume", "value": 9}
        ]
        """;

    /// <summary>
    /// Hands out the queued dictionary itself, not a copy, so that a test can compare it by
    /// reference with the stored row.
    /// </summary>
    private static List<(object? Op, Dictionary<string, object?> Row)> Queue(Database db) =>
        db.updateQueue.Select(op => (op["op"], (Dictionary<string, object?>)op["obj"]!)).ToList();

    /// <summary>
    /// The last case shows that reading does not fall back to the application: with a null game
    /// nothing is found, although set1 exists for u1 in brinefin.
    /// </summary>
    [Theory]
    [InlineData("'u1', 'brinefin', 'volume'", 7.0)]
    [InlineData("'u1', 'other', 'volume'", 2.0)]
    [InlineData("'u2', 'brinefin', 'volume'", 9.0)]
    [InlineData("'u1', 'brinefin', 'music'", null)]
    [InlineData("'u1', null, 'volume'", null)]
    public void ASettingIsFoundByUserGameAndName(string arguments, object? expected)
    {
        using var world = new EngineWorld(World);
        Assert.Equal(expected, world.Js("return user_eng.getUserSetting(" + arguments + ");"));
    }

    [Fact]
    public void SettingTwiceCreatesOneRowUnderTheApplicationAndThenUpdatesIt()
    {
        using var world = new EngineWorld(World);
        // Writing with a null game files the row under the application id, which is why the read
        // has to name brinefin.
        var found = world.Js("""
            user_eng.setUserSetting('u1', null, 'music', 'on');
            user_eng.setUserSetting('u1', null, 'music', 'off');
            return user_eng.getUserSetting('u1', 'brinefin', 'music');
            """);

        Assert.Equal("off", found);
        var row = Assert.Single(world.Database.getAllByQuery("UserSetting", new Dictionary<string, object?> { ["name"] = "music" }));
        Assert.Equal(("brinefin", "u1", "off"), (row["gameId"], row["userId"], row["value"]));
        Assert.Matches("^[0-9a-f]{32}$", (string)row["_key"]!);
        var queued = Queue(world.Database);
        // The first call finds no music row and queues "new", the second finds it and queues
        // "set". Both entries point to the one live row, so even the "new" entry already shows
        // "off".
        Assert.Equal(["new", "set"], queued.Select(q => q.Op));
        Assert.All(queued, q => Assert.Same(row, q.Row));
    }

    [Fact]
    public void ChangingAnExistingSettingChangesOnlyThatGamesRow()
    {
        using var world = new EngineWorld(World);
        world.Js("user_eng.setUserSetting('u1', 'other', 'volume', 3); return null;");

        // A number written by script is stored as a double, while the untouched row keeps the long
        // parsed from JSON.
        Assert.Equal(3.0, world.Database.getObject("set2")!["value"]);
        Assert.Equal(7L, world.Database.getObject("set1")!["value"]);
        var (op, row) = Assert.Single(Queue(world.Database));
        Assert.Equal(("set", "set2"), (op, row["_key"]));
    }

    [Fact]
    public void AUsersSettingsAreListedByUserOrByQuery()
    {
        using var world = new EngineWorld(World);

        // For u1 the rows are set1 and set2; the query on the game leaves set2; an empty query
        // without a user leaves all three.
        Assert.Equal(2, world.JsList("return user_eng.getUserSettings('u1');").Count);
        Assert.Single(world.JsList("return user_eng.getUserSettings(null, {gameId: 'other'});"));
        Assert.Equal(3, world.JsList("return user_eng.getUserSettings(null, {});").Count);

        // The wrapper has no native function; the engine's own operation lists the setting rows.
        Assert.Null(world.Js("return user_eng.getUserCredentials('u1');"));
        Assert.Equal(["set1", "set2"], world.Database.userEng.getUserCredentials("u1").Select(r => r["_key"]));
    }

    [Fact]
    public void ARuleReadsAndChangesSettingsWhileItHandlesAnEvent()
    {
        using var world = new EngineWorld(World);
        world.Rules.Runner.loadRules("""
            var rules = {
                levelDone: function (evt) {
                    var best = user_eng.getUserSetting(currentUser.userId, 'brinefin', 'best') || 0;
                    if (evt.level > best) { user_eng.setUserSetting(currentUser.userId, null, 'best', evt.level); }
                    return {kind: 'bestLevel', best: user_eng.getUserSetting(currentUser.userId, 'brinefin', 'best')};
                }
            };
            function initFuncs() {}
            """);
        var user = new Dictionary<string, object?> { ["userId"] = "u1" };

        // Level 4 beats the missing best, which counts as 0, and is stored. Level 2 does not beat
        // 4, so the second run writes nothing and still answers 4, leaving a single "new" in the
        // queue.
        var first = world.Rules.RunRule(new() { ["kind"] = "levelDone", ["level"] = 4L }, user: user);
        var second = world.Rules.RunRule(new() { ["kind"] = "levelDone", ["level"] = 2L }, user: user);

        Assert.Equal(4L, ((Dictionary<string, object?>)first["events"]!)["best"]);
        Assert.Equal(4L, ((Dictionary<string, object?>)second["events"]!)["best"]);
        Assert.Equal(["new"], Queue(world.Database).Select(q => q.Op));
    }
}
