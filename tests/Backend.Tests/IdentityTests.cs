/*
 * Posts credentials to /user/user and checks both the answer and the number of rows in the users
 * table, since a refusal that still left a row behind would block a later attempt. The cases cover
 * malformed addresses, look-alike characters, two Unicode spellings of one address and a body that
 * turns out to be broken. Each test has its own backend, so the counts start from zero.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>Which identities an account may be made with, and that one identity never makes two accounts.</summary>
public class IdentityTests
{
    /// <summary>
    /// Besides malformed addresses, the list holds the *EXT* prefix, overlong names, full-width
    /// letters, invisible characters, a space and a control character. The name of 65 letters is
    /// one over the usual limit of 64 before the at sign; the one of 500,000 is an extreme size.
    /// </summary>
    public static TheoryData<string> RefusedEmails => new(
        "@",
        "a@",
        "@example.com",
        "a@@example.com",
        "a@b@example.com",
        "a@example..com",
        "*EXT*x@example.com",
        "*EXT*zintra/abc@example.com",
        new string('a', 500_000) + "@example.com",
        new string('a', 65) + "@example.com",
        "\uff46\uff4f\uff4f@example.com",
        "fo\u200bo@example.com",
        "foo@exa\u00admple.com",
        "fo o@example.com",
        "foo\u0007@example.com");

    [Theory]
    [MemberData(nameof(RefusedEmails))]
    public async Task AnEmailThatCannotBeLoggedIntoOrLooksLikeAnotherIsRefused(string email)
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.PostAsync("/user/user", EmailUser(email));

        Assert.Equal(("fail", "Missing or invalid email"), ((string?)answer["status"], (string?)answer["reason"]));
        Assert.Equal(0L, Count(b, "users"));
    }

    /// <summary>
    /// A zero-width space, a full-width letter, a null character and a line separator are tried,
    /// the first in the authority and the rest in the identity.
    /// </summary>
    [Theory]
    [InlineData("zin\u200btra", "abc")]
    [InlineData("zintra", "\uff41bc")]
    [InlineData("zintra", "a\u0000bc")]
    [InlineData("zintra", "a\u2028bc")]
    public async Task AnExternalIdentityThatLooksLikeAnotherIsRefused(string authority, string identity)
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.PostAsync("/user/user", new JsonObject
        {
            ["credentials"] = new JsonObject { ["type"] = "external", ["authority"] = authority, ["identity"] = identity, ["secret"] = "s" },
        });

        Assert.Equal(("fail", "Invalid authority or identity"), ((string?)answer["status"], (string?)answer["reason"]));
        Assert.Equal(0L, Count(b, "users"));
    }

    [Fact]
    public async Task ComposedAndDecomposedFormsOfAnEmailAreOneAccount()
    {
        await using var b = await TestBackend.StartAsync();
        var composed = "jos\u00e9@example.com";
        // Form D splits the accented letter into a plain e and a combining accent, so the two
        // strings look alike but differ in length by one character.
        var decomposed = composed.Normalize(NormalizationForm.FormD);
        Assert.NotEqual(composed, decomposed);

        // The decomposed form is registered first, so the later login with the composed form works
        // only if both are brought to one form.
        var first = await b.PostAsync("/user/user", EmailUser(decomposed));
        var second = await b.PostAsync("/user/user", EmailUser(composed));
        var me = await b.GetAsync("/user/user/me", composed, "secret-1");

        Assert.Equal("success", (string?)first["status"]);
        Assert.Equal(("fail", "Identity already in use"), ((string?)second["status"], (string?)second["reason"]));
        Assert.Equal((string?)first["data"], (string?)me["data"]!["userId"]);
        // The stored identity is the composed form, although the account was created with the
        // decomposed one.
        Assert.Equal(composed, (string?)me["data"]!["credentials"]![0]!["identity"]);
    }

    [Fact]
    public async Task ABrokenBodyCreatesNoUserSoTheRetryIsNotRefused()
    {
        await using var b = await TestBackend.StartAsync();
        // The %s mark is replaced before sending: with a second "music" member for the broken
        // body, and with nothing for the valid retry.
        const string body = """
            {"credentials": {"type": "emailPwd", "email": "sam@example.com", "password": "secret-1"},
             "gameId": "brinefin", "settings": {"music": 1%s}}
            """;

        var broken = await b.PostRawAsync("/user/user", body.Replace("%s", ", \"music\": 2"));
        var retry = await b.PostRawAsync("/user/user", body.Replace("%s", ""));

        Assert.Equal(("fail", "Malformed JSON body"), ((string?)broken["status"], (string?)broken["reason"]));
        Assert.Equal("success", (string?)retry["status"]);
        // One row in total shows that the broken request stored no user before its body was
        // rejected.
        Assert.Equal(1L, Count(b, "users"));
    }

    private static JsonObject EmailUser(string email) => new()
    {
        ["credentials"] = new JsonObject { ["type"] = "emailPwd", ["email"] = email, ["password"] = "secret-1" },
    };

    /// <summary>
    /// The table name is joined into the SQL text, so callers must pass a fixed name. SQLite
    /// returns a count as a boxed long, which is why the cast is to long and not to int.
    /// </summary>
    private static long Count(TestBackend b, string table)
    {
        using var connection = b.Services.Db.Open();
        return (long)Storage.Database.Scalar(connection, "SELECT COUNT(*) FROM " + table)!;
    }
}
