using Engine;

namespace Brinefin.Tests.Flow;

// Stand-ins for the screens, the sound manager and the events manager that other parts of the game
// provide; they record what the controller asked of them.

public class RecordingScreen : Component, UI_Base
{
    public readonly List<UI_Base?> Shows = new();
    public int Hides;

    public string GetName() => Name;

    public void Show(UI_Base? caller) => Shows.Add(caller);

    public void Hide() => Hides++;
}

public sealed class RecordingContinueScreen : RecordingScreen, IUI_ContinueGame
{
    public int Price = 15;

    public int getCurrentPrice() => Price;
}

public sealed class RecordingHud : Component, IPG_GameHud
{
    public readonly List<string> Calls = new();

    public void UpdateScore() => Calls.Add(nameof(UpdateScore));
    public void UpdateGems() => Calls.Add(nameof(UpdateGems));
    public void DecrementLife() => Calls.Add(nameof(DecrementLife));
    public void IncrementLife() => Calls.Add(nameof(IncrementLife));
    public void ShieldTaken(bool deduct) => Calls.Add(nameof(ShieldTaken) + ":" + deduct);
}

public sealed class RecordingTutorial : Component, IPG_Tutorial
{
    public int Starts;

    public void StartTutorial() => Starts++;
}

public sealed class RecordingMainMenu : IPG_MainMenu
{
    public int PlayPresses;
    public readonly List<string> TurnTexts = new();

    public void PlayPressedMainMenu() => PlayPresses++;

    public void UpdateTurnText(string text) => TurnTexts.Add(text);
}

public sealed class RecordingSound : IPG_SoundManager
{
    public readonly List<string> Calls = new();

    public void PlayBgMusic() => Calls.Add(nameof(PlayBgMusic));
    public void PauseBgMusic() => Calls.Add(nameof(PauseBgMusic));
    public void StopBgMusic() => Calls.Add(nameof(StopBgMusic));
    public void PlayMainMenuMusic() => Calls.Add(nameof(PlayMainMenuMusic));
    public void PauseMainMenuMusic() => Calls.Add(nameof(PauseMainMenuMusic));
    public void StopMainMenuMusic() => Calls.Add(nameof(StopMainMenuMusic));
    public void PlayTapSound() => Calls.Add(nameof(PlayTapSound));
    public void PlayPickUpSound() => Calls.Add(nameof(PlayPickUpSound));
    public void PlayHurtSound() => Calls.Add(nameof(PlayHurtSound));
    public void PlayHeartPickUpSound() => Calls.Add(nameof(PlayHeartPickUpSound));
    public void PlayDeathSound() => Calls.Add(nameof(PlayDeathSound));
    public void PlayClickSound() => Calls.Add(nameof(PlayClickSound));
    public void PlayShieldOnSound() => Calls.Add(nameof(PlayShieldOnSound));
    public void PlayEelShockSound() => Calls.Add(nameof(PlayEelShockSound));
    public void PlayHighScore() => Calls.Add(nameof(PlayHighScore));
    public void PlayNotEnoughPearlsSound() => Calls.Add(nameof(PlayNotEnoughPearlsSound));
}

public sealed class RecordingEvents : IPG_EventsManager
{
    public readonly List<string> Sent = new();

    public void AppActivated() => Sent.Add(nameof(AppActivated));
    public void PurchasedItemInShopFromInAppCurrency(string itemName, int price) => Sent.Add(nameof(PurchasedItemInShopFromInAppCurrency));
    public void GameStarted() => Sent.Add(nameof(GameStarted));
    public void GameOver() => Sent.Add(nameof(GameOver));
    public void WatchedVideoAd(AdResult statusResult) => Sent.Add(nameof(WatchedVideoAd) + ":" + statusResult);
    public void PassedAnObstacle(string obstacleId, int obstacleNumber) => Sent.Add(nameof(PassedAnObstacle));
    public void ObstacleHit(Collider2D collider) => Sent.Add(nameof(ObstacleHit));
    public void PowerUpUsed() => Sent.Add(nameof(PowerUpUsed));
    public void GameContinued(string reason, int pearls, int balance) => Sent.Add(nameof(GameContinued));
    public void ConnectedToGameCenter() => Sent.Add(nameof(ConnectedToGameCenter));
    public void ConnectedToGoogleGames() => Sent.Add(nameof(ConnectedToGoogleGames));
    public void ConnectedToFacebook() => Sent.Add(nameof(ConnectedToFacebook));
    public void CollectedAPearl() => Sent.Add(nameof(CollectedAPearl));
    public void MissedAPearl() => Sent.Add(nameof(MissedAPearl));
    public void CollectedHealth() => Sent.Add(nameof(CollectedHealth));
    public void VisitedScreen(string screenName) => Sent.Add(nameof(VisitedScreen));
    public void TutorialStarted() => Sent.Add(nameof(TutorialStarted));
    public void TutorialFinished() => Sent.Add(nameof(TutorialFinished));
    public void SwamToSea() => Sent.Add(nameof(SwamToSea));
}

/// <summary>An ad network with a chosen set of ready placements, each finishing when shown.</summary>
public sealed class ReadyVideoAds(params string?[] ready) : IVideoAds
{
    public readonly List<string?> Shown = new();

    public bool IsReady(string? placement) => ready.Contains(placement);

    public void Show(string? placement, Action<AdResult> done)
    {
        Shown.Add(placement);
        done(AdResult.Finished);
    }
}

/// <summary>A signed-in game-services platform that records reported scores.</summary>
public sealed class SignedInGameServices : IGameServices
{
    public readonly List<(long Score, string Board)> Reported = new();

    public bool IsAuthenticated => true;

    public void Authenticate(Action<bool, string?> done) => done(true, null);

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Reported.Add((score, leaderboardId));
        done(true);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
    }
}
