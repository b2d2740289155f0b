/*
 * Exercises the in-memory store on its own: adding, finding, copying and deleting rows, joining
 * fields from another row and building image addresses. Rows are plain dictionaries identified by
 * "_key" and grouped by "_type", and lookups return the stored dictionaries themselves in
 * insertion order. The image test also sets the static server address, and clears it again when
 * done.
 */
using Row = System.Collections.Generic.Dictionary<string, object?>;

namespace ZintraSDK.Tests.Data.Db;

public class DatabaseStoreTests
{
    /// <summary>
    /// Members are written after the two keys, so a member named "_key" or "_type" would replace
    /// the argument.
    /// </summary>
    private static Row R(string key, string type, params (string Name, object? Value)[] members)
    {
        var row = new Row { ["_key"] = key, ["_type"] = type };
        foreach (var (name, value) in members)
        {
            row[name] = value;
        }

        return row;
    }

    /// <summary>
    /// Game g1 shares the region "north" with cause c1, so a query that ignored the type would
    /// return one row too many. Cause c2 has no region, for the missing-member cases.
    /// </summary>
    private static Database WithCauses()
    {
        var db = new Database();
        db.addObject(R("c1", "Cause", ("name", "Reefs"), ("region", "north")));
        db.addObject(R("c2", "Cause", ("name", "Kelp")));
        db.addObject(R("c3", "Cause", ("name", "Whales"), ("region", "south")));
        db.addObject(R("g1", "Game", ("name", "Brinefin"), ("region", "north")));
        return db;
    }

    [Fact]
    public void ANewObjectGetsA32HexKeyAndItsTypeAndIsTheStoredDictionary()
    {
        var db = new Database();
        var row = db.newObject("UserSetting", new Row { ["name"] = "volume", ["value"] = 3L });
        var other = db.newObject("UserSetting", new Row());

        var key = Assert.IsType<string>(row["_key"]);
        // 32 lowercase hex digits, without dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", key);
        Assert.Equal("UserSetting", row["_type"]);
        Assert.Same(row, db.getObject(key));
        Assert.NotEqual(key, other["_key"]);
    }

    [Fact]
    public void QueriesReturnTheStoredRowsOfTheTypeInInsertionOrder()
    {
        var db = WithCauses();

        Assert.Equal(["c1", "c2", "c3"], db.getAll("Cause").Select(r => r["_key"]));
        Assert.Equal(4, db.getAll().Count);
        // The same instance, not a copy: a change made through a query result changes the store.
        Assert.Same(db.getObject("c1"), db.getAll("Cause")[0]);
        Assert.Empty(db.getAll("Nothing"));
    }

    [Fact]
    public void AReplacedRowKeepsItsPlaceAndADeletedOneLeavesTheOrder()
    {
        var db = WithCauses();
        // Adding c1 again keeps it first instead of moving it to the end; removing c2 closes the
        // gap, and c4 goes last: c1, c3, c4.
        db.addObject(R("c1", "Cause", ("name", "Reefs again")));
        db.deleteObject("c2");
        db.addObject(R("c4", "Cause"));

        Assert.Equal(["c1", "c3", "c4"], db.getAll("Cause").Select(r => r["_key"]));
        Assert.Equal("Reefs again", db.getObject("c1")!["name"]);
    }

    /// <summary>
    /// An empty query matches every cause, and several members must all match, so north with Kelp
    /// finds none. A null region finds none either: c2 lacks the member, and missing does not equal
    /// null.
    /// </summary>
    [Theory]
    [InlineData("{}", "c1,c2,c3")]
    [InlineData("{\"region\": \"north\"}", "c1")]
    [InlineData("{\"region\": \"north\", \"name\": \"Kelp\"}", "")]
    [InlineData("{\"name\": \"Kelp\"}", "c2")]
    [InlineData("{\"region\": null}", "")]
    public void AQueryMatchesTheRowsThatHaveEveryMemberWithAnEqualValue(string query, string keys)
    {
        var db = WithCauses();
        var found = db.getAllByQuery("Cause", ZintraJson.ParseObject(query));
        Assert.Equal(keys, string.Join(",", found.Select(r => r["_key"])));
    }

