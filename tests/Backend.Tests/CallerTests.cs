/*
 * Sends requests without an Authorization header and compares the whole envelope with the reason
 * expected for that route. A row of AnonymousRequests gives the method, the path template and that
 * reason, and the single theory runs each row against its own backend. Requests other than GET
 * carry broken JSON, so the reason reveals whether the caller or the body was checked first.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Every endpoint that acts for a user refuses a request without credentials. Where a body is sent too,
/// the endpoint's first check decides the reason: the caller, except where the body names the user.
/// </summary>
public class CallerTests
{
    private const string Anonymous = "Authentication required";
    private const string Malformed = "Malformed JSON body";

    /// <summary>
    /// The last two routes answer about the body, since they must read it to learn which user is
    /// meant. Moving a check in the server changes the reason expected here.
    /// </summary>
    public static TheoryData<string, string, string> AnonymousRequests => new()
    {
        { "GET", "/user/user/me", Anonymous },
        { "GET", "/user/user/{me}", Anonymous },
        { "GET", "/user/user/{me}/db", Anonymous },
        { "GET", "/user/user/{me}/settings?gameId=brinefin", Anonymous },
        { "GET", "/user/user/{me}/support", Anonymous },
        { "GET", "/user/user/kps?userId={me}", Anonymous },
        { "GET", "/exp/user/{me}", Anonymous },
        { "POST", "/user/user/me", Anonymous },
        { "PUT", "/user/user/me", Anonymous },
        { "POST", "/user/user/me/identity", Anonymous },
        { "POST", "/user/user/me/settings", Anonymous },
        { "POST", "/user/user/{me}/settings", Anonymous },
        { "POST", "/user/user/{me}/kps", Anonymous },
        { "POST", "/assets/note.png", Anonymous },
        { "POST", "/exp/user", Malformed },
        { "POST", "/ke/api/event", Malformed },
    };

    [Theory]
    [MemberData(nameof(AnonymousRequests))]
    public async Task ARequestWithoutCredentialsIsRefusedByItsFirstCheck(string method, string template, string reason)
    {
        await using var b = await TestBackend.StartAsync();
        // Only the id is kept, so the path names an existing account and the refusal cannot come
        // from an unknown user.
        var (id, _, _) = await b.CreateAnonymousAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), template.Replace("{me}", id));
        if (method != "GET")
        {
            // Cut off after the colon, so a route that parses before checking the caller answers
            // "Malformed JSON body".
            request.Content = new StringContent("{\"kind\": ", Encoding.UTF8, "application/json");
        }

        var (status, text) = await b.SendRawAsync(request);

        Assert.Equal(200, status);
        Assert.Equal(new JsonObject { ["status"] = "fail", ["reason"] = reason }.ToJsonString(), text);
        Assert.Empty(b.Services.Reports.Events());
        Assert.Null(b.Services.Uploads.FindByName("note.png"));
    }
}
