/*
 * Prints the shield timer's visibility, text and size, then each text drawn in the last frame with
 * its baseline and pixel size, 30 frames after the shield is pressed; it asserts nothing.
 */
namespace Brinefin.Tests.Screens.Hud;

public class Probe2
{
    [Fact]
    public void P()
    {
        using var game = new HudGame(settings: HudGame.Installed(shields: 2));
        game.StartCalmRun();
        var hud = (PG_GameHud)game.Controller.gameHUDScript!;
        game.TapWorld(hud.touchBlocker!.Transform.Position);
        game.Host.Step(30);
        Console.WriteLine($"PROBE active {hud.shieldTimer!.ActiveInHierarchy} text {hud.shieldTimerText!.Text} size {hud.shieldTimerText.size}");
        foreach (var r in game.Host.Drawing.LastFrame) if (r.IsText) Console.WriteLine("PROBE text " + r.Name + " at " + r.Text!.Value.Baseline + " px " + r.Text.Value.PixelSize);
    }
}
