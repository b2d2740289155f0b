using System.Text.Json.Nodes;

namespace Backend.Tests;

public class UserTests
{
    [Fact]
    public async Task AnonymousUserLogsInWithItsSecretAndGetsItsRecord()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var me = await b.GetAsync("/user/user/me", user, secret);

        Assert.Equal("success", (string?)me["status"]);
        Assert.Equal(id, (string?)me["data"]!["userId"]);
        Assert.Equal(32, id.Length);
        var credential = me["data"]!["credentials"]![0]!.AsObject();
        Assert.Equal("zintra", (string?)credential["authority"]);
        Assert.False(credential.ContainsKey("secret"));
    }

    [Theory]
    [InlineData("right-user", "wrong-secret", "Invalid credentials")]
    [InlineData("*EXT*zintra/nobody", "whatever", "User not found")]
    [InlineData("nobody@example.com", "whatever", "User not found")]
    [InlineData(null, null, "Authentication required")]
    public async Task WrongOrMissingCredentialsAreRefusedWithAReason(string? user, string? secret, string reason)
    {
        await using var b = await TestBackend.StartAsync();
        var created = await b.CreateAnonymousAsync();

        var me = await b.GetAsync("/user/user/me", user == "right-user" ? created.User : user, secret);

        Assert.Equal("fail", (string?)me["status"]);
        Assert.Equal(reason, (string?)me["reason"]);
    }

    [Fact]
    public async Task EmailIdentityAddedToTheUserLogsInWhateverTheCase()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var added = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "Fin@Example.com", ["password"] = "p4ss" }, user, secret);
        var byEmail = await b.GetAsync("/user/user/me", "fin@example.com", "p4ss");
        var wrong = await b.GetAsync("/user/user/me", "fin@example.com", "P4SS");

        Assert.Equal(id, (string?)added["data"]!["userId"]);
        Assert.Equal(id, (string?)byEmail["data"]!["userId"]);
        Assert.Equal("Invalid credentials", (string?)wrong["reason"]);
    }

    [Fact]
    public async Task AnIdentityOfAnotherUserCannotBeTakenButItsAccountCanBeEntered()
    {
        await using var b = await TestBackend.StartAsync();
        var first = await b.CreateAnonymousAsync();
        var second = await b.CreateAnonymousAsync();
        await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "a@example.com", ["password"] = "one" }, first.User, first.Secret);

        var taken = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "a@example.com", ["password"] = "guess" }, second.User, second.Secret);
        var entered = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "a@example.com", ["password"] = "one", ["existing"] = 1 },
            second.User, second.Secret);
        var stillOwner = await b.GetAsync("/user/user/me", "a@example.com", "one");

        Assert.Equal("Identity already in use", (string?)taken["reason"]);
        Assert.Equal(first.Id, (string?)entered["data"]!["userId"]);
        Assert.Equal(first.Id, (string?)stillOwner["data"]!["userId"]);
    }

    [Fact]
    public async Task RegisteringAnIdentifiedUserTwiceWithOneEmailFails()
    {
        await using var b = await TestBackend.StartAsync();
        JsonObject Body(string name) => new()
        {
            ["userName"] = name,
            ["credentials"] = new JsonObject { ["type"] = "emailPwd", ["email"] = "x@example.com", ["password"] = "pw" },
            ["gameId"] = "brinefin",
        };

        var created = await b.PostAsync("/user/user", Body("Finn"));
        var again = await b.PostAsync("/user/user", Body("Other"));
        var me = await b.GetAsync("/user/user/me", "x@example.com", "pw");

        Assert.Equal("success", (string?)created["status"]);
        Assert.Equal("Identity already in use", (string?)again["reason"]);
        Assert.Equal("Finn", (string?)me["data"]!["userName"]);
    }

    [Fact]
    public async Task RenamingAcceptsAPutSentAsAPostAndCarriesTheChangeAsDbdiff()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var answer = await b.PostAsync("/user/user/me", new JsonObject { ["userName"] = "Marina" }, user, secret);
        var me = await b.GetAsync("/user/user/me", user, secret);

        Assert.Equal("Marina", (string?)me["data"]!["userName"]);
        var op = answer["dbdiff"]![0]!;
        Assert.Equal("set", (string?)op["op"]);
        Assert.Equal(id, (string?)op["obj"]!["_key"]);
        Assert.Equal("Marina", (string?)op["obj"]!["userName"]);
    }

    [Fact]
    public async Task StoredSecretsAreSaltedHashesNeverTheSecretItself()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, _, secret) = await b.CreateAnonymousAsync();
        var other = await b.CreateAnonymousAsync();

        using var connection = b.Services.Db.Open();
        var hashes = Storage.Sqlite.Query(connection, "SELECT secret_hash FROM credentials ORDER BY id", r => r.GetString(0));

        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$", h));
        Assert.DoesNotContain(hashes, h => h.Contains(secret) || h.Contains(other.Secret));
        Assert.NotEqual(hashes[0].Split('$')[2], hashes[1].Split('$')[2]);
    }
}
