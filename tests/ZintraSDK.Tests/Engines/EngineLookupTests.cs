/*
 * Runs real scripts through the engines' script interface over one fixed set of rows, and checks
 * what the lookups return, what they leave out and whether they alter the stored rows. Friends and
 * achievements come back as completed copies, while experiment groups are completed in the stored
 * rows themselves. Script wrappers such as user_eng.getUser give the bare data, whereas
 * Zintra.call gives the full result with its status.
 */
using Engine.Logging;

namespace ZintraSDK.Tests.Engines;

/// <summary>The engines' lookups as rules see them: real scripts through the preamble over a real database.</summary>
public class EngineLookupTests
{
    /// <summary>
    /// Several references lead nowhere on purpose: "u3", "up-missing", "t-missing", "e-gone" and
    /// "eg-gone" have no row, "f3" has no friendId, and "f6" names a cause as the friend. Expected
    /// results below rely on row order and on these gaps, so a new row can change more than one
    /// test.
    /// </summary>
    private const string World = """
        [
          {"_key": "u1", "_type": "User", "userId": "u1", "userName": "Ana", "kp": 12},
          {"_key": "u2", "_type": "User", "userId": "u2", "userName": "Bo", "image": "up1"},
          {"_key": "u4", "_type": "User", "userId": "u4", "userName": "Di", "image": "up-missing"},
          {"_key": "f1", "_type": "UserFriend", "userId": "u1", "friendId": "u2"},
          {"_key": "f2", "_type": "UserFriend", "userId": "u1", "friendId": "u3"},
          {"_key": "f3", "_type": "UserFriend", "userId": "u1"},
          {"_key": "f4", "_type": "UserFriend", "userId": "u1", "friendId": "u4"},
          {"_key": "f5", "_type": "UserFriend", "userId": "u2", "friendId": "u1"},
          {"_key": "f6", "_type": "UserFriend", "userId": "u1", "friendId": "c1"},
          {"_key": "up1", "_type": "Upload", "fileName": "bo.png"},
          {"_key": "up2", "_type": "Upload", "fileName": "medal.png"},
          {"_key": "t1", "_type": "AchievementType", "title": "First dive", "icon": "up2"},
          {"_key": "a1", "_type": "UserAchievement", "userId": "u1", "achtpId": "t1", "icon": "up2"},
          {"_key": "a2", "_type": "UserAchievement", "userId": "u1", "achtpId": "t-missing"},
          {"_key": "a3", "_type": "UserAchievement", "userId": "u1", "icon": "up-missing"},
          {"_key": "a4", "_type": "UserAchievement", "userId": "u2"},
          {"_key": "c1", "_type": "Cause", "causeId": "c1", "name": "Reefs", "region": "north"},
          {"_key": "c2", "_type": "Cause", "causeId": "c2", "name": "Kelp"},
          {"_key": "g1", "_type": "Game", "gameId": "g1", "name": "Brinefin"},
          {"_key": "s1", "_type": "UserSupport", "userId": "u1", "causeId": "c1", "gameId": "brinefin", "kp": 5},
          {"_key": "s2", "_type": "UserSupport", "userId": "u2", "causeId": "c2", "gameId": "other", "kp": 1},
          {"_key": "e1", "_type": "Experiment", "expId": "e1", "expName": "Colours"},
          {"_key": "eg1", "_type": "ExpGroup", "egId": "eg1", "expId": "e1", "egName": "Blue", "egData": {"tint": "#00f"}},
          {"_key": "x1", "_type": "UserExpGroup", "userId": "u1", "expId": "e1", "egId": "eg1"},
          {"_key": "x2", "_type": "UserExpGroup", "userId": "u1", "expId": "e-gone", "egId": "eg-gone"},
          {"_key": "set1", "_type": "UserSetting", "userId": "u1", "gameId": "brinefin", "name": "volume", "value": 7},
          {"_key": "set2", "_type": "UserSetting", "userId": "u1", "gameId": "other", "name": "volume", "value": 2}
        ]
        """;

    /// <summary>
    /// Asserts the exact dictionary type, so it also checks what script values are converted to on
    /// their way back.
    /// </summary>
    private static Dictionary<string, object?> Row(object? value) => Assert.IsType<Dictionary<string, object?>>(value);

    /// <summary>
    /// Keeps the order of the rows, so comparisons with it check sequence as well as content.
    /// </summary>
    private static List<object?> Keys(List<object?> rows) => rows.Select(r => Row(r)["_key"]).ToList();

