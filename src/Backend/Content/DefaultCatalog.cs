/*
 * Fills the catalog, upload and experiment repositories with built-in entries. Write draws an
 * emblem for each cause and for the game, stores it as an upload, and then puts the record that
 * names that upload's id. The private helpers touch no repository: they only build the JSON or the
 * PNG bytes that Write hands over.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Backend.Storage;
using Backend.Theme;
using static Backend.Theme.Palette;

namespace Backend.Content;

/// <summary>
/// The causes, game, news items and experiment shipped with the backend. Written at every start under
/// fixed ids, so a restart refreshes them and keeps everything users made.
/// </summary>
public static class DefaultCatalog
{
    /// <summary>
    /// Also forms the game's upload id and file name and the news items' image address and origin,
    /// so these change together with it.
    /// </summary>
    public const string GameId = "brinefin";
    public const string WelcomeExperiment = "exp-welcome";

    private static readonly (string Id, string Name, string Text, Vector4 Color)[] Causes =
    [
        ("cause-reefs", "Reef Rescue", "Replant coral on bleached reefs.", Coral),
        ("cause-turtles", "Turtle Beaches", "Guard the beaches where sea turtles nest.", Kelp),
        ("cause-cleanup", "Clear Waters", "Pull lost nets and plastic out of the sea.", Ocean),
    ];

    public static void Write(CatalogRepository catalog, UploadRepository uploads, ExperimentRepository experiments)
    {
        // The image id derives from the cause id, for example "img-cause-reefs", so it is as
        // stable as the cause's own. The upload goes first, so the cause does not name an image
        // that is not yet stored.
        foreach (var (id, name, text, color) in Causes)
        {
            var imageId = "img-" + id;
            uploads.Put(imageId, id + ".png", "image/png", Emblem(color));
            catalog.PutCause(id, name, imageId, Description(text));
        }
        uploads.Put("img-" + GameId, GameId + ".png", "image/png", Emblem(Lagoon));
        catalog.PutGame(GameId, "Brinefin", "img-" + GameId, Description("Swim the channel, dodge the reefs, collect pearls."));
        catalog.PutNewsItem(News("news-welcome", "Welcome to Brinefin", "Earn Zint points as you swim", "2025-01-01T00:00:00Z"));
        catalog.PutNewsItem(News("news-reefs", "Reef Rescue is open", "Give your points to replant coral", "2025-02-01T00:00:00Z"));
        experiments.PutExperiment(WelcomeExperiment, "welcomeStyle",
        [
            ("eg-welcome-short", "short", new JsonObject { ["lines"] = 1 }),
            ("eg-welcome-long", "long", new JsonObject { ["lines"] = 2 }),
        ]);
    }

    private static JsonObject Description(string text) => new()
    {
        ["elements"] = new JsonArray(new JsonObject { ["type"] = "TextElement", ["text"] = text }),
    };

    /// <summary>
    /// The null expiry is stored as a member, so it appears in the JSON as null instead of being
    /// absent.
    /// </summary>
    private static JsonObject News(string id, string title, string subheader, string posted) => new()
    {
        ["itemId"] = id,
        ["title"] = title,
        ["subheader"] = subheader,
        ["timePosted"] = posted,
        ["timeExpires"] = null,
        ["image"] = new JsonObject { ["type"] = "upload", ["url"] = "/assets/" + GameId + ".png" },
        ["origin"] = new JsonObject { ["type"] = "Game", ["id"] = GameId },
    };

    /// <summary>
    /// Later shapes cover earlier ones: the disc of radius 48 leaves a Seafoam rim of the 60 one,
    /// and the fish lies on top. Radius 60 plus the outline of 4 stays within the canvas's half
    /// width of 64.
    /// </summary>
    private static byte[] Emblem(Vector4 color)
    {
        var c = new Canvas(128, 128);
        c.Circle(64, 64, 60, Seafoam, Alpha(DeepBlue, 0.7f), 4);
        c.Circle(64, 64, 48, color, Alpha(Abyss, 0.3f), 2);
        ThemeArtwork.Fish(c, 60, 64, 26, Pearl);
        return c.ToPng();
    }
}