    [Fact]
    public void AFieldLookupLeavesOutRowsWithoutTheFieldAndMatchesNumbersByValue()
    {
        var db = new Database();
        // k1 holds gameId as an explicit null while k2 and k3 lack it, so the lookup for null must
        // return k1 alone.
        db.addObject(R("k1", "UserKp", ("kp", 5L), ("gameId", null)));
        db.addObject(R("k2", "UserKp", ("kp", 7L)));
        db.addObject(R("k3", "UserKp"));

        // Rules hand numbers over as reals; rows read from JSON hold integers.
        Assert.Equal(["k1"], db.getAll("UserKp", "kp", 5.0).Select(r => r["_key"]));
        Assert.Equal(["k1"], db.getAll("UserKp", "gameId", null).Select(r => r["_key"]));
        Assert.Equal(["k2"], db.getAllByQuery("UserKp", new Row { ["kp"] = 7.0 }).Select(r => r["_key"]));
        // Numbers compare across long and double, but the text "5" does not equal the number 5.
        Assert.Empty(db.getAll("UserKp", "kp", "5"));
    }

    [Fact]
    public void ACopyIsShallowAndIndependentOfTheStoredRow()
    {
        var db = WithCauses();
        var stored = db.getObject("c1")!;
        var copy = db.copyRow(stored)!;
        copy["name"] = "changed";

        Assert.NotSame(stored, copy);
        Assert.Equal("Reefs", stored["name"]);
        Assert.Null(db.copyRow(null));
    }

    [Fact]
    public void FollowingAFieldCopiesTheNamedRowsMembersExceptItsOwnKeys()
    {
        var db = new Database();
        db.addObject(R("t1", "AchievementType", ("title", "First dive"), ("points", 10L)));
        // Row t1 is named by achtpId; its title replaces "old" and its points are added, while the
        // target keeps its own _key and _type.
        var row = new Row { ["_key"] = "a1", ["_type"] = "UserAchievement", ["achtpId"] = "t1", ["title"] = "old" };
        db.followInsertFields(row, "achtpId");

        Assert.Equal("First dive", row["title"]);
        Assert.Equal(10L, row["points"]);
        Assert.Equal("a1", row["_key"]);
        Assert.Equal("UserAchievement", row["_type"]);

        // Tries a value that names no stored row, then a field the row does not have. Both leave
        // the row with its single member.
        var dangling = new Row { ["achtpId"] = "nope" };
        db.followInsertFields(dangling, "achtpId");
        db.followInsertFields(dangling, "missing");
        Assert.Single(dangling);
    }

    /// <summary>
    /// The slash in u3 stays a separator while its space becomes %20, and the "?" in u5 becomes
    /// %3F, so it cannot start a query. An upload without a file name, a name that climbs out with
    /// "..", an unknown id and a null id all give null.
    /// </summary>
    [Theory]
    [InlineData("u1", "http://127.0.0.1:9/assets/a.png")]
    [InlineData("u2", null)]
    [InlineData("u3", "http://127.0.0.1:9/assets/icons/big%20fish.png")]
    [InlineData("u4", null)]
    [InlineData("u5", "http://127.0.0.1:9/assets/a.png%3Fx%3D1")]
    [InlineData("nope", null)]
    [InlineData(null, null)]
    public void AnImageIsTheServerAddressOfTheUploadsFile(string? uploadId, string? expected)
    {
        ZintraContext.ZintraServer = "http://127.0.0.1:9";
        try
        {
            var db = new Database();
            db.addObject(R("u1", "Upload", ("fileName", "a.png")));
            db.addObject(R("u2", "Upload"));
            db.addObject(R("u3", "Upload", ("fileName", "icons/big fish.png")));
            db.addObject(R("u4", "Upload", ("fileName", "../user/user/me")));
            db.addObject(R("u5", "Upload", ("fileName", "a.png?x=1")));

            Assert.Equal(expected, db.getImage(uploadId));
        }
        finally
        {
            // The address is static, so it is cleared even after a failed assertion, to keep it
            // from reaching other tests.
            ZintraContext.ZintraServer = null;
        }
    }

    [Fact]
    public void ThePerFrameUpdateAllocatesNothingWhileNoChangeWaits()
    {
        var db = new Database();
        // One call before measuring keeps one-time costs of the first call out of the count.
        db.update();
        // Counts this thread's allocations only, so other threads cannot disturb the result; even
        // one small object per frame would show over 10,000 calls.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10_000; frame++)
        {
            db.update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
