using Backend.Content;
using Backend.Http;

namespace Backend.Routes;

/// <summary>
/// The social network's graph-style picture address: GET "/graph/" + id + "/picture" answers the
/// player's square avatar as PNG. Ids are short and plain, so an address never names anything else.
/// </summary>
public static class SocialGraphRoutes
{
    public const int MaxIdLength = 64;

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/graph/{id}/picture", (string id) => IsPlainId(id)
            ? Results.File(AvatarArt.Png(id), "image/png")
            : Envelope.Json(new System.Text.Json.Nodes.JsonObject { ["status"] = "fail", ["reason"] = "Unknown id" }, StatusCodes.Status404NotFound));

    public static bool IsPlainId(string id) =>
        id.Length is > 0 and <= MaxIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
