/*
 * Logs each request in public fields, so a test can act on the controller and then assert on what
 * reached the screens, the menu script and the services. The screen, HUD and tutorial recorders
 * are components and must be added to a scene object; the menu script and the two services are
 * plain objects made with new. Callbacks are answered inside the call that receives them, so a
 * result is there without stepping a frame.
 */
using Brinefin.Screens.Common;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Hud;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Tutorial;
using Brinefin.Services;
using Engine.SceneObjects;

namespace Brinefin.Tests.Flow;

// Stand-ins for the screens and the outside services that other parts of the game provide; they record
// what the controller asked of them.

public class RecordingScreen : Component, UI_Base
{
    /// <summary>
    /// One entry per call, in call order; a null entry is a show that named no caller.
    /// </summary>
    public readonly List<UI_Base?> Shows = new();
    public int Hides;

    public string GetName() => Name;

    /// <summary>
    /// Neither Show nor Hide touches the object's active state here, so check these logs rather
    /// than ActiveSelf.
    /// </summary>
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
    /// <summary>
    /// One list for the whole HUD, so the order between different calls can be asserted too.
    /// </summary>
    public readonly List<string> Calls = new();

    public void UpdateScore() => Calls.Add(nameof(UpdateScore));
    public void UpdateGems() => Calls.Add(nameof(UpdateGems));
    public void DecrementLife() => Calls.Add(nameof(DecrementLife));
    public void IncrementLife() => Calls.Add(nameof(IncrementLife));
    /// <summary>
    /// The flag is appended in bool's text form: ShieldTaken(true) is logged as "ShieldTaken:True",
    /// with the capital T.
    /// </summary>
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

/// <summary>A game backend that records the events logged to it, as "key:value" of their single attribute or the key alone.</summary>
public sealed class RecordingGameBackend : IGameBackendService
{
    public readonly List<string> Events = new();

    public void SocialConnect(string accessToken, Action<GameBackendResult> done) => done(new GameBackendResult(null));

    public void LeaderboardData(string leaderboardShortCode, int entryCount, Action<LeaderboardDataResult> done) => done(new LeaderboardDataResult(null, []));

    public void LogEvent(string eventKey, IReadOnlyDictionary<string, object?> attributes, Action<GameBackendResult> done)
    {
        // Single needs exactly one attribute; with none or several only the key is kept. The event
        // is logged before done runs, so the callback already finds it.
        Events.Add(attributes.Count == 1 ? eventKey + ":" + attributes.Values.Single() : eventKey);
        done(new GameBackendResult(null));
    }
}
