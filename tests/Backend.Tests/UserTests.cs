/*
 * Exercises user accounts over HTTP: creating them, logging in, adding identities, renaming and
 * reading records. Each test starts its own backend and usually creates an anonymous user, whose
 * id, login name and secret feed the later calls. Outcomes are read from the JSON answer, where
 * status is success or fail and reason explains a failure. Some tests also look into the database
 * or the hasher's counter, for effects the answer cannot show.
 */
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
        // The record lists the user's credentials, but must leave the secret out of them.
        Assert.False(credential.ContainsKey("secret"));
    }

    /// <summary>
    /// Attribute arguments must be constants, while the created user's login name is known only at
    /// run time, so the body swaps "right-user" for it. The three reasons keep apart a wrong
    /// secret, an unknown identity and no credentials at all.
    /// </summary>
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

    [Theory]
    [InlineData("*EXT*zintra/nobody")]
    [InlineData("nobody@example.com")]
    [InlineData("right-user")]
    public async Task AnUnknownIdentityCostsTheSameSecretCheckAsAWrongSecret(string user)
    {
        await using var b = await TestBackend.StartAsync();
        var created = await b.CreateAnonymousAsync();
        // The count is taken after the user is created, so that only the login attempt is
        // measured.
        var before = b.Services.Hasher.Verifications;

        await b.GetAsync("/user/user/me", user == "right-user" ? created.User : user, "wrong-secret");

        // An unknown identity must cost one verification just as a wrong secret does; skipping it
        // would let the answer's timing tell which identities exist.
        Assert.Equal(1, b.Services.Hasher.Verifications - before);
    }

    [Fact]
    public async Task ANewUsersOwnSecretIsNotHashedAgainOnItsFirstRequestsButAWrongOneStillIs()
    {
        await using var b = await TestBackend.StartAsync();
        var created = await b.CreateAnonymousAsync();
        var before = b.Services.Hasher.Verifications;

        var me = await b.GetAsync("/user/user/me", created.User, created.Secret);
        var rows = await b.GetAsync("/user/user/" + created.Id + "/db", created.User, created.Secret);
        // Taken before the wrong secret is tried, so it covers just the two requests with the
        // right one. They must add 0 verifications, and the wrong secret afterwards exactly 1.
        var hashedForOwn = b.Services.Hasher.Verifications - before;
        var wrong = await b.GetAsync("/user/user/me", created.User, created.Secret + "x");

        Assert.Equal(("success", "success"), ((string?)me["status"], (string?)rows["status"]));
        Assert.Equal(0, hashedForOwn);
        Assert.Equal("Invalid credentials", (string?)wrong["reason"]);
        Assert.Equal(1, b.Services.Hasher.Verifications - before);
    }

    [Fact]
    public async Task EmailIdentityAddedToTheUserLogsInWhateverTheCase()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The email is stored with capitals and used in lower case below. Only the email ignores
        // case: P4SS is refused where p4ss is accepted.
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

        // The second user is logged in correctly, but the email belongs to the first user and the
        // password is wrong, so nothing may change hands.
        var taken = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "a@example.com", ["password"] = "guess" }, second.User, second.Secret);
        // With existing set and the owner's password, the same call answers with the first user's
        // record, although the second user's login was sent.
        var entered = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "emailPwd", ["email"] = "a@example.com", ["password"] = "one", ["existing"] = 1 },
            second.User, second.Secret);
        // Logging in with "one" shows that the refused attempt did not replace the password with
        // "guess".
        var stillOwner = await b.GetAsync("/user/user/me", "a@example.com", "one");

        Assert.Equal("Identity already in use", (string?)taken["reason"]);
        Assert.Equal(first.Id, (string?)entered["data"]!["userId"]);
        Assert.Equal(first.Id, (string?)stillOwner["data"]!["userId"]);
    }

    [Fact]
    public async Task RegisteringAnIdentifiedUserTwiceWithOneEmailFails()
    {
        await using var b = await TestBackend.StartAsync();
        // Builds a new object on each call. The two bodies differ only in userName, so the name
        // read back tells which registration was kept.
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
        // A change to an existing row is reported as "set" with the row's key, while rows of a
        // newly created user are reported as "add".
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
        // Two users were created, so there are at least two rows, which the comparison of
        // hashes[0] and hashes[1] needs.
        var hashes = Storage.Database.Query(connection, "SELECT secret_hash FROM credentials ORDER BY id", r => r.GetString(0));

        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$", h));
        Assert.DoesNotContain(hashes, h => h.Contains(secret) || h.Contains(other.Secret));
        // The stored text is split at each dollar sign: index 0 is the scheme name, and the part
        // at index 2 must differ between the two rows. Reordering the parts of the stored format
        // breaks this check.
        Assert.NotEqual(hashes[0].Split('$')[2], hashes[1].Split('$')[2]);
    }

    [Fact]
    public async Task CreatingAUserAnswersItsIdWithItsRowsAsDbdiff()
    {
        await using var b = await TestBackend.StartAsync();
        var body = new JsonObject
        {
            ["userName"] = "Coral",
            ["credentials"] = new JsonObject { ["type"] = "emailPwd", ["email"] = "coral@example.com", ["password"] = "pw" },
            ["gameId"] = "brinefin",
            ["settings"] = new JsonObject { ["music"] = "off", ["level"] = 3 },
            ["preferredLanguage"] = "en",
        };

        var answer = await b.PostAsync("/user/user", body);

        // Here data is the bare id, not a record as in the answers of /user/user/me.
        var id = (string)answer["data"]!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The order matters: the user's row comes first, then one row per setting in the order of
        // the request, which is why the settings are read with Skip(1).
        var ops = answer["dbdiff"]!.AsArray();
        Assert.All(ops, op => Assert.Equal("add", (string?)op!["op"]));
        var user = ops[0]!["obj"]!;
        Assert.Equal(("User", id, "Coral"), ((string?)user["_type"], (string?)user["_key"], (string?)user["userName"]));
        var settings = ops.Skip(1).Select(op => op!["obj"]!).ToList();
        Assert.Equal(["music", "level"], settings.Select(row => (string?)row["name"]));
        Assert.All(settings, row => Assert.Equal((id, "brinefin", "UserSetting"),
            ((string?)row["userId"], (string?)row["gameId"], (string?)row["_type"])));
        // The value must still be a JSON number; the cast would throw if it had been turned into a
        // string.
        Assert.Equal(3, (int)settings[1]["value"]!);
    }

    /// <summary>
    /// A slash ends the authority in a login name such as *EXT*zintra/nobody, so an authority may
    /// not contain one. A colon ends the user name in Basic authentication, so neither an email nor
    /// an identity may hold one. Credentials that are not an object count as missing.
    /// </summary>
    [Theory]
    [InlineData("{}", "Missing credentials")]
    [InlineData("{\"credentials\": {\"type\": \"pigeon\"}}", "Unknown credentials type")]
    [InlineData("{\"credentials\": {\"type\": \"emailPwd\", \"email\": \"no-at-sign\", \"password\": \"p\"}}", "Missing or invalid email")]
    [InlineData("{\"credentials\": {\"type\": \"emailPwd\", \"email\": \"a:b@example.com\", \"password\": \"p\"}}", "Missing or invalid email")]
    [InlineData("{\"credentials\": {\"type\": \"emailPwd\", \"email\": \"a@example.com\"}}", "Missing password")]
    [InlineData("{\"credentials\": {\"type\": \"external\", \"authority\": \"zintra\", \"identity\": \"i\"}}", "Missing authority, identity or secret")]
    [InlineData("{\"credentials\": {\"type\": \"external\", \"authority\": \"a/b\", \"identity\": \"i\", \"secret\": \"s\"}}", "Invalid authority or identity")]
    [InlineData("{\"credentials\": {\"type\": \"external\", \"authority\": \"zintra\", \"identity\": \"i:j\", \"secret\": \"s\"}}", "Invalid authority or identity")]
    [InlineData("{\"credentials\": [\"emailPwd\"]}", "Missing credentials")]
    public async Task AUserWithUnusableCredentialsIsNotCreated(string body, string reason)
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.PostRawAsync("/user/user", body);

        Assert.Equal(("fail", reason), ((string?)answer["status"], (string?)answer["reason"]));
        using var connection = b.Services.Db.Open();
        // A refusal alone would not show that no row was left behind, so the table itself is
        // counted.
        Assert.Equal(0L, Storage.Database.Scalar(connection, "SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public async Task AUserReadsItsOwnRecordAndSupportsByIdAndAsMe()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The same user is read by id, through the kps query and through me/db. A new user has 0
        // kp and an empty kps list, which is still a success and not a failure.
        var byId = await b.GetAsync("/user/user/" + id, user, secret);
        var kps = await b.GetAsync("/user/user/kps?userId=" + id + "&gameId=brinefin", user, secret);
        var world = await b.GetAsync("/user/user/me/db", user, secret);

        Assert.Equal(id, (string?)byId["data"]!["userId"]);
        Assert.Equal(0, (int)byId["data"]!["kp"]!);
        Assert.Equal("success", (string?)kps["status"]);
        Assert.Empty(kps["data"]!.AsArray());
        // The first row of the user's database is the user itself, keyed by its id.
        Assert.Equal(id, (string?)world["data"]![0]!["_key"]);
    }

    [Fact]
    public async Task AnExternalIdentityIsAddedAndAuthenticatesAsTheSameUser()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var added = await b.PostAsync("/user/user/me/identity", new JsonObject
        {
            ["type"] = "external",
            ["authority"] = "facebook",
            ["identity"] = "brinefin-app/10001",
            ["secret"] = "token-1",
        }, user, secret);
        // The login name is *EXT*, the authority, a slash and the identity. This identity has a
        // slash of its own, so the split must be at the first one: "facebook" and
        // "brinefin-app/10001".
        var viaIdentity = await b.GetAsync("/user/user/me", "*EXT*facebook/brinefin-app/10001", "token-1");
        var emptyIdentity = await b.PostAsync("/user/user/me/identity",
            new JsonObject { ["type"] = "external", ["authority"] = "facebook", ["identity"] = "", ["secret"] = "t" }, user, secret);

        Assert.Equal(id, (string?)added["data"]!["userId"]);
        Assert.Contains(added["data"]!["credentials"]!.AsArray(), c => (string?)c!["authority"] == "facebook");
        Assert.Equal(id, (string?)viaIdentity["data"]!["userId"]);
        Assert.Equal("fail", (string?)emptyIdentity["status"]);
    }

    [Fact]
    public async Task RenamingWithARealPutWorksAndANameIsRequired()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();
        // Built by hand because the PostAsync helper is for POST requests; the Authorization
        // header therefore has to be set here as well.
        using var put = new HttpRequestMessage(HttpMethod.Put, "/user/user/me")
        {
            Content = new StringContent("{\"userName\": \"Reef\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret));

        var (status, text) = await b.SendRawAsync(put);
        var missing = await b.PostAsync("/user/user/me", new JsonObject { ["clientId"] = "brinefin" }, user, secret);
        // Read after the request without a name, so finding "Reef" shows both that the PUT took
        // effect and that the refused request left the name alone.
        var me = await b.GetAsync("/user/user/me", user, secret);

        Assert.Equal(200, status);
        Assert.Equal("success", (string?)JsonNode.Parse(text)!["status"]);
        Assert.Equal("Missing userName", (string?)missing["reason"]);
        Assert.Equal("Reef", (string?)me["data"]!["userName"]);
    }

    /// <summary>
    /// An absent value, broken base64 and another scheme all get the same reason as no header, not
    /// "Invalid credentials" or an error status.
    /// </summary>
    [Theory]
    [InlineData("Basic")]
    [InlineData("Basic !!!not-base64!!!")]
    [InlineData("Bearer abc")]
    [InlineData("Basic OnNlY3JldA==")]
    [InlineData("Basic KkVYVCp6aW50cmE6c2VjcmV0")]
    public async Task AGarbledAuthorizationHeaderIsRefusedAsMissing(string header)
    {
        await using var b = await TestBackend.StartAsync();
        await b.CreateAnonymousAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/user/user/me");
        // Adds the text as it stands; the typed header property would not take malformed values
        // like these.
        request.Headers.TryAddWithoutValidation("Authorization", header);

        var (status, text) = await b.SendRawAsync(request);

        // The refusal travels in the JSON body, so the HTTP status stays 200.
        Assert.Equal(200, status);
        Assert.Equal("Authentication required", (string?)JsonNode.Parse(text)!["reason"]);
    }
}
