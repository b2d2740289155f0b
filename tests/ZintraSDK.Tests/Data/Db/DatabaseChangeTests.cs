/*
 * Applies add, set and delete operations to a Database built directly, with no host or backend,
 * and checks the rows left behind. Operations enter through updateOp, or through addObject and
 * updateObject, as dictionaries parsed from JSON. Besides the row itself, the tests follow the
 * list of achievement keys kept on the user's row and the way a backend row takes over from a
 * setting made locally.
 */
using Row = System.Collections.Generic.Dictionary<string, object?>;

namespace ZintraSDK.Tests.Data.Db;

public class DatabaseChangeTests
{
    /// <summary>
    /// Throws on a null parse, so a broken literal fails at once instead of passing a null row to
    /// the database.
    /// </summary>
    private static Row Parse(string json) => ZintraJson.ParseObject(json) ?? throw new ArgumentException(json);

    private static Database WithUser()
    {
        var db = new Database();
        db.addObject(Parse("""{"_key": "u1", "_type": "User", "userName": "Ana", "kp": 3}"""));
        return db;
    }

    /// <summary>
    /// Gives null both when the member is missing and when it is not a list; the row itself must
    /// exist.
    /// </summary>
    private static List<object?>? Achievements(Database db, string userKey) =>
        db.getObject(userKey)!.GetValueOrDefault("userAchievement") as List<object?>;

    [Fact]
    public void AnAchievementAddedTwiceOrAddedThenSetIsListedOnceUnderItsUser()
    {
        var db = WithUser();
        // The key a1 passes through add, add again and set, and must still be listed once; a2 then
        // follows it, giving a1, a2.
        db.addObject(Parse("""{"_key": "a1", "_type": "UserAchievement", "userId": "u1"}"""));
        db.addObject(Parse("""{"_key": "a1", "_type": "UserAchievement", "userId": "u1"}"""));
        db.updateObject(Parse("""{"_key": "a1", "icon": "up1"}"""));
        db.addObject(Parse("""{"_key": "a2", "_type": "UserAchievement", "userId": "u1"}"""));

        Assert.Equal(["a1", "a2"], Achievements(db, "u1"));
    }

    [Fact]
    public void AnAchievementOfAUserNotLoadedChangesNoRow()
    {
        var db = WithUser();
        db.addObject(Parse("""{"_key": "c1", "_type": "Cause"}"""));
        // Neither owner qualifies: u9 has no row at all, and c1 has a row but of type Cause, so it
        // must not gain an achievement list.
        db.addObject(Parse("""{"_key": "a1", "_type": "UserAchievement", "userId": "u9"}"""));
        db.addObject(Parse("""{"_key": "a2", "_type": "UserAchievement", "userId": "c1"}"""));

        Assert.Null(Achievements(db, "u1"));
        Assert.False(db.getObject("c1")!.ContainsKey("userAchievement"));
    }

    [Fact]
    public void ADeletedAchievementLeavesItsUsersList()
    {
        var db = WithUser();
        db.addObject(Parse("""{"_key": "a1", "_type": "UserAchievement", "userId": "u1"}"""));
        db.addObject(Parse("""{"_key": "a2", "_type": "UserAchievement", "userId": "u1"}"""));
        // The operation names only the key, so the owner has to be found from the stored row
        // before that row is gone.
        db.updateOp(Parse("""{"op": "delete", "obj": {"_key": "a1"}}"""));

        Assert.Null(db.getObject("a1"));
        Assert.Equal(["a2"], Achievements(db, "u1"));
    }

    [Fact]
    public void ASetMergesMembersAndKeepsTheStoredRowsOwnKeys()
    {
        var db = WithUser();
        // Members starting with an underscore are not merged: _type stays "User" and _extra is not
        // stored. Of the rest, userName is overwritten, level is added, and kp, which the set does
        // not mention, stays 3.
        db.updateOp(Parse("""{"op": "set", "obj": {"_key": "u1", "_type": "Cause", "_extra": 1, "userName": "Bea", "level": 2}}"""));

        var row = db.getObject("u1")!;
        Assert.Equal("User", row["_type"]);
        Assert.False(row.ContainsKey("_extra"));
        Assert.Equal("Bea", row["userName"]);
        Assert.Equal(2L, row["level"]);
        Assert.Equal(3L, row["kp"]);
    }

