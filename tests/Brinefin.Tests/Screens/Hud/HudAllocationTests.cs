using Brinefin.Play;
using Brinefin.Screens.Hud;

namespace Brinefin.Tests.Screens.Hud;

[Collection(AllocationCounts.Name)]
public class HudAllocationTests
{
    [Fact]
    public void FramesWithTheHudAndAShieldTimerRunningAllocateNothing()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 2, pearls: 40));
        game.StartCalmRun();
        game.TapWorld(((PG_GameHud)game.Controller.gameHUDScript!).touchBlocker!.Transform.Position);
        Assert.True(game.State.shieldTaken);
        // Into the cool-down, whose label changes every second of the measured stretch.
        game.StepSeconds(12f);
        Assert.True(game.State.shieldCoolDownTimerStarted);
        game.State.score = 0;
        // The configuration fetch fails against a closed port; its answer is handled once, not per frame.
        Assert.True(game.Host.StepUntil(() => Engine.Logging.Log.Lines.Any(l => l.Contains("LOAD GAME ERROR", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        // The scenery's creature spawns are the scenery's own concern; they are left out of this count.
        game.Find<PG_Background>().GameObject.SetActive(false);
        game.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            if (i % 60 == 0)
            {
                game.State.score++;
            }

            game.Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(game.State.shieldCoolDownTimerStarted);
        Assert.Equal(0, allocated);
    }
}
