/*
 * Checks how Logger.paramsToString turns parameters into the text of a log line, and that secrets
 * don't survive the step. Values are joined with a space after each, and collections are shown as
 * JSON. Masking works in two ways: by member name inside dictionaries and credentials, and by
 * pattern inside plain text, where harmless wording must pass unchanged.
 */
namespace ZintraSDK.Tests.Core;

public class ParamsToStringTests
{
    /// <summary>
    /// Null is written as a word, and no parameters give an empty text without a space. A bare true
    /// reads "True", as .NET writes it.
    /// </summary>
    public static TheoryData<object?[], string> Texts => new()
    {
        { ["a", null, 3], "a null 3 " },
        { [], "" },
        { [2.5, true], "2.5 True " },
        { [new List<object?> { 1, "x", null }], "[1,\"x\",null] " },
        { [new Dictionary<string, object?> { ["k"] = new List<object?> { 1L } }], "{\"k\":[1]} " },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EachParameterIsFollowedByOneSpace(object?[] parameters, string expected) =>
        Assert.Equal(expected, Logger.paramsToString(parameters));

    [Fact]
    public void SecretMembersOfDictionariesAreMaskedAtAnyDepth()
    {
        // Names must match in any letter case and with a number added, also inside nested
        // dictionaries and lists.
        var evt = new Dictionary<string, object?>
        {
            ["kind"] = "register",
            ["password"] = "p0",
            ["password1"] = "p1",
            ["password2"] = "p2",
            ["inner"] = new Dictionary<string, object?> { ["secret"] = "s", ["Authorization"] = "Basic abc" },
            ["list"] = new List<object?> { new Dictionary<string, object?> { ["PASSWORD"] = "p3" } },
        };

        var text = Logger.paramsToString(evt);

        // The value s is searched with its quotes because the bare letter also occurs in member
        // names.
        foreach (var secret in new[] { "p0", "p1", "p2", "\"s\"", "Basic abc", "p3" })
        {
            Assert.DoesNotContain(secret, text);
        }

        Assert.Contains("\"kind\":\"register\"", text);
        // Masking must not touch the caller's dictionary, which still holds the real password.
        Assert.Equal("p0", evt["password"]);
    }

    [Fact]
    public void CredentialsNeverShowTheirSecret()
    {
        var text = Logger.paramsToString(Credentials.EmailPassword("a@b.c", "hunter2"), Credentials.External("zintra", "id", "s3cr3t"));

        Assert.DoesNotContain("hunter2", text);
        Assert.DoesNotContain("s3cr3t", text);
        Assert.Contains("a@b.c", text);
    }

    /// <summary>
    /// The escaped quotes check that masking runs to the real end of the JSON string; stopping at
    /// the first inner quote would leave the rest readable.
    /// </summary>
    [Theory]
    [InlineData("body {\"email\":\"a\",\"password\":\"hunter2\"}", "hunter2")]
    [InlineData("{\"secret\" : \"with \\\"quote\\\" inside\"}", "quote")]
    [InlineData("Authorization: Basic dXNlcjpodW50ZXIy", "dXNlcjpodW50ZXIy")]
    [InlineData("header Authorization=Bearer-token-1", "Bearer-token-1")]
    [InlineData("sending Basic dXNlcjpodW50ZXIy now", "dXNlcjpodW50ZXIy")]
    public void SecretsWrittenIntoTextAreMasked(string text, string secret)
    {
        var masked = Logger.paramsToString(text);

        Assert.DoesNotContain(secret, masked);
        Assert.Contains(LogMask.Masked, masked);
    }

    /// <summary>
    /// These texts hold the trigger words "Basic" and "Authorization", or JSON members that aren't
    /// secret, but nothing to hide.
    /// </summary>
    [Theory]
    [InlineData("Basic settings loaded")]
    [InlineData("Authorization failed for the user")]
    [InlineData("{\"kind\":\"login\",\"email\":\"a@b.c\"}")]
    public void OrdinaryTextIsLeftAlone(string text) => Assert.Equal(text + " ", Logger.paramsToString(text));
}
