using Engine.Core;
using Engine.Physics;

namespace Brinefin.Services;

/// <summary>
/// The game's report of what happens in play. Each operation becomes an SDK event and, for most, an
/// analytics event; none answers or fails.
/// </summary>
public interface IPG_EventsManager
{
    void AppActivated();
    void PurchasedItemInShopFromInAppCurrency(string itemName, int price);
    void GameStarted();
    void GameOver();
    void WatchedVideoAd(AdResult statusResult);
    void PassedAnObstacle(string obstacleId, int obstacleNumber);
    void ObstacleHit(Collider2D collider);
    void PowerUpUsed();
    void GameContinued(string reason, int pearls, int balance);
    void ConnectedToGameCenter();
    void ConnectedToGoogleGames();
    void ConnectedToFacebook();
    void CollectedAPearl();
    void MissedAPearl();
    void CollectedHealth();
    void VisitedScreen(string screenName);
    void TutorialStarted();
    void TutorialFinished();
    void SwamToSea();
}

/// <summary>
/// Where game code reaches the events manager. The host installs the source once at start-up (the
/// manager is a lazily created singleton, so the source is its instance accessor); until then reports
/// go nowhere.
/// </summary>
public static class PG_Events
{
    public static Func<IPG_EventsManager>? Source
    {
        get => EngineRuntime.Scoped<Installed>().Source;
        set => EngineRuntime.Scoped<Installed>().Source = value;
    }

    public static IPG_EventsManager? Manager => Source?.Invoke();

    /// <summary>The source one engine runtime installed.</summary>
    private sealed class Installed
    {
        public Func<IPG_EventsManager>? Source;
    }
}
