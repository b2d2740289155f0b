using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.WebUtilities;

namespace Backend.Http;

/// <summary>
/// The framework's own refusals (no such route, a method the route lacks, a query value that does not bind)
/// keep their status code and get the envelope as their body, so a client reads every failure one way.
/// </summary>
public static class StatusEnvelope
{
    public static Task Write(StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        response.ContentType = Envelope.ContentType;
        var reason = ReasonPhrases.GetReasonPhrase(response.StatusCode);
        return response.WriteAsync(new System.Text.Json.Nodes.JsonObject
        {
            ["status"] = "fail",
            ["reason"] = reason.Length > 0 ? reason : "Request refused",
        }.ToJsonString());
    }
}
