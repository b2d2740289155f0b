/*
 * Lets a test check which events the game reported and in what order, by turning each report into
 * one string in a shared list. An entry is the method's own name, and three reports add details
 * after a colon: the ad result, the screen name and the continue's terms. Other arguments are
 * dropped. The list is neither locked nor cleared here, so it grows for as long as the instance
 * lives.
 */
using Brinefin.Services;
using Engine.Physics;

namespace TestSupport.Game;

/// <summary>Records the events manager's reports by name, with the details tests read (the ad's result, the screen, the continue's terms).</summary>
public sealed class RecordingEvents : IPG_EventsManager
{
    public readonly List<string> Sent = new();

    /// <summary>
    /// Matches by prefix because the entry goes on with its terms. FindAll builds a new list on
    /// each read, so one taken earlier does not show later reports.
    /// </summary>
    public List<string> Continues => Sent.FindAll(e => e.StartsWith(nameof(GameContinued), StringComparison.Ordinal));

    public void AppActivated() => Sent.Add(nameof(AppActivated));
    public void PurchasedItemInShopFromInAppCurrency(string itemName, int price) => Sent.Add(nameof(PurchasedItemInShopFromInAppCurrency));
    public void GameStarted() => Sent.Add(nameof(GameStarted));
    public void GameOver() => Sent.Add(nameof(GameOver));
    public void WatchedVideoAd(AdResult statusResult) => Sent.Add(nameof(WatchedVideoAd) + ":" + statusResult);
    public void PassedAnObstacle(string obstacleId, int obstacleNumber) => Sent.Add(nameof(PassedAnObstacle));
    public void ObstacleHit(Collider2D collider) => Sent.Add(nameof(ObstacleHit));
    public void PowerUpUsed() => Sent.Add(nameof(PowerUpUsed));
    /// <summary>
    /// A reason of "ad" with 0 pearls and a balance of 12 is kept as GameContinued:ad:0:12.
    /// </summary>
    public void GameContinued(string reason, int pearls, int balance) => Sent.Add($"{nameof(GameContinued)}:{reason}:{pearls}:{balance}");
    public void ConnectedToGameCenter() => Sent.Add(nameof(ConnectedToGameCenter));
    public void ConnectedToGoogleGames() => Sent.Add(nameof(ConnectedToGoogleGames));
    public void ConnectedToFacebook() => Sent.Add(nameof(ConnectedToFacebook));
    public void CollectedAPearl() => Sent.Add(nameof(CollectedAPearl));
    public void MissedAPearl() => Sent.Add(nameof(MissedAPearl));
    public void CollectedHealth() => Sent.Add(nameof(CollectedHealth));
    public void VisitedScreen(string screenName) => Sent.Add(nameof(VisitedScreen) + ":" + screenName);
    public void TutorialStarted() => Sent.Add(nameof(TutorialStarted));
    public void TutorialFinished() => Sent.Add(nameof(TutorialFinished));
    public void SwamToSea() => Sent.Add(nameof(SwamToSea));
}
