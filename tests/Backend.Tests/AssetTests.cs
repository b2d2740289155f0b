using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>"/assets/" uploads: kept in the database under a plain file name and served back raw.</summary>
public class AssetTests
{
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
        Assert.Equal((string?)answer["data"]!["_key"], (string?)op["obj"]!["_key"]);
        Assert.Equal("image/png", served.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Png, await served.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task APageOrScriptIsServedAsPlainBytesThatBrowsersMustNotSniff()
    {
        await using var b = await TestBackend.StartAsync();
        var (_, user, secret) = await b.CreateAnonymousAsync();

        await UploadAsync(b, "page.html", "<script>alert(1)</script>"u8.ToArray(), "text/html", user, secret);
        using var served = await b.Http.GetAsync("/assets/page.html");

        Assert.Equal("application/octet-stream", served.Content.Headers.ContentType!.MediaType);
        Assert.Equal("nosniff", served.Headers.GetValues("X-Content-Type-Options").Single());
    }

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

        var overlong = await UploadAsync(b, new string('a', 101), Png, "image/png", user, secret);
        var taken = await UploadAsync(b, "mine.png", [1, 2, 3], "image/png", other.User, other.Secret);
        var anonymous = await UploadAsync(b, "free.png", Png, "image/png", null, null);

        Assert.Equal("Invalid file name", (string?)overlong["reason"]);
        Assert.Equal("File name already in use", (string?)taken["reason"]);
        Assert.Equal("Authentication required", (string?)anonymous["reason"]);
        Assert.Equal(Png, await b.Http.GetByteArrayAsync("/assets/mine.png"));
        Assert.Equal(404, (int)(await b.Http.GetAsync("/assets/free.png")).StatusCode);
    }

    private static async Task<JsonObject> UploadAsync(TestBackend b, string name, byte[] content, string type, string? user, string? secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/assets/" + name) { Content = new ByteArrayContent(content) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        if (user is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", TestBackend.Basic(user, secret!));
        }
        var (status, text) = await b.SendRawAsync(request);
        Assert.Equal(200, status);
        return JsonNode.Parse(text)!.AsObject();
    }
}
