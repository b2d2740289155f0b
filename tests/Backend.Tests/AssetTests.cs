/*
 * Tests uploading files to "/assets/" and fetching them back, against a backend that each test
 * starts for itself. Most tests create an anonymous user, upload through UploadAsync with that
 * user's credentials, then check the JSON answer, the served file or both. RawUploadAsync takes
 * its place where the content type is one that the HTTP client classes would reject. Refused
 * uploads also answer with HTTP status 200, so a test has to look at the "reason" field or at the
 * stored file to tell the outcome.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>"/assets/" uploads: kept in the database under a plain file name and served back raw.</summary>
public class AssetTests
{
    /// <summary>
    /// Tests compare served content with this array byte for byte, and RawUploadAsync takes its
    /// Content-Length from it.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a, 1, 2, 3];

    [Fact]
    public async Task AnUploadIsServedBackWithItsTypeAndAnnouncedAsARow()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();

        var answer = await UploadAsync(b, "shell.png", Png, "image/png", user, secret);
        using var served = await b.Http.GetAsync("/assets/shell.png");

        var op = answer["dbdiff"]![0]!;
        Assert.Equal(("add", "Upload", "shell.png"), ((string?)op["op"], (string?)op["obj"]!["_type"], (string?)op["obj"]!["fileName"]));
        // The key in the answer and the key in the announced row must agree, so that a client can
        // match the two.
        Assert.Equal((string?)answer["data"]!["_key"], (string?)op["obj"]!["_key"]);
        Assert.Equal("image/png", served.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Png, await served.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task APageOrScriptIsServedAsPlainBytesThatBrowsersMustNotSniff()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();

        // The content is a working script under an HTML type, the case in which a browser would
        // run it if the type were kept.
        await UploadAsync(b, "page.html", "<script>alert(1)</script>"u8.ToArray(), "text/html", user, secret);
        using var served = await b.Http.GetAsync("/assets/page.html");

        Assert.Equal("application/octet-stream", served.Content.Headers.ContentType!.MediaType);
        Assert.Equal("nosniff", served.Headers.GetValues("X-Content-Type-Options").Single());
    }

    /// <summary>
    /// Each pair is the type sent and the type served. "IMAGE/PNG; charset=binary" comes back
    /// lower-cased and without its parameter, while a list, a path, a control character or an empty
    /// subtype falls back to application/octet-stream. SVG falls back too, although its type is
    /// well formed.
    /// </summary>
    [Theory]
    [InlineData("image/png", "image/png")]
    [InlineData("IMAGE/PNG; charset=binary", "image/png")]
    [InlineData("font/woff2", "font/woff2")]
    [InlineData("image/svg+xml", "application/octet-stream")]
    [InlineData("image/png, text/html", "application/octet-stream")]
    [InlineData("video/../text/html", "application/octet-stream")]
    [InlineData("image/p\u00e9ng", "application/octet-stream")]
    [InlineData("image/png\u0001", "application/octet-stream")]
    [InlineData("image/", "application/octet-stream")]
    [InlineData("", "application/octet-stream")]
    public async Task OnlyAPlainMediaTypeIsKeptAndEveryUploadStaysReadable(string sent, string served)
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();
        var type = System.Text.RegularExpressions.Regex.Unescape(sent);

        // MediaTypeHeaderValue throws on several of these strings, so UploadAsync could not send
        // them.
        var status = await RawUploadAsync(b, "shell.png", type, user, secret);
        using var answer = await b.Http.GetAsync("/assets/shell.png");

        Assert.Equal(200, status);
        // This is the real proof that the upload was kept, because a refusal would also have
        // answered the POST with 200.
        Assert.Equal(200, (int)answer.StatusCode);
        Assert.Equal(served, answer.Content.Headers.ContentType!.MediaType);
        // The policy is expected for every row, including those whose image or font type was kept.
        Assert.Equal("default-src 'none'; sandbox", answer.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task AFileStoredWithAGarbledTypeIsServedAsPlainBytes()
    {
        await using var b = await TestBackend.StartAsync();
        // Writes to the store directly, past the check made on upload, so the test covers what
        // serving does with a bad type that is already stored.
        b.Services.Uploads.Put("old-row", "old.png", "image/p\u00e9ng\u0001, text/html", Png);

        using var answer = await b.Http.GetAsync("/assets/old.png");

        Assert.Equal(200, (int)answer.StatusCode);
        Assert.Equal("application/octet-stream", answer.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Png, await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The escapes stand for a slash, a space, a semicolon and a backslash. They stay escaped
    /// because a bare slash would start another path segment, and the client would fold a ".."
    /// segment away before sending.
    /// </summary>
    [Theory]
    [InlineData(".hidden")]
    [InlineData("a..b")]
    [InlineData("..%2Fbackend.db")]
    [InlineData("with%20space.png")]
    [InlineData("semi%3Bcolon.png")]
    [InlineData("x%5C..%5Cbackend.db")]
    public async Task FileNamesOutsideThePlainFormAreRefused(string name)
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();

        var answer = await UploadAsync(b, name, Png, "image/png", user, secret);

        Assert.Equal("Invalid file name", (string?)answer["reason"]);
    }

    [Fact]
    public async Task AnOverlongNameATakenNameAndAnAnonymousUploadAreRefused()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();
        var other = await b.CreateAnonymousAsync();
        await UploadAsync(b, "mine.png", Png, "image/png", user, secret);

        // The letters are plain, so the length of 101 is the sole ground for refusal.
        var overlong = await UploadAsync(b, new string('a', 101), Png, "image/png", user, secret);
        // Another user sends different bytes, so the check of mine.png below would show it if they
        // had replaced the first file.
        var taken = await UploadAsync(b, "mine.png", [1, 2, 3], "image/png", other.User, other.Secret);
        // Without a user, UploadAsync sends no Authorization header.
        var anonymous = await UploadAsync(b, "free.png", Png, "image/png", null, null);

        Assert.Equal("Invalid file name", (string?)overlong["reason"]);
        Assert.Equal("File name already in use", (string?)taken["reason"]);
        Assert.Equal("Authentication required", (string?)anonymous["reason"]);
        Assert.Equal(Png, await b.Http.GetByteArrayAsync("/assets/mine.png"));
        // The refusal must also leave nothing stored under the name.
        Assert.Equal(404, (int)(await b.Http.GetAsync("/assets/free.png")).StatusCode);
    }

    /// <summary>Sends the upload over a plain socket, so the content type reaches the server byte for byte as given.</summary>
    private static async Task<int> RawUploadAsync(TestBackend b, string name, string contentType, string user, string secret)
    {
        var address = new Uri(b.Handle.Address);
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync("127.0.0.1", address.Port);
        var stream = client.GetStream();
        // The empty line at the end closes the header block; the body follows as a separate write
        // and must be exactly Content-Length bytes long.
        var head = "POST /assets/" + name + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nAuthorization: Basic "
            + TestBackend.Basic(user, secret) + "\r\nContent-Type: " + contentType + "\r\nContent-Length: " + Png.Length + "\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(head));
        await stream.WriteAsync(Png);
        using var reader = new StreamReader(stream);
        var statusLine = await reader.ReadLineAsync() ?? "";
        // "HTTP/1.1 200 OK" gives 200. If the server closes without answering, the line is empty,
        // the index is out of range and the test fails with that exception.
        return int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task AUserUploadsOnlyUpToItsQuotaAndOthersKeepTheirs()
    {
        // The quota is lowered to 2, so the third upload is the first to exceed it.
        await using var b = await TestBackend.StartAsync(o => o.UploadsPerUser = 2);
        var (_, user, secret) = await b.CreateAnonymousAsync();
        var other = await b.CreateAnonymousAsync();

        var reasons = new List<string?>();
        foreach (var name in new[] { "a.png", "b.png", "c.png" })
        {
            reasons.Add((string?)(await UploadAsync(b, name, Png, "image/png", user, secret))["reason"]);
        }
        // Sent after the first user has run out, which shows that uploads are counted per user and
        // not in total.
        var others = await UploadAsync(b, "d.png", Png, "image/png", other.User, other.Secret);

        // A successful answer carries no "reason" and reads as null, so the list shows which of
        // the three uploads was refused.
        Assert.Equal([null, null, "Upload quota reached"], reasons);
        Assert.Equal("success", (string?)others["status"]);
        Assert.Null(b.Services.Uploads.FindByName("c.png"));
    }

    /// <summary>
    /// Uploads through the normal HTTP client and returns the parsed JSON answer, whether the
    /// upload was accepted or refused. The type must be a bare media type, as the header class
    /// throws on parameters or malformed text. A user needs a secret with it; with a null user the
    /// secret is ignored.
    /// </summary>
    private static async Task<JsonObject> UploadAsync(TestBackend b, string name, byte[] content, string type, string? user, string? secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/assets/" + name) { Content = new ByteArrayContent(content) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        if (user is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret!));
        }
        var (status, text) = await b.SendRawAsync(request);
        // Holds for refusals as well, so a different status means that the request failed in some
        // way these tests do not expect.
        Assert.Equal(200, status);
        return JsonNode.Parse(text)!.AsObject();
    }
}