    [Fact]
    public void FriendsAreCopiesOfTheKnownUsersWithTheirImageAddresses()
    {
        using var world = new EngineWorld(World);
        var friends = world.JsList("return user_eng.getUserFriends('u1');");

        // Of the five friend rows of "u1", "f1" and "f4" lead to users. "f2" points to no row,
        // "f3" has no friendId and "f6" points to a cause, so those are left out; "f5" belongs to
        // "u2".
        Assert.Equal(["u2", "u4"], Keys(friends));
        Assert.Equal(EngineWorld.ServerAddress + "/assets/bo.png", Row(friends[0])["image"]);
        // An image key without an upload becomes null, so the script never sees the raw key as if
        // it were an address.
        Assert.Null(Row(friends[1])["image"]);
        Assert.Equal("up1", world.Database.getObject("u2")!["image"]);
        Assert.Empty(world.JsList("return user_eng.getUserFriends('u9');"));
    }

    [Fact]
    public void AchievementsComeBackAsCompletedCopiesAndTheSameEachTime()
    {
        using var world = new EngineWorld(World);
        // Two calls in one script expose changes to stored rows: had the first call replaced the
        // icon "up2" by an address, the second would look that address up as an upload key and
        // give a different result.
        var both = world.JsList("return [user_eng.getUserAchievement('u1'), user_eng.getUserAchievement('u1')];");

        var first = Assert.IsType<List<object?>>(both[0]);
        // Compared as JSON because the two lists are separate objects.
        Assert.Equal(ZintraJson.Serialize(first), ZintraJson.Serialize(both[1]));
        Assert.Equal(["a1", "a2", "a3"], Keys(first));
        Assert.Equal(("First dive", EngineWorld.ServerAddress + "/assets/medal.png"), (Row(first[0])["title"], Row(first[0])["icon"]));
        // "a2" never had an icon, so the member stays absent; "a3" names a missing upload, so the
        // member is present and null. Scripts can tell the two apart.
        Assert.False(Row(first[1]).ContainsKey("icon"));
        Assert.True(Row(first[2]).ContainsKey("icon"));
        Assert.Null(Row(first[2])["icon"]);

        var stored = world.Database.getObject("a1")!;
        Assert.Equal("up2", stored["icon"]);
        Assert.False(stored.ContainsKey("title"));
    }

    [Fact]
    public void OnlyAchievementsAreAUserCollection()
    {
        using var world = new EngineWorld(World);
        Assert.Equal(3, world.JsList("return user_eng.getUserCollection('u1', 'achievements');").Count);
        // An unknown collection name gives null and not an empty list, even though "u1" does have
        // friends.
        Assert.Null(world.Js("return user_eng.getUserCollection('u1', 'friends');"));
    }

    [Fact]
    public void UsersCausesAndGamesAreFoundOnlyUnderTheirOwnType()
    {
        using var world = new EngineWorld(World);

        Assert.Equal("Ana", world.Js("return user_eng.getUser('u1').userName;"));
        // The key "c1" exists but belongs to a cause, so the result depends on the type check and
        // not on a missing row.
        Assert.Null(world.Js("return user_eng.getUser('c1');"));
        Assert.Equal("Reefs", world.Js("return cause_eng.getCause('c1').name;"));
        Assert.Null(world.Js("return cause_eng.getCause('g1');"));
        Assert.Equal("Brinefin", world.Js("return game_eng.getGame('g1').name;"));
        Assert.Null(world.Js("return game_eng.getGame('c1');"));
        Assert.Equal(["c1", "c2"], Keys(world.JsList("return cause_eng.getCauses();")));
        Assert.Equal(["c1"], Keys(world.JsList("return cause_eng.searchCause({region: 'north'});")));
        // Goes through Zintra.call and not a wrapper, so the list has to be taken out of the
        // result's "data".
        Assert.Equal(["g1"], Keys(Assert.IsType<List<object?>>(world.JsObject("return Zintra.call({c: 'game_eng', f: 'getGames'});")["data"])));
        Assert.Equal("Kelp", world.Js("return database.getObject('c2').name;"));
    }

