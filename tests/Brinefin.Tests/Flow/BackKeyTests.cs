/*
 * Checks which action the Android back button, or Escape, leads to. The theory sets the state's
 * flags directly and asks Choose for its answer, without a key press or a frame. The other two
 * tests add the real component, press Escape and step the host, then read the effect on the run or
 * on the quit request.
 */
using Brinefin.Play;
using Engine.Device;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.Timing;
using static Brinefin.Play.AndroidBackButton;

namespace Brinefin.Tests.Flow;

public class BackKeyTests
{
    /// <summary>
    /// Flags let one test case open several screens together; Ended | Shop, for example, is 16 + 8
    /// = 24 and must give ShopBack, because the shop is asked about before the ended run.
    /// </summary>
    [Flags]
    public enum Open
    {
        None = 0,
        TelcoLeaderboard = 1,
        LeaderboardSelection = 2,
        Leaderboard = 4,
        Shop = 8,
        Ended = 16,
        Paused = 32,
        Started = 64,
    }

    [Theory]
    [InlineData(Open.None, BackAction.Quit)]
    [InlineData(Open.Started, BackAction.PauseRun)]
    [InlineData(Open.Started | Open.Paused, BackAction.ResumeFromPause)]
    [InlineData(Open.Ended, BackAction.GameOverHome)]
    [InlineData(Open.Ended | Open.Shop, BackAction.ShopBack)]
    [InlineData(Open.Shop | Open.Leaderboard, BackAction.LeaveLeaderboard)]
    [InlineData(Open.Leaderboard | Open.LeaderboardSelection | Open.Ended, BackAction.LeaderboardSelectionBack)]
    [InlineData(Open.TelcoLeaderboard | Open.LeaderboardSelection | Open.Started, BackAction.CloseTelcoLeaderboard)]
    public void TheFirstOpenThingInTheTableTakesTheKey(Open open, BackAction expected)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;
        // Each flag is written, set or not, so a case depends on no starting value.
        s.showingTelcoLeaderboard = open.HasFlag(Open.TelcoLeaderboard);
        s.showingLeaderboardSelection = open.HasFlag(Open.LeaderboardSelection);
        s.showingLeaderboardScreen = open.HasFlag(Open.Leaderboard);
        s.showingShopScreen = open.HasFlag(Open.Shop);
        s.gameEnded = open.HasFlag(Open.Ended);
        s.gamePaused = open.HasFlag(Open.Paused);
        s.gameStarted = open.HasFlag(Open.Started);

        Assert.Equal(expected, Choose(s));
    }

    [Fact]
    public void EscapePausesARunResumesItAndOnTheMenuQuits()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var scene = new TestScene();
        var back = new GameObject("AndroidBackButton").AddComponent<AndroidBackButton>();
        back.pauseRun = scene.Controller.PauseGame;
        // Clears the pause at once, without the resume countdown, so a single step after the
        // second Escape is enough to see the result.
        back.resumeFromPause = () =>
        {
            game.State.gamePaused = false;
            Time.TimeScale = 1f;
        };
        // Lets the scene and the button start before the run is cued.
        game.Host.Step();

        scene.Controller.CuePlayPressed();
        game.Host.PressKey(Key.Escape);
        // The key is acted on during a step, so the state is read only afterwards.
        game.Host.Step();
        Assert.True(game.State.gamePaused);
        Assert.Equal(0f, Time.TimeScale);

        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(game.State.gamePaused);
        // A run was open both times, so neither key press may have reached Quit.
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void EscapeOnTheBareMenuQuits()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Neither callback is assigned here; with nothing open the key goes to Quit and needs
        // none.
        new GameObject("AndroidBackButton").AddComponent<AndroidBackButton>();
        game.Host.Step();

        game.Host.PressKey(Key.Escape);
        game.Host.Step();

        Assert.True(Application.QuitRequested);
    }
}
