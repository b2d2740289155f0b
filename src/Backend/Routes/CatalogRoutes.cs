/*
 * Answers catalog reads from CatalogRepository, with no caller filter on any route. Causes and
 * games share one list helper and differ only in the name their id is given; both are rendered
 * against the backend's address. News items come from the repository as ready JSON nodes, and an
 * unknown id is answered as an envelope failure.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Causes, games and news items; readable without authentication.</summary>
public static class CatalogRoutes
{
    public const string CauseNotFound = "Cause not found";

    public static void Map(IEndpointRouteBuilder app)
    {
        var causes = app.MapGroup("/cause");
        causes.MapGet("/", (CatalogRepository catalog, BaseAddress address) => List(catalog.Causes(), "causeId", address));
        causes.MapGet("/cause/{id}", (string id, CatalogRepository catalog, BaseAddress address) =>
            catalog.Cause(id) is { } cause ? Envelope.Success(Records.Catalog("causeId", cause, address.Url)) : Envelope.Fail(CauseNotFound));
        app.MapGet("/game", (CatalogRepository catalog, BaseAddress address) => List(catalog.Games(), "gameId", address));
        var feed = app.MapGroup("/feed/item");
        feed.MapGet("", (CatalogRepository catalog) =>
            Envelope.Success(new JsonArray(catalog.NewsItems(null).Select(i => (JsonNode?)i).ToArray())));
        // A null id above asks for all items; here the id narrows the query, and an empty result
        // becomes the failure.
        feed.MapGet("/{id}", (string id, CatalogRepository catalog) =>
            catalog.NewsItems(id).FirstOrDefault() is { } item ? Envelope.Success(item) : Envelope.Fail("Item not found"));
    }

    private static IResult List(List<CatalogEntry> entries, string idName, BaseAddress address) =>
        Envelope.Success(new JsonArray(entries.Select(e => (JsonNode?)Records.Catalog(idName, e, address.Url)).ToArray()));
}
