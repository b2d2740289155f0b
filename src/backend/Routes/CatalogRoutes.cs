/*
 * Answers catalog reads straight from the Catalog store and wraps them in the envelope. Causes and
 * games are shaped by Records.Catalog, which is given BaseUrl on each request because that address
 * is set only after the server has started.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Causes, games and news items; readable without authentication.</summary>
public static class CatalogRoutes
{
    public const string CauseNotFound = "Cause not found";

    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/cause/", () => List(s.Catalog.Causes(), "causeId", s));
        app.MapGet("/cause/cause/{id}", (string id) =>
            s.Catalog.Cause(id) is { } cause ? Envelope.Success(Records.Catalog("causeId", cause, s.BaseUrl)) : Envelope.Fail(CauseNotFound));
        app.MapGet("/game", () => List(s.Catalog.Games(), "gameId", s));
        // Null asks for the items without naming one; the route below passes an id and takes the
        // first match.
        app.MapGet("/feed/item", () => Envelope.Success(new JsonArray(s.Catalog.NewsItems(null).Select(i => (JsonNode?)i).ToArray())));
        app.MapGet("/feed/item/{id}", (string id) =>
            s.Catalog.NewsItems(id).FirstOrDefault() is { } item ? Envelope.Success(item) : Envelope.Fail("Item not found"));
    }

    /// <summary>
    /// The two callers differ only in their entries and in idName, "causeId" or "gameId".
    /// </summary>
    private static IResult List(List<CatalogEntry> entries, string idName, BackendServices s) =>
        Envelope.Success(new JsonArray(entries.Select(e => (JsonNode?)Records.Catalog(idName, e, s.BaseUrl)).ToArray()));
}
