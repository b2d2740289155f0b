using Brinefin.Play;
using Brinefin.State;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using ZintraSDK;

namespace Brinefin.Services;

/// <summary>
/// The one place the game reports what happens in play: each report is one flat dictionary, first
/// handed to the analytics service (for most kinds) and then queued in the SDK as a game event. The
/// first access creates the manager and reports "appActivated".
/// </summary>
public sealed class PG_EventsManager : IPG_EventsManager
{
    private static readonly string[] PiranhaPartNames = ["P1", "P2", "P3", "P4", "P5", "P6"];

    private static Held Slot => EngineRuntime.Scoped<Held>();

    private PG_EventsManager()
    {
    }

    public static PG_EventsManager GetInstance
    {
        get
        {
            if (Slot.Instance is null)
            {
                Slot.Instance = new PG_EventsManager();
                Slot.Instance.AppActivated();
            }

            return Slot.Instance;
        }
    }

    /// <summary>Makes this manager the one game code reaches through <see cref="PG_Events"/>.</summary>
    public static void Install() => PG_Events.Source = () => GetInstance;

    public void StartAnalytics()
    {
    }

    public void Initialize()
    {
    }

    public void AppActivated()
    {
        var state = PG_GameState.GetInstance;
        Send("appActivated", "appActivated", ("userScore", state.score), ("balance", state.gems));
    }

    public void PurchasedItemInShopFromInAppCurrency(string itemName, int price) =>
        Send("shopPurchaseNonMonetary", "purchasedItemInShopFromInAppCurrency",
            ("priceAmount", price.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("itemName", itemName), ("priceCurrency", "pearls"));

    public void GameStarted()
    {
        var state = PG_GameState.GetInstance;
        var fields = new List<(string, object?)> { ("creatureName", state.CurrentCharacterName()) };
        if (state.noBounce)
        {
            fields.Add(("noBounce", "true"));
        }

        Send("gameStarted", state.noBounce ? "gameStartedNoBounce" : "gameStarted", [.. fields]);
    }

    public void GameOver()
    {
        var state = PG_GameState.GetInstance;
        Send("gameOver", "gameOver", ("score", state.score), ("oldHighScore", state.oldHighScore));
    }

    public void WatchedVideoAd(AdResult statusResult) => Send("videoWatched", "watchedVideoAd", ("status", statusResult.ToString()));

    public void PassedAnObstacle(string obstacleId, int obstacleNumber) =>
        Send("obstaclePassed", null, ("obstacleName", obstacleId), ("obstacleNumber", obstacleNumber));

    /// <summary>Reports a hit on the obstacle that the touched object belongs to.</summary>
    public void ObstacleHit(Collider2D collider)
    {
        var touched = collider.GameObject;
        var start = touched.CompareTag("Piranha") && Array.IndexOf(PiranhaPartNames, touched.Name) >= 0
            ? touched.Transform.Parent?.GameObject
            : touched;
        var obstacle = start?.Transform.Parent?.Parent?.GameObject.GetComponent<PG_Obstacle>();
        if (obstacle is null)
        {
            Log.Warning("PG_EventsManager.ObstacleHit: " + touched.Name + " belongs to no obstacle");
            return;
        }

        Send("obstacleHit", "hitObstacle",
            ("obstacleName", obstacle.type.ToString()), ("obstacleNumber", obstacle.obstclNumber), ("healthLeft", PG_GameState.GetInstance.lives));
    }

    public void PowerUpUsed() => Send("powerUpUsed", "powerUpUsed", ("powerUpName", "Shield"));

    public void GameContinued(string reason, int pearls, int balance) =>
        Send("continueGame", "continuePressed", ("reason", reason), ("cost", pearls), ("balance", balance));

    public void ConnectedToGameCenter() => Send("connectedGameCenter", "connectedToGameCenter");

    public void ConnectedToGoogleGames() => Send("connectedGoogleGames", "connectedToGoogleGames");

    public void ConnectedToFacebook() => Send("connectedFacebook", "connectedToFacebook");

    public void CollectedAPearl() => Send("pearlCollected", "collectedAPearl");

    public void MissedAPearl() => Send("pearlMissed", "missedAPearl");

    public void CollectedHealth() => Send("healthCollected", "collectedHealth");

    public void VisitedScreen(string screenName) => Send("visitScreen", "visitedScreen", ("screenName", screenName));

    public void TutorialStarted() => Send("tutorialStarted", null, ("mode", "NoBounce"));

    public void TutorialFinished() => Send("tutorialFinished", null, ("mode", "NoBounce"));

    public void SwamToSea() => Send("swamToSea", null);

    /// <summary>Forgets the instance, so that a new game run in the same process (a test) starts afresh.</summary>
    // Room for what the SDK adds to every event it takes (request id, times, orientation, game, user,
    // origin, language), so that the dictionary is not grown twice on its way.
    private const int SdkStampedMembers = 8;

    // The same dictionary goes to analytics first and then, as the event's content, to the SDK.
    private static void Send(string kind, string? analyticsName, params (string Key, object? Value)[] fields)
    {
        var dict = new Dictionary<string, object?>(fields.Length + 1 + SdkStampedMembers) { ["kind"] = kind };
        foreach (var (key, value) in fields)
        {
            dict[key] = value;
        }

        if (analyticsName is not null)
        {
            OutsideServices.Analytics.CustomEvent(analyticsName, dict);
        }

        ZintraEngine.instance.sendEvent(new ZintraEvent { dict = dict }, null);
    }

    /// <summary>The manager of one engine runtime.</summary>
    private sealed class Held
    {
        public PG_EventsManager? Instance;
    }
}
