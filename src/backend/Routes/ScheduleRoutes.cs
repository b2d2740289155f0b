/*
 * Tells an application which content to load and serves that content, without resolving a caller
 * on either route. The schedule names one rules package with its location, file name and MD5, and
 * the second route returns the bytes of the rules. Both use the same ServedContent constants, so
 * the advertised path and the served path change together.
 */
using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Http;

namespace Backend.Routes;

/// <summary>The content schedule of an application and the package files it names.</summary>
public static class ScheduleRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/content/getScheduleForApp", (string? appKey) => Schedule(s, appKey));
        app.MapGet("/content/packages/" + ServedContent.RulesPackageId + "/" + ServedContent.RulesFileName,
            () => Results.Bytes(s.Content.Rules, "application/javascript; charset=utf-8"));
    }

    private static IResult Schedule(BackendServices s, string? appKey)
    {
        // The key only has to be present; its value does not influence the answer, so each
        // application receives the same schedule.
        if (string.IsNullOrEmpty(appKey))
        {
            return Envelope.Fail("Missing appKey");
        }
        // The location stops at the package, and the file name is listed separately under
        // packageFiles.
        var package = new JsonObject
        {
            ["packageId"] = ServedContent.RulesPackageId,
            ["packageType"] = "rules",
            ["location"] = s.BaseUrl + "/content/packages/" + ServedContent.RulesPackageId,
            ["packageFiles"] = new JsonArray(new JsonObject
            {
                ["name"] = ServedContent.RulesFileName,
                ["mimeType"] = "application/javascript",
                ["md5"] = s.Content.RulesMd5,
            }),
        };
        return Envelope.Success(new JsonObject
        {
            ["config"] = new JsonObject { ["theme"] = s.Options.ThemeName, ["logExceptions"] = "1" },
            ["content"] = new JsonObject { ["zintraAssets"] = new JsonArray(package) },
        });
    }
}
