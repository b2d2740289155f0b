/*
 * Plays a run to its death on a game with preset shields and games played, and checks the shield
 * reward that comes before the game over menu. Three games already played make this run the fourth
 * and bring the reward; two or four bring none.
 */
using Brinefin.State;
using Engine.SettingsStore;

namespace Brinefin.Tests.Screens.Hud;

public class ShieldsRewardTests
{
    [Fact]
    public void TheFourthRunEndsWithThreeShieldsStoredBeforeAnyTapAndATapOpensTheGameOverAtOnce()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 2, pearls: 500, gamesPlayed: 3));
        game.StartCalmRun();
        game.Die();

        var reward = game.Controller.youGotShields!;
        Assert.True(reward.ActiveSelf);
        // The stored 2 plus the reward of 3 gives 5, in the state and in the settings alike,
        // before any tap.
        Assert.Equal(5, game.State.totalShields);
        Assert.Equal(5, Settings.GetInt(PG_SettingsKeys.TotalShields));
        Assert.False(game.Controller.continueCanvas!.GameObject.ActiveSelf);
        // Two idle seconds must neither add the shields again nor leave the panel away from its
        // resting height of 0.
        game.StepSeconds(2f);
        Assert.Equal(5, game.State.totalShields);
        Assert.InRange(reward.Transform.Position.Y, -0.01f, 0.01f);

        game.Host.Tap(new System.Numerics.Vector2(270f, 480f));
        game.Host.Step();

        Assert.False(reward.ActiveSelf);
        Assert.True(game.Controller.gameOverMenu!.ActiveSelf);
        Assert.True(game.Controller.UI_gameOverCanvas!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void OtherRunsGiveNoShields(int gamesPlayed)
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 2, pearls: 500, gamesPlayed: gamesPlayed));
        game.StartCalmRun();
        game.Die();

        Assert.False(game.Controller.youGotShields!.ActiveSelf);
        Assert.Equal(2, game.State.totalShields);
    }
}
