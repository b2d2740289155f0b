/*
 * Sends oversized, malformed, wrongly typed and broken bodies to the backend's POST routes and
 * checks both the reply and what the server kept. The tests start their own backend through
 * TestBackend, and those that act for a user first create an anonymous account, so missing
 * credentials cannot be the cause of a refusal. The theories draw their routes from one list,
 * BodyEndpoints, in which "{me}" stands for the id of the new account. A refusal of a body comes
 * back as HTTP 200 with the failure in the envelope, while the framework's own refusals keep their
 * 4xx status.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>Every body that cannot be taken is answered with a "fail" envelope and its reason, and nothing is kept.</summary>
public class BodyTests
{
    /// <summary>
    /// The padding in the oversized test is exactly this long, so the JSON around it pushes the
    /// body past the limit whatever the other members hold.
    /// </summary>
    private const int Limit = 4096;

    /// <summary>
    /// A route added here is picked up by the size test and, unless it starts with "/assets/", by
    /// the malformed and content type tests too. "{me}" must be replaced before sending.
    /// </summary>
    private static readonly string[] BodyEndpoints =
    [
        "/user/user",
        "/user/user/me",
        "/user/user/me/identity",
        "/user/user/me/settings",
        "/user/user/{me}/settings",
        "/user/user/{me}/kps",
        "/exp/user",
        "/ke/api/event",
        "/system/log",
        "/assets/big.png",
        "/services/gamebackend/logEvent",
    ];

    /// <summary>
    /// Pairs each route with a plain and a chunked send: 11 routes give 22 cases.
    /// </summary>
    public static TheoryData<string, bool> OversizedCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var path in BodyEndpoints)
        {
            cases.Add(path, false);
            cases.Add(path, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(OversizedCases))]
    public async Task ABodyOverTheLimitIsRefusedWithoutBeingKept(string template, bool chunked)
    {
        // The limit is lowered from the start, so a body of little more than 4 KB is enough to
        // exceed it.
        await using var b = await TestBackend.StartAsync(o => o.MaxBodyBytes = Limit);
        var (id, user, secret) = await b.CreateAnonymousAsync();
        // The JSON is valid and names an event kind and a message, so its size is what remains to
        // refuse it for.
        var json = new JsonObject { ["kind"] = "gameOver", ["message"] = "m", ["padding"] = new string('x', Limit) }.ToJsonString();
        var bytes = Encoding.UTF8.GetBytes(json);
        using var request = new HttpRequestMessage(HttpMethod.Post, template.Replace("{me}", id))
        {
            // A stream of unknown length goes out chunked, so only the reader's own count can stop it.
            Content = chunked ? new StreamContent(new UnknownLengthStream(bytes)) : new ByteArrayContent(bytes),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret));

        var (status, text) = await b.SendRawAsync(request);

        Assert.Equal(200, status);
        var answer = JsonNode.Parse(text)!;
        Assert.Equal("fail", (string?)answer["status"]);
        Assert.Equal("Request body too large", (string?)answer["reason"]);
        // Events, logs and uploads are checked whatever the route, so a refused body that was
        // stored in the wrong place would also show.
        Assert.Empty(b.Services.Reports.Events());
        Assert.Empty(b.Services.Reports.Logs());
        Assert.Null(b.Services.Uploads.FindByName("big.png"));
    }

    private static readonly (byte[] Body, string Reason)[] MalformedBodies =
    [
        ("{\"kind\": "u8.ToArray(), "Malformed JSON body"),
        ([], "Malformed JSON body"),
        ([0xff, 0xfe, 0x7b, 0x7d], "Malformed JSON body"),
        (Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)), "Malformed JSON body"),
        // The parser reads these apart only when a member is first asked for.
        ("{\"kind\": \"gameOver\", \"kind\": \"other\"}"u8.ToArray(), "Malformed JSON body"),
        ("{\"settings\": {\"music\": 1, \"music\": 2}}"u8.ToArray(), "Malformed JSON body"),
        ("{\"kind\": \"\\ud800\"}"u8.ToArray(), "Malformed JSON body"),
        ("{\"a\": [{\"\\udfff\": 1}]}"u8.ToArray(), "Malformed JSON body"),
        ([.. "{\"kind\": \""u8, 0xc3, 0x28, .. "\"}"u8], "Malformed JSON body"),
        ([.. "{\"message\": \""u8, 0xed, 0xa0, 0x80, .. "\"}"u8], "Malformed JSON body"),
        ("[1, 2]"u8.ToArray(), "Body is not a JSON object"),
        ("null"u8.ToArray(), "Body is not a JSON object"),
        ("\"text\""u8.ToArray(), "Body is not a JSON object"),
    ];

    /// <summary>
    /// The asset route is left out because it takes uploads rather than JSON, which leaves ten
    /// routes.
    /// </summary>
    public static TheoryData<string> JsonEndpoints => new(BodyEndpoints.Where(path => !path.StartsWith("/assets/")));

    [Theory]
    [MemberData(nameof(JsonEndpoints))]
    public async Task AMalformedBodyGetsAFailEnvelopeNeverAStackTrace(string template)
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // One backend and one account serve the whole list, so a body that upset the server would
        // also fail the bodies after it.
        foreach (var (body, reason) in MalformedBodies)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, template.Replace("{me}", id)) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret));

            var (status, text) = await b.SendRawAsync(request);

            Assert.Equal(200, status);
            // Comparing the whole text, not just the reason, fails on any extra member, such as
            // exception details.
            Assert.Equal(new JsonObject { ["status"] = "fail", ["reason"] = reason }.ToJsonString(), text);
        }
        Assert.Empty(b.Services.Reports.Events());
        Assert.Empty(b.Services.Reports.Logs());
    }

    [Theory]
    [InlineData("GET", "/no/such/path", 404, "Not Found")]
    [InlineData("DELETE", "/user/user/me", 405, "Method Not Allowed")]
    [InlineData("GET", "/services/gameservices/leaderboards/board?count=many", 400, "Bad Request")]
    public async Task TheFrameworksOwnRefusalsKeepTheirStatusAndAnswerTheEnvelope(string method, string path, int status, string reason)
    {
        await using var b = await TestBackend.StartAsync();

        // No credentials or body are sent: the path, the method or the non-numeric count is what
        // gets refused.
        var (answered, text) = await b.SendRawAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, answered);
        Assert.Equal(new JsonObject { ["status"] = "fail", ["reason"] = reason }.ToJsonString(), text);
    }

    [Theory]
    [MemberData(nameof(JsonEndpoints))]
    public async Task AJsonRouteTakesOnlyABodyDeclaredJson(string template)
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        // The body parses and holds members that several of the routes use, so the declared type
        // is the only thing that varies in the loop.
        var json = new JsonObject { ["kind"] = "gameOver", ["user"] = id, ["message"] = "m", ["settings"] = new JsonArray() }.ToJsonString();

        foreach (var type in new[] { "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", null })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, template.Replace("{me}", id)) { Content = new StringContent(json) };
            // StringContent sets text/plain by itself, so the null case has to clear the header to
            // send no type at all. Parse is used because the constructor does not accept
            // parameters such as the boundary.
            request.Content.Headers.ContentType = type is null ? null : MediaTypeHeaderValue.Parse(type);
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret));

            var (status, text) = await b.SendRawAsync(request);

            Assert.Equal(200, status);
            Assert.Equal("Content type must be application/json", (string?)JsonNode.Parse(text)!["reason"]);
        }
        Assert.Empty(b.Services.Reports.Events());
        Assert.Empty(b.Services.Reports.Logs());
    }

    [Fact]
    public async Task ABrokenChunkedBodyIsAnsweredWithTheEnvelope()
    {
        await using var b = await TestBackend.StartAsync();
        // A raw socket is needed because HttpClient frames its chunks correctly and could not send
        // this body.
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync("127.0.0.1", new Uri(b.Handle.Address).Port);
        var stream = client.GetStream();
        // The first chunk is sound: size 5 and the five bytes {"a": follow. The next size line is
        // not hexadecimal, so reading fails in the middle of the body, after the headers were
        // accepted.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("POST /system/log HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n"
            + "Transfer-Encoding: chunked\r\n\r\n5\r\n{\"a\":\r\nzz-not-a-size\r\n\r\n"));

        // ReadToEndAsync returns only when the server closes the connection; the timeout turns a
        // connection left open into a failure instead of a hang.
        var answer = await new StreamReader(stream).ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.StartsWith("HTTP/1.1 200", answer);
        // The answer is the raw response with its headers, so the envelope is matched at the end,
        // where the body stands.
        Assert.EndsWith("""{"status":"fail","reason":"Request body unreadable"}""", answer);
        Assert.Empty(b.Services.Reports.Logs());
    }

    /// <summary>Hides its length from the HTTP client.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a seekable stream. Without one no
        /// Content-Length is sent, and the client falls back to chunked transfer.
        /// </summary>
        public override bool CanSeek => false;
    }
}
