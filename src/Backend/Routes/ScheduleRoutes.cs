/*
 * Serves two GET routes under "/content": a schedule describing one rules package, and the script
 * file that package names. Both draw on ServedContent for the ids, the bytes and the MD5, so the
 * schedule and the file it points to agree. Nothing is stored.
 */
using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Http;

namespace Backend.Routes;

/// <summary>The content schedule of an application and the package files it names.</summary>
public static class ScheduleRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/content");
        group.MapGet("/getScheduleForApp", Schedule);
        // This path must equal the schedule's "location" plus "/" plus the file's "name"; changing
        // one side alone leaves the schedule pointing at nothing.
        group.MapGet("/packages/" + ServedContent.RulesPackageId + "/" + ServedContent.RulesFileName,
            (ServedContent content) => Results.Bytes(content.Rules, "application/javascript; charset=utf-8"));
    }

    private static IResult Schedule(string? appKey, ServedContent content, BackendOptions options, BaseAddress address)
    {
        // The key only has to be present: its value does not alter the answer.
        if (string.IsNullOrEmpty(appKey))
        {
            return Envelope.Fail("Missing appKey");
        }
        var package = new JsonObject
        {
            ["packageId"] = ServedContent.RulesPackageId,
            ["packageType"] = "rules",
            ["location"] = address.Url + "/content/packages/" + ServedContent.RulesPackageId,
            ["packageFiles"] = new JsonArray(new JsonObject
            {
                ["name"] = ServedContent.RulesFileName,
                ["mimeType"] = "application/javascript",
                ["md5"] = content.RulesMd5,
            }),
        };
        return Envelope.Success(new JsonObject
        {
            ["config"] = new JsonObject { ["theme"] = options.ThemeName, ["logExceptions"] = "1" },
            ["content"] = new JsonObject { ["zintraAssets"] = new JsonArray(package) },
        });
    }
}
