/*
 * Drives the game's event reporter and checks what arrives at two outlets: the queue in the SDK's
 * event processor and a desktop file holding one JSON object per line. The tests trigger a report,
 * read the outlets back through SdkEvents and AnalyticsEvents, and compare kinds, fields, value
 * types and order. The first access to PG_EventsManager.GetInstance itself sends an appActivated
 * event, so later checks either skip what was already there or look at the last entry. Score,
 * lives and character are taken from PG_GameState, which has to be set before the report.
 */
using Brinefin.Play;
using Brinefin.Services;
using Brinefin.State;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.SettingsStore;
using ZintraSDK;

namespace Brinefin.Tests.Services;

/// <summary>
/// The game's reports reach two real receivers: the SDK's event queue (read back from the processor, which
/// queues everything until the SDK is ready) and the desktop analytics file.
/// </summary>
public sealed class EventsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture, and Dispose ends it before the next case starts.
    /// </summary>
    private readonly GameFixture game = new(seed: 7, gameScene: false);

    public void Dispose() => game.Dispose();

    /// <summary>The SDK events queued so far, as their dictionaries.</summary>
    private static List<Dictionary<string, object?>> SdkEvents() =>
        ZintraEngine.instance.eventProcessor!.getUnprocessedEvents().Select(d => d!).ToList();

    /// <summary>The analytics events written so far: name and parameters.</summary>
    private static List<(string Name, Dictionary<string, object?> Parameters)> AnalyticsEvents() =>
        !File.Exists(DesktopAnalytics.FilePath)
            ? []
            : File.ReadAllLines(DesktopAnalytics.FilePath).Select(line =>
            {
                // Each line is parsed on its own, as the file is a sequence of JSON objects and
                // not one JSON array. Whole numbers come back as long, which is why expectations
                // on these parameters use 0L and 42L.
                var parsed = ZintraJson.ParseObject(line)!;
                return ((string)parsed["name"]!, (Dictionary<string, object?>)parsed["parameters"]!);
            }).ToList();

    /// <summary>The members the sender wrote, in order: everything before the SDK's own stamps.</summary>
    private static List<KeyValuePair<string, object?>> SentMembers(Dictionary<string, object?> dict) =>
        dict.TakeWhile(member => member.Key != "requestId").ToList();

    [Fact]
    public void TheFirstAccessReportsAppActivatedOnceWithTheResetScoreAndTheStoredBalance()
    {
        // The balance has to be stored before the restart and the first access below, because that
        // access sends the event with whatever balance it finds.
        Settings.SetInt(PG_Constants.GEMS, 42);
        game.Restart();

        var first = PG_EventsManager.GetInstance;
        var again = PG_EventsManager.GetInstance;

        Assert.Same(first, again);
        // Single carries the "once" of the test: had the second access reported again, two events
        // would be queued here.
        var sent = Assert.Single(SdkEvents());
        Assert.Equal([new("kind", "appActivated"), new("userScore", 0), new("balance", 42)], SentMembers(sent));
        var (name, parameters) = Assert.Single(AnalyticsEvents());
        Assert.Equal("appActivated", name);
        Assert.Equal(new Dictionary<string, object?> { ["kind"] = "appActivated", ["userScore"] = 0L, ["balance"] = 42L }, parameters);
    }

    /// <summary>
    /// Row layout: the key that Report switches on, the expected kind, the expected fields as
    /// alternating names and values, and the analytics name. A null analytics name means the report
    /// must reach the SDK queue but write nothing to the file.
    /// </summary>
    public static TheoryData<string, string, object?[], string?> Vocabulary => new()
    {
        { "shop", "shopPurchaseNonMonetary", ["priceAmount", "250", "itemName", "Turtle", "priceCurrency", "pearls"], "purchasedItemInShopFromInAppCurrency" },
        { "gameOver", "gameOver", ["score", 31, "oldHighScore", 12], "gameOver" },
        { "video", "videoWatched", ["status", "Skipped"], "watchedVideoAd" },
        { "passed", "obstaclePassed", ["obstacleName", "k_Double", "obstacleNumber", 9], null },
        { "powerUp", "powerUpUsed", ["powerUpName", "Shield"], "powerUpUsed" },
        { "continue", "continueGame", ["reason", "pearls", "cost", 20, "balance", 70], "continuePressed" },
        { "gameCenter", "connectedGameCenter", [], "connectedToGameCenter" },
        { "google", "connectedGoogleGames", [], "connectedToGoogleGames" },
        { "facebook", "connectedFacebook", [], "connectedToFacebook" },
        { "pearl", "pearlCollected", [], "collectedAPearl" },
        { "missed", "pearlMissed", [], "missedAPearl" },
        { "health", "healthCollected", [], "collectedHealth" },
        { "screen", "visitScreen", ["screenName", "Shop"], "visitedScreen" },
        { "tutorialStart", "tutorialStarted", ["mode", "NoBounce"], null },
        { "tutorialEnd", "tutorialFinished", ["mode", "NoBounce"], null },
        { "sea", "swamToSea", [], null },
    };

    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void EachReportSendsItsKindAndFieldsWithTheirTypesAndItsAnalyticsName(string operation, string kind, object?[] fields, string? analyticsName)
    {
        // This access must come before the counts are taken, since it may queue appActivated,
        // which would otherwise be counted as part of the report under test.
        var events = PG_EventsManager.GetInstance;
        var state = PG_GameState.GetInstance;
        // These two values feed the gameOver row, whose GameOver call takes no arguments and so
        // has to read 31 and 12 from the state.
        state.score = 31;
        state.oldHighScore = 12;
        var before = (Sdk: SdkEvents().Count, Analytics: AnalyticsEvents().Count);

        Report(events, operation);

        // Skipping the events counted earlier and then asking for a single one fails both when the
        // report sent nothing and when it sent two events.
        var sent = SdkEvents().Skip(before.Sdk).Single();
        var expected = new List<KeyValuePair<string, object?>> { new("kind", kind) };
        // Walks the flat array in pairs: the gameOver row gives score = 31 at i = 0 and
        // oldHighScore = 12 at i = 2. An empty array leaves only the kind expected.
        for (var i = 0; i < fields.Length; i += 2)
        {
            expected.Add(new((string)fields[i]!, fields[i + 1]));
        }

        Assert.Equal(expected, SentMembers(sent));
        var written = AnalyticsEvents().Skip(before.Analytics).ToList();
        if (analyticsName is null)
        {
            Assert.Empty(written);
        }
        else
        {
            Assert.Equal(analyticsName, Assert.Single(written).Name);
            Assert.Equal(kind, written[0].Parameters["kind"]);
        }
    }

    /// <summary>
    /// Turns a row's key into the real call. The arguments must agree with the fields of the same
    /// row in Vocabulary: obstacle number 9 is expected back as a number, but price 250 as the text
    /// "250".
    /// </summary>
    private static void Report(PG_EventsManager events, string operation)
    {
        switch (operation)
        {
            case "shop": events.PurchasedItemInShopFromInAppCurrency("Turtle", 250); break;
            case "gameOver": events.GameOver(); break;
            case "video": events.WatchedVideoAd(AdResult.Skipped); break;
            case "passed": events.PassedAnObstacle("k_Double", 9); break;
            case "powerUp": events.PowerUpUsed(); break;
            case "continue": events.GameContinued("pearls", 20, 70); break;
            case "gameCenter": events.ConnectedToGameCenter(); break;
            case "google": events.ConnectedToGoogleGames(); break;
            case "facebook": events.ConnectedToFacebook(); break;
            case "pearl": events.CollectedAPearl(); break;
            case "missed": events.MissedAPearl(); break;
            case "health": events.CollectedHealth(); break;
            case "screen": events.VisitedScreen("Shop"); break;
            case "tutorialStart": events.TutorialStarted(); break;
            case "tutorialEnd": events.TutorialFinished(); break;
            case "sea": events.SwamToSea(); break;
            // A key without a case throws, so a new or mistyped row fails here and not later as a
            // missing event.
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// The rows pair a stored character key with the display name that is sent; an empty key yields
    /// "Gold Fish". The no-bounce flag changes the analytics name but leaves the SDK kind at
    /// gameStarted.
    /// </summary>
    [Theory]
    [InlineData(true, "needle", "Needle Fish", "gameStartedNoBounce")]
    [InlineData(false, "dolphin", "Dolphin", "gameStarted")]
    [InlineData(false, "turtle", "Turtle", "gameStarted")]
    [InlineData(false, "", "Gold Fish", "gameStarted")]
    public void GameStartedNamesTheCharacterAndMarksNoBounceAsAText(bool noBounce, string character, string creature, string analyticsName)
    {
        var events = PG_EventsManager.GetInstance;
        var state = PG_GameState.GetInstance;
        state.noBounce = noBounce;
        state.currentCharacter = character;

        events.GameStarted();

        var sent = SdkEvents().Last();
        List<KeyValuePair<string, object?>> expected = [new("kind", "gameStarted"), new("creatureName", creature)];
        // The field is expected only in no-bounce mode, and as the text "true", not a boolean. In
        // the other mode it must be absent, not "false".
        if (noBounce)
        {
            expected.Add(new("noBounce", "true"));
        }

        Assert.Equal(expected, SentMembers(sent));
        Assert.Equal(analyticsName, AnalyticsEvents().Last().Name);
    }

    /// <summary>
    /// Covers two depths of nesting: a piranha part sits at Obstacle &gt; Sprites &gt; Group &gt;
    /// P3, any other part at Obstacle &gt; Sprites &gt; Coral, one level less.
    /// </summary>
    [Theory]
    [InlineData("P3", "Piranha", true)]
    [InlineData("Coral", "Untagged", false)]
    public void AnObstacleHitNamesTheObstacleTheTouchedPartBelongsTo(string partName, string tag, bool inPiranhaGroup)
    {
        var events = PG_EventsManager.GetInstance;
        PG_GameState.GetInstance.lives = 2;
        var obstacleObject = new GameObject("Obstacle");
        var obstacle = obstacleObject.AddComponent<PG_Obstacle>();
        obstacle.type = PG_ObstacleController.ObstacleType.k_Octopus_Left;
        obstacle.obstclNumber = 14;
        var holder = new GameObject("Sprites");
        holder.Transform.SetParent(obstacleObject.Transform);
        var start = new GameObject(inPiranhaGroup ? "Group" : "Holder");
        start.Transform.SetParent(holder.Transform);
        // Without a group the holder object itself becomes the touched part and is renamed below,
        // so no extra level is added.
        var touched = inPiranhaGroup ? new GameObject(partName) : start;
        if (inPiranhaGroup)
        {
            touched.Transform.SetParent(start.Transform);
        }
        else
        {
            touched.Name = partName;
        }

        touched.Tag = tag;
        var collider = touched.AddComponent<BoxCollider2D>();

        events.ObstacleHit(collider);

        // The name and number come from the PG_Obstacle at the top of the hierarchy. Even the part
        // tagged Piranha is reported as k_Octopus_Left, the type set on that component.
        Assert.Equal(
            [new("kind", "obstacleHit"), new("obstacleName", "k_Octopus_Left"), new("obstacleNumber", 14), new("healthLeft", 2)],
            SentMembers(SdkEvents().Last()));
        Assert.Equal("hitObstacle", AnalyticsEvents().Last().Name);
    }
}