    [Fact]
    public void AnAddReplacesTheWholeRow()
    {
        var db = WithUser();
        var replacement = Parse("""{"_key": "u1", "_type": "User", "userName": "Cy"}""");
        db.updateOp(new Row { ["op"] = "add", ["obj"] = replacement });

        // The given dictionary itself becomes the stored row, so later changes to it show in the
        // store. Nothing is merged: the old kp is gone.
        Assert.Same(replacement, db.getObject("u1"));
        Assert.False(db.getObject("u1")!.ContainsKey("kp"));
    }

    /// <summary>
    /// The rows cover an op that is missing, null, unknown or a number; a set or delete of a key
    /// not stored; and an add whose obj is text, missing, without a key or with a numeric key. None
    /// may throw or change u1.
    /// </summary>
    [Theory]
    [InlineData("""{"obj": {"_key": "x", "_type": "User"}}""")]
    [InlineData("""{"op": null, "obj": {"_key": "x", "_type": "User"}}""")]
    [InlineData("""{"op": "new", "obj": {"_key": "x", "_type": "User"}}""")]
    [InlineData("""{"op": "set", "obj": {"_key": "x", "_type": "User"}}""")]
    [InlineData("""{"op": "delete", "obj": {"_key": "x"}}""")]
    [InlineData("""{"op": "add", "obj": "not a row"}""")]
    [InlineData("""{"op": "add"}""")]
    [InlineData("""{"op": "add", "obj": {"_type": "User", "userName": "no key"}}""")]
    [InlineData("""{"op": "add", "obj": {"_key": 17, "_type": "User"}}""")]
    [InlineData("""{"op": 3, "obj": {"_key": "x", "_type": "User"}}""")]
    public void AnOperationThatNamesNothingToChangeLeavesTheStoreAsItWas(string operation)
    {
        var db = WithUser();
        db.updateOp(Parse(operation));

        var only = Assert.Single(db.getAll());
        Assert.Equal("u1", only["_key"]);
        Assert.Equal("Ana", only["userName"]);
    }

    /// <summary>
    /// With the local change still queued, its value survives in the backend's row; once it is no
    /// longer queued, the backend's value wins.
    /// </summary>
    [Theory]
    [InlineData(true, "newer here")]
    [InlineData(false, "backend's")]
    public void ABackendRowForASettingMadeHereTakesItsPlaceKeepingAValueStillToBeSent(bool stillQueued, string value)
    {
        var db = new Database();
        db.userEng.setUserSetting("u1", "g1", "music", "newer here");
        db.userEng.setUserSetting("u1", "g1", "volume", 3L);
        // Emptying the queue puts the store in the state where no local change waits to be sent.
        if (!stillQueued)
        {
            db.updateQueue.Clear();
        }

        // Same user, game and name as the local music row but another key, so matching by _key
        // alone would leave two music rows.
        db.updateOp(Parse("""{"op": "add", "obj": {"_key": "srv1", "_type": "UserSetting", "userId": "u1", "gameId": "g1", "name": "music", "value": "backend's"}}"""));

        var music = Assert.Single(db.getAllByQuery("UserSetting", new Row { ["name"] = "music" }));
        Assert.Equal(("srv1", value), (music["_key"], music["value"]));
        Assert.Single(db.getAllByQuery("UserSetting", new Row { ["name"] = "volume" }));
        Assert.Equal(value, db.userEng.getUserSetting("u1", "g1", "music"));

        // A later change must land in the backend's row, under srv1, and not bring back the
        // locally made key.
        db.userEng.setUserSetting("u1", "g1", "music", "later");
        Assert.Equal("later", db.getObject("srv1")!["value"]);
    }
}
