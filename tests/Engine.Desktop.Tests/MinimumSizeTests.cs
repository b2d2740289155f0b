/*
 * Shrinks a real window below its configured minimum through X input and checks that running
 * frames is enough to bring it back to 360 by 640. The window is looked up by a title that is
 * random for each run, after one frame has run. The resize is then sent, and frames are pumped
 * until the size returns or the hang guard ends the wait.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

public sealed class MinimumSizeTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    /// <summary>Under a bare X server no window manager holds the minimum, so the host must.</summary>
    [XInputFact]
    public void AWindowMadeSmallerThanItsMinimumGrowsBackAndLetterboxesTheScreen()
    {
        var title = "MinimumSize" + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new WindowOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "brinefin-minimum-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            Audio = false,
            Title = title,
            MinWindowWidth = 360,
            MinWindowHeight = 640,
        });
        host.RunFrame();
        var window = XInput.InProcess.WindowNamed(title);

        XInput.InProcess.Run("windowsize", "--sync", window, "200", "150");
        var clock = Stopwatch.StartNew();
        host.RunFrame();
        while ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (360, 640) && clock.Elapsed < HangGuard)
        {
            host.RunFrame();
        }

        Assert.Equal((360, 640), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // 360 / 540 and 640 / 960 both give 2/3, so either axis of the restored window yields the
        // same scale.
        var fit = ScreenFit.Compute(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 540, 960);
        Assert.Equal(2f / 3f, fit.Scale, 0.001f);
    }
}
