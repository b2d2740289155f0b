namespace ZintraSDK.Tests.Bootstrap;

/// <summary>The start-up in real time: the SDK comes up with the interpreter's cold work kept off the frames.</summary>
public class ColdStartTests
{
    [Fact]
    public void AColdStartUpReachesReadyWithTheInterpreterMadeOffTheThreadThatStepsTheFrames()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();

        // A hang guard only: the start-up takes about a second of paced frames.
        var run = ColdStart.Run(backend.Address, device.Path, TimeSpan.FromSeconds(60));

        Assert.True(run.Ready, "the SDK did not become ready; steps: " + string.Join(", ", run.Steps));
        Assert.Equal(BootstrapSteps.InOrder.Select(step => step + " success"), run.Steps);
        // Made on the main thread, a cold interpreter and its warm-up held frames for most of a second.
        Assert.NotEqual(0, run.InterpreterThread);
        Assert.NotEqual(run.FrameThread, run.InterpreterThread);
        Assert.False(run.StartWaited, "the rule host's start held a frame until the worker had made the interpreter");
        // The interpreter made on the worker is the one the rules were loaded into.
        Assert.Contains("pearlCollected", run.SupportedKinds);
    }
}
