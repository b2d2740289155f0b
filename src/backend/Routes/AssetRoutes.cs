/*
 * Serves the theme bundle and stored uploads, and takes new uploads. The GET routes answer a miss
 * with a plain 404, while Upload reports its failures in the envelope. The content type is settled
 * by ServableType when a file comes in, and the GET route later sends that stored type back as it
 * is.
 */
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>The popup theme bundle and uploaded files.</summary>
public static class AssetRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/static/vexoThemes/{theme}/androidbundle", (string theme) =>
            theme == s.Options.ThemeName ? Results.Bytes(s.Theme.Bytes, "application/zip") : Results.NotFound());
        app.MapGet("/assets/{fileName}", (string fileName) =>
            s.Uploads.FindByName(fileName) is { } upload ? Results.Bytes(upload.Content, upload.MimeType) : Results.NotFound())
            .AddEndpointFilter(async (context, next) =>
            {
                // Set before the result is written, because headers are fixed once the body
                // starts. It keeps browsers from guessing another type from the bytes.
                context.HttpContext.Response.Headers.XContentTypeOptions = "nosniff";
                return await next(context);
            });
        app.MapPost("/assets/{fileName}", (HttpRequest r, string fileName) => Upload(r, s, fileName));
    }

    /// <summary>The raw body becomes the file; its content type is kept for serving it back.</summary>
    private static async Task<IResult> Upload(HttpRequest request, BackendServices s, string fileName)
    {
        // Null names no particular user, so being authenticated is enough. Asking first spares
        // reading the body of a refused caller.
        if (!s.TryCaller(request, null, out var userId, out var failure))
        {
            return failure;
        }
        if (!UploadRepository.IsValidFileName(fileName))
        {
            return Envelope.Fail("Invalid file name");
        }
        var body = await s.Body.ReadBytesAsync(request);
        if (body.Value is not { } content)
        {
            return Envelope.Fail(body.Reason!);
        }
        var mimeType = ServableType(request.ContentType);
        var upload = s.Uploads.Add(fileName, mimeType, content, userId);
        if (upload is null)
        {
            return Envelope.Fail("File name already in use");
        }
        var row = Rows.Upload(upload.Id, upload.FileName);
        // The row goes into both the answer and the diff, and a JsonNode can have only one parent,
        // hence the clone.
        return Envelope.Success(row.DeepClone(), new DbDiff().Add(row));
    }

    /// <summary>Media types are kept; anything else (a page, a script) is served as plain bytes.</summary>
    private static string ServableType(string? contentType)
    {
        // Parameters and letter case are dropped before the prefix test: "Image/PNG; q=1" becomes
        // "image/png" and is kept, while "text/html" or a missing type ends as
        // "application/octet-stream".
        var type = contentType?.Split(';')[0].Trim().ToLowerInvariant() ?? "";
        string[] media = ["image/", "font/", "audio/", "video/"];
        return media.Any(type.StartsWith) ? type : "application/octet-stream";
    }
}
