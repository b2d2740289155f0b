/*
 * Checks how scripts see the current user, which takes two sources: the user manager supplies the
 * id and status, and the database supplies the row for that id. If either is missing the script
 * gets null. Both tests set ZintraContext.userManager after creating the world, then ask through
 * the script engine or call the C# engine directly.
 */
namespace ZintraSDK.Tests.Engines;

/// <summary>The current user as rules read it: the user manager's record joined with the database's row.</summary>
public class EngineCurrentUserTests
{
    /// <summary>
    /// Just "u1" has a row, so "u9" serves as an id that is known to the user manager but not
    /// loaded.
    /// </summary>
    private const string World = """
        [{"_key": "u1", "_type": "User", "userId": "u1", "userName": "Ana", "kp": 12}]
        """;

    [Theory]
    [InlineData(false, null, null)]
    [InlineData(true, null, null)]
    [InlineData(true, "u9", null)]
    [InlineData(true, "u1", "Ana")]
    public void TheCurrentUserIsItsRowOnceTheUserManagerHasAnIdThatIsLoaded(bool withUserManager, string? userId, string? userName)
    {
        using var world = new EngineWorld(World);
        if (withUserManager)
        {
            var users = new UserManager();
            users.getUserStatus().userId = userId;
            ZintraContext.userManager = users;
        }

        // The null check inside the script matters: reading userName from null would raise a
        // script error instead of returning null.
        Assert.Equal(userName, world.Js("var u = user_eng.getCurrentUser(); return u == null ? null : u.userName;"));
    }

    [Fact]
    public void TheCurrentStatusIsTheRecordsDictionaryAndTheCurrentUserACopy()
    {
        using var world = new EngineWorld(World);
        var users = new UserManager();
        users.getUserStatus().userId = "u1";
        users.getUserStatus().status = UserStatus.Authenticated;
        ZintraContext.userManager = users;

        var status = world.JsObject("return user_eng.getCurrentUserStatus();");
        Assert.Equal(("u1", "authenticated"), (status["userId"], status["status"]));
        // Compares the key sequence with toDict, so a member added to the record must reach
        // scripts as well.
        Assert.Equal(users.getUserStatus().toDict().Keys, status.Keys);

        // Called from C# because the point is object identity: writing to the returned dictionary
        // must leave the stored row alone.
        var copy = world.Database.userEng.getCurrentUser()!;
        copy["userName"] = "changed";
        Assert.Equal("Ana", world.Database.getObject("u1")!["userName"]);
    }
}
