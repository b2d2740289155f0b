using System.Globalization;
using Xunit.Abstractions;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>The start-up in real time, frame by frame: the SDK comes up without holding any frame of the game.</summary>
public class StartupFrameTests(ITestOutputHelper output)
{
    // A frame at 60 a second is 17 ms. Made on the main thread, a cold interpreter held one frame for 600 to
    // 800 ms and its warm-up another for 400. Here the slowest frame (the theme bundle's) takes 50 to 80 ms,
    // and up to 130 ms with every core busy elsewhere: the bound leaves that room and still sees such a stall.
    private const double FrameBoundMs = 200;

    [Fact]
    public void A_cold_start_up_reaches_ready_with_no_frame_held_beyond_the_bound()
    {
        using var backend = new ReferenceBackend();
        using var device = new DeviceFolder();

        var run = ColdStart.Run(backend.Address, device.Path, TimeSpan.FromSeconds(60));

        output.WriteLine(run.FrameMs.Length + " frames; the slowest: " + run.Slowest(10));
        Assert.True(run.Ready, "the SDK did not become ready; steps: " + string.Join(", ", run.Steps));
        Assert.Equal(BootstrapSteps.InOrder.Select(step => step + " success"), run.Steps);

        // The interpreter made on the worker is the one the rules were loaded into.
        Assert.Contains("pearlCollected", run.SupportedKinds);
        Assert.True(
            run.FrameMs.Max() < FrameBoundMs,
            string.Create(CultureInfo.InvariantCulture, $"{run.FrameMs.Length} frames; the slowest: ") + run.Slowest(10));
    }
}
