/*
 * Tests the HUD's shield button through a whole cycle: a press spends one shield, a 10-second
 * shield runs, then a cool-down, and only then does the button answer again. Presses are taps at
 * the touch blocker's world position, and results are read from PG_GameHud, the game state and the
 * stored shield count. One timer value and one label serve both phases, so the state flags tell
 * which of them is running.
 */
using Brinefin.Catalogue;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.SettingsStore;

namespace Brinefin.Tests.Screens.Hud;

public class ShieldButtonTests
{
    private static void PressShield(HudGame game) => game.TapWorld(game.Find<PG_GameHud>().touchBlocker!.Transform.Position);

    private static string TimerLabel(PG_GameHud hud) => hud.shieldTimerText!.Text;

    /// <summary>
    /// Without the timer purchase the cool-down lasts 60 seconds, with it 30.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    public void TimerLabelsShowTheWholeSecondsLeftTruncatedThroughShieldAndCoolDown(int timerPurchased, int coolDown)
    {
        using var game = new HudGame(settings: () =>
        {
            // Installed returns an action, so it is invoked here; the purchase is then added
            // before the scene loads and reads it.
            HudGame.Installed(shields: 2)();
            Settings.SetInt(PG_ShopKeys.TimerPurchased, timerPurchased);
        });
        game.StartCalmRun();
        var hud = game.Find<PG_GameHud>();
        Assert.Equal(coolDown, hud.shieldCoolDownTimer);

        PressShield(game);
        Assert.True(game.State.shieldTaken);
        Assert.Equal("1", hud.totalShields!.Text);
        Assert.Equal(1, Settings.GetInt(PG_SettingsKeys.TotalShields));

        var shieldLabels = new SortedSet<int>();
        var coolDownLabels = new SortedSet<int>();
        var roundedDiffers = false;
        // The limit of 80 seconds at 60 frames a second leaves room for the longest cycle, 10 + 60
        // seconds.
        for (var frame = 0; frame < 80 * 60 && (game.State.shieldTaken || game.State.shieldCoolDownTimerStarted); frame++)
        {
            var label = int.Parse(TimerLabel(hud));
            // The label is cut off, not rounded: 9.7 shows as 9, where rounding would give 10.
            Assert.Equal((int)hud.shieldTimerValue, label);
            roundedDiffers |= (int)MathF.Round(hud.shieldTimerValue) != label;
            (game.State.shieldCoolDownTimerStarted ? coolDownLabels : shieldLabels).Add(label);
            game.Host.Step();
        }

        Assert.True(roundedDiffers, "some frame shows a value that rounding would have shown differently");
        // Range takes a count, so 11 means the labels 0 to 10; no second may be skipped.
        Assert.Equal(Enumerable.Range(0, 11), shieldLabels);
        Assert.Equal(Enumerable.Range(0, coolDown + 1), coolDownLabels);
        Assert.False(hud.shieldOverlay!.ActiveSelf);
        Assert.False(hud.shieldTimer!.ActiveSelf);
    }

    [Fact]
    public void PressesDuringTheShieldOrTheCoolDownAreIgnoredAndTheNextOneAfterWorks()
    {
        using var game = new HudGame(fixedDelta: 0.05f, settings: HudGame.Installed(shields: 2));
        game.StartCalmRun();
        var hud = game.Find<PG_GameHud>();
        PressShield(game);
        Assert.Equal(1, game.State.totalShields);

        game.StepSeconds(3f);
        // About 7 seconds remain here; a restarted shield would jump back to 10 and fail the
        // comparison below.
        var left = hud.shieldTimerValue;
        PressShield(game);
        Assert.Equal(1, game.State.totalShields);
        Assert.True(hud.shieldTimerValue < left, "the running shield was not restarted");

        Assert.True(game.StepSeconds(12f, () => game.State.shieldCoolDownTimerStarted));
        // 20 seconds into a 60-second cool-down, the press must still be ignored; the later wait
        // of up to 45 seconds covers the rest.
        game.StepSeconds(20f);
        PressShield(game);
        Assert.Equal(1, game.State.totalShields);
        Assert.False(game.State.shieldTaken);
        Assert.True(hud.shieldOverlay!.ActiveSelf, "the button looks disabled while it cools down");

        Assert.True(game.StepSeconds(45f, () => !game.State.shieldCoolDownTimerStarted));
        // Gives the HUD one frame after the cool-down flag clears before the button is pressed
        // again.
        game.Host.Step();
        PressShield(game);
        Assert.True(game.State.shieldTaken);
        Assert.Equal(0, game.State.totalShields);
        Assert.Equal(0, Settings.GetInt(PG_SettingsKeys.TotalShields));
    }

    [Fact]
    public void WithTheLastShieldUsedTheButtonGoesOnceTheCoolDownEnds()
    {
        using var game = new HudGame(fixedDelta: 0.05f, settings: HudGame.Installed(shields: 1));
        game.StartCalmRun();
        var hud = game.Find<PG_GameHud>();
        var shieldUi = game.Controller.shieldUI!;
        PressShield(game);
        Assert.Equal(0, game.State.totalShields);

        // Halfway through the 10-second shield the count is already 0, yet the button must stay to
        // show its timer.
        game.StepSeconds(5f);
        Assert.True(shieldUi.ActiveSelf, "the last shield's timer stays on screen");
        Assert.True(game.StepSeconds(12f, () => game.State.shieldCoolDownTimerStarted));
        game.StepSeconds(30f);
        Assert.True(shieldUi.ActiveSelf, "and so does its cool-down");
        Assert.True(game.StepSeconds(35f, () => !game.State.shieldCoolDownTimerStarted));
        // The button is checked one frame after the flag clears, when the HUD has had a chance to
        // hide it.
        game.Host.Step();

        Assert.False(shieldUi.ActiveSelf);
        Assert.False(hud.touchBlocker!.ActiveSelf);
        Assert.True(hud.shieldOverlay!.ActiveSelf);
    }

    [Fact]
    public void ARunWithoutShieldsNeverShowsTheButton()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 0));
        game.StartCalmRun();
        game.Host.Step();

        Assert.False(game.Controller.shieldUI!.ActiveSelf);
        Assert.False(game.Find<PG_GameHud>().touchBlocker!.ActiveSelf);
    }
}
