using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>Reads a request body within the size limit; every problem becomes a reason, never an exception.</summary>
public sealed class RequestBody(long maxBytes)
{
    public const string TooLarge = "Request body too large";
    public const string Malformed = "Malformed JSON body";
    public const string NotAnObject = "Body is not a JSON object";
    public const string Unreadable = "Request body unreadable";

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowDuplicateProperties = false };

    public long MaxBytes => maxBytes;

    public async Task<BodyResult<byte[]>> ReadBytesAsync(HttpRequest request)
    {
        if (request.ContentLength > maxBytes)
        {
            return BodyResult<byte[]>.Failed(TooLarge);
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return BodyResult<byte[]>.Failed(TooLarge);
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Too large for the server's own cap, a broken chunk, or a body that came too slowly.
            return BodyResult<byte[]>.Failed(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge : Unreadable);
        }
        return BodyResult<byte[]>.Ok(buffer.ToArray());
    }

    public async Task<BodyResult<JsonObject>> ReadObjectAsync(HttpRequest request)
    {
        var bytes = await ReadBytesAsync(request);
        if (bytes.Value is null)
        {
            return BodyResult<JsonObject>.Failed(bytes.Reason!);
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(bytes.Value, null, DocumentOptions);
            ReadThrough(node);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return BodyResult<JsonObject>.Failed(Malformed);
        }
        return node is JsonObject obj ? BodyResult<JsonObject>.Ok(obj) : BodyResult<JsonObject>.Failed(NotAnObject);
    }

    /// <summary>
    /// A parsed node reads its members and texts only when first asked, and a duplicate key, a lone surrogate or
    /// a bad UTF-8 sequence throws then: asked here, so a handler never meets a body that fails halfway.
    /// </summary>
    private static void ReadThrough(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, member) in obj)
                {
                    RequireWholeText(name);
                    ReadThrough(member);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    ReadThrough(item);
                }
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                RequireWholeText(value.GetValue<string>());
                break;
        }
    }

    private static void RequireWholeText(string text)
    {
        if (!WellFormedText.Check(text))
        {
            throw new InvalidOperationException("Lone surrogate in a JSON text");
        }
    }
}

public readonly record struct BodyResult<T>(T? Value, string? Reason) where T : class
{
    public static BodyResult<T> Ok(T value) => new(value, null);
    public static BodyResult<T> Failed(string reason) => new(null, reason);
}