    /// <summary>
    /// A wrong argument type is an "error", but a missing argument, as in the last case, counts as
    /// an id that is not found: "success" with null data. Asking for credentials is answered with
    /// "fail".
    /// </summary>
    [Theory]
    [InlineData("{c: 'cause_eng', f: 'getCause', causeId: 5}", "error")]
    [InlineData("{c: 'user_eng', f: 'getUser', userId: {}}", "error")]
    [InlineData("{c: 'user_eng', f: 'getSupports', query: 'gameId'}", "error")]
    [InlineData("{c: 'user_eng', f: 'setUserSetting', userId: 'u1', value: 1}", "error")]
    [InlineData("{c: 'cause_eng', f: 'getCause', causeId: 'nope'}", "success")]
    [InlineData("{c: 'user_eng', f: 'getUserCredentials', userId: 'u1'}", "fail")]
    [InlineData("{c: 'game_eng', f: 'getGame'}", "success")]
    public void ACallWithAWrongArgumentTypeAnswersErrorAndAnUnknownIdAnswersNull(string request, string status)
    {
        using var world = new EngineWorld(World);
        // The request is pasted in as script source, which is why the cases use unquoted member
        // names and single quotes.
        var result = world.JsObject("return Zintra.call(" + request + ");");

        Assert.Equal(status, result["status"]);
        if (status == "success")
        {
            Assert.Null(result["data"]);
        }
    }

    [Fact]
    public void SupportsAreFoundByQuery()
    {
        using var world = new EngineWorld(World);
        Assert.Equal(["s1"], Keys(world.JsList("return user_eng.getSupports({gameId: 'brinefin'});")));
        // An empty query sets no condition, so it matches the rows of both users.
        Assert.Equal(["s1", "s2"], Keys(world.JsList("return user_eng.getSupports({});")));
        Assert.Equal(["s2"], Keys(world.JsList("return user_eng.getSupports({kp: 1});")));
    }

    [Fact]
    public void ExperimentGroupsAreCompletedInPlaceAndUnknownExperimentsAreLogged()
    {
        using var world = new EngineWorld(World);
        // The level must be lowered before the call for the debug messages to be recorded, and
        // clearing the log keeps earlier lines from satisfying the checks.
        Logger.Level = (int)Logger.Priority.DEBUG;
        Log.Clear();

        var groups = world.JsList("return user_eng.getUserExpGroups('u1');");

        Assert.Equal(["x1", "x2"], Keys(groups));
        Assert.Equal(("Colours", "Blue", "#00f"), (Row(groups[0])["expName"], Row(groups[0])["egName"], Row(Row(groups[0])["egData"])["tint"]));
        // The group whose experiment is missing is still returned, merely without the added names.
        Assert.False(Row(groups[1]).ContainsKey("expName"));
        // Here the stored row itself gains the names, in contrast to friends and achievements,
        // where it must stay as it was.
        Assert.Equal("Blue", world.Database.getObject("x1")!["egName"]);
        Assert.True(Log.Contains("Database.getUserExpGroups: Could not find exp e-gone"));
        Assert.True(Log.Contains("Database.getUserExpGroups: Could not find eg eg-gone"));

        // The same lookup through exp_eng gives the same rows but logs under "getUserExpGroup",
        // without the final "s"; that prefix tells the two paths apart.
        Assert.Equal(["x1", "x2"], Keys(world.JsList("return exp_eng.getUserExpGroups('u1');")));
        Assert.True(Log.Contains("Database.getUserExpGroup: Could not find exp e-gone"));
        Assert.True(Log.Contains("Database.getUserExpGroup: Got 2"));
    }

    [Fact]
    public void AnExperimentGroupIsLookedUpByUserAndExperiment()
    {
        using var world = new EngineWorld(World);

        Assert.Equal("x1", world.JsObject("return exp_eng.getUserExpGroup('u1', 'e1');")["_key"]);
        Assert.Null(world.Js("return exp_eng.getUserExpGroup('u1', 'e9');"));
        // The experiment exists and has a group, but not for "u2", so both the user and the
        // experiment have to match.
        Assert.Null(world.Js("return exp_eng.getUserExpGroup('u2', 'e1');"));
        Assert.Equal(["x1"], Keys(world.JsList("return exp_eng.searchUserExpGroup({egId: 'eg1'});")));
    }

    [Fact]
    public void WithoutADatabaseEveryEngineCallAnswersError()
    {
        using var world = new EngineWorld(World);
        // Removed after the world is built, since the scripts need the world to run; the engines
        // must notice the missing database at the time of the call.
        ZintraContext.database = null;

        var result = world.JsObject("return Zintra.call({c: 'user_eng', f: 'getUser', userId: 'u1'});");
        Assert.Equal("error", result["status"]);
        Assert.Contains("No local database", (string)result["reason"]!);
        // The wrapper passes on just the data, so a script that uses it sees null here and no
        // reason.
        Assert.Null(world.Js("return cause_eng.getCauses();"));
    }
}
