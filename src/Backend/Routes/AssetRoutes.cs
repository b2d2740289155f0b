/*
 * Serves the theme bundle, the backend's own ad files and uploaded files, and takes new uploads
 * from callers. The first three come straight from loaded content. An upload passes the name
 * check, the quota and the size-limited body read before the repository stores it under its owner.
 * Its content type goes through UploadType.Servable both when stored and when served.
 */
using Backend.Content;
using Backend.Http;
using Backend.Storage;
using Backend.Theme;

namespace Backend.Routes;

/// <summary>The popup theme bundle and uploaded files.</summary>
public static class AssetRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/static/vexoThemes/{theme}/androidbundle", (string theme, BackendOptions options, ThemeBundle bundle) =>
            theme == options.ThemeName ? Results.Bytes(bundle.Bytes, "application/zip") : Results.NotFound());
        app.MapGet(OwnAd.VideoPath, (ServedContent content) => Results.Bytes(content.OwnAd.Video, "video/x-msvideo"));
        app.MapGet(OwnAd.ImagePath, (ServedContent content) => Results.Bytes(content.OwnAd.Image, "image/png"));
        var assets = app.MapGroup("/assets");
        assets.MapGet("/{fileName}", (string fileName, UploadRepository uploads) =>
            uploads.FindByName(fileName) is { } upload ? Results.Bytes(upload.Content, UploadType.Servable(upload.MimeType)) : Results.NotFound())
            .AddEndpointFilter(async (context, next) =>
            {
                // Set ahead of the handler, so the 404 for an unknown name carries both headers
                // too.
                context.HttpContext.Response.Headers.XContentTypeOptions = "nosniff";
                // Served from the backend's own address: nothing in a file may run there.
                context.HttpContext.Response.Headers.ContentSecurityPolicy = "default-src 'none'; sandbox";
                return await next(context);
            });
        assets.MapPost("/{fileName}", Upload).RequireCaller();
    }

    /// <summary>The raw body becomes the file; its content type is kept for serving it back.</summary>
    private static async Task<IResult> Upload(HttpRequest request, string fileName, Caller caller, RequestBody reader,
        UploadRepository uploads, BackendOptions options)
    {
        if (!UploadRepository.IsValidFileName(fileName))
        {
            return Envelope.Fail("Invalid file name");
        }
        // A null quota means no limit. With a quota of 3, the third upload passes at a count of 2
        // and the fourth is refused before its body is read.
        if (options.UploadsPerUser is int quota && uploads.CountOwnedBy(caller.Id) >= quota)
        {
            return Envelope.Fail("Upload quota reached");
        }
        var body = await reader.ReadBytesAsync(request);
        if (body.Value is not { } content)
        {
            return Envelope.Fail(body.Reason!);
        }
        // "image/PNG; q=1" is stored as "image/png", while "image/svg+xml" or a missing header is
        // stored as plain bytes.
        var mimeType = UploadType.Servable(request.ContentType);
        var upload = uploads.Add(fileName, mimeType, content, caller.Id);
        if (upload is null)
        {
            return Envelope.Fail("File name already in use");
        }
        var row = Rows.Upload(upload.Id, upload.FileName);
        // A JSON node can have only one parent, so the answer gets a clone and the diff takes the
        // row itself.
        return Envelope.Success(row.DeepClone(), new DbDiff().Add(row));
    }
}
