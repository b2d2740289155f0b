using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>
/// The answer envelope every JSON endpoint speaks. Failures are answered with HTTP 200 too: clients treat
/// transport errors as "networkError" and retry, which must not happen for a refused request.
/// </summary>
public static class Envelope
{
    public const string ContentType = "application/json; charset=utf-8";

    public static IResult Success(JsonNode? data, DbDiff? diff = null)
    {
        var answer = new JsonObject { ["status"] = "success", ["data"] = data };
        if (diff is { IsEmpty: false })
        {
            answer["dbdiff"] = diff.ToJson();
        }
        return Json(answer);
    }

    public static IResult Fail(string reason) =>
        Json(new JsonObject { ["status"] = "fail", ["reason"] = reason });

    public static IResult Json(JsonNode node, int statusCode = StatusCodes.Status200OK) =>
        Results.Content(node.ToJsonString(), ContentType, null, statusCode);
}
