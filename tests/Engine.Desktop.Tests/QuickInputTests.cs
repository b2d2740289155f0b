/*
 * Sends clicks and keys of no duration to a real window and checks that each is counted exactly
 * once. A background task finds the window by its random title and sends the input, while the
 * test's own thread runs frames and tallies what the input events and per-frame queries report.
 * The tallies are touched only by the thread running frames, and are compared once the sender has
 * finished.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.InputEvents;

namespace Engine.Desktop.Tests;

/// <summary>
/// Presses whose release comes in the same instant (a touchpad's tap-to-click, a quick key) reach the
/// window together, within one poll of its events; each must still count.
/// </summary>
public sealed class QuickInputTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    [XInputFact]
    public void ZeroLengthClicksAndKeysEachCountOnceAtThePressPosition()
    {
        const int presses = 5;
        var folder = Path.Combine(Path.GetTempPath(), "brinefin-quick-" + Guid.NewGuid().ToString("N"));
        var title = "QuickInput" + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new WindowOptions { DataPath = folder, LogToConsole = false, Audio = false, Title = title });
        var downs = new List<Vector2>();
        var ups = 0;
        var escapes = 0;
        var typed = "";
        Input.FingerDown += downs.Add;
        Input.FingerUp += _ => ups++;
        var sender = Task.Run(() =>
        {
            var window = XInput.InProcess.WindowNamed(title);
            XInput.InProcess.Run("mousemove", "--window", window, "200", "300");
            Thread.Sleep(200);
            for (var i = 0; i < presses; i++)
            {
                // One xdotool call: the press and the release leave back to back.
                XInput.InProcess.Run("mousedown", "--window", window, "1", "mouseup", "--window", window, "1");
                Thread.Sleep(100);
            }
            for (var i = 0; i < presses; i++)
            {
                XInput.InProcess.Run("key", "--window", window, "Escape");
                Thread.Sleep(100);
            }
            XInput.InProcess.Run("type", "--window", window, "--delay", "0", "ab");
            Thread.Sleep(300);
        });
        var clock = Stopwatch.StartNew();
        while (!sender.IsCompleted && clock.Elapsed < HangGuard)
        {
            host.RunFrame();
            // Summed over frames, so a press reported in two frames would count twice and a lost
            // one not at all.
            escapes += Input.GetKeyDown(Key.Escape) ? 1 : 0;
            typed += Input.TypedText;
        }
        // Also rethrows a failure inside the sender, which would otherwise show only as missing
        // input.
        sender.Wait(HangGuard);

        // X counts y down from the top and the engine up from the bottom, so 300 becomes 660.
        Assert.Equal(Enumerable.Repeat(new Vector2(200f, 960f - 300f), presses), downs);
        Assert.Equal(presses, ups);
        Assert.Equal(presses, escapes);
        Assert.Equal("ab", typed);
    }
}
