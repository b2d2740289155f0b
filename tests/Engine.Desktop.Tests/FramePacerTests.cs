using System.Diagnostics;
using System.Numerics;
using Engine.Device;
using Engine.Graphics;

namespace Engine.Desktop.Tests;

public sealed class FramePacerTests
{
    private static readonly long Period = Stopwatch.Frequency / 100;

    /// <summary>
    /// Frame end times in periods of a 100 frames/s pace, and the wait each should get, in periods: on
    /// time waits out the slot, late is made up by the next frames, far behind starts afresh.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.25, 1.5, 2.75 }, new[] { 0.0, 0.75, 0.5, 0.25 })]
    [InlineData(new[] { 0.0, 1.6, 1.7, 2.5, 3.2 }, new[] { 0.0, 0.0, 0.3, 0.5, 0.8 })]
    [InlineData(new[] { 0.0, 0.5, 30.0, 30.5 }, new[] { 0.0, 0.5, 0.0, 0.5 })]
    public void FramesEndOnSlotsAWholePeriodApart(double[] endsInPeriods, double[] expectedWaits)
    {
        var pacer = new FramePacer();
        for (var i = 0; i < endsInPeriods.Length; i++)
        {
            var wait = pacer.Reserve(Ticks(endsInPeriods[i]), 100);

            Assert.Equal(expectedWaits[i], (double)wait / Period, 3);
        }
    }

    [Fact]
    public void UnpacedOrANewRateStartsWithoutWaiting()
    {
        var pacer = new FramePacer();
        pacer.Reserve(Ticks(0), 100);

        Assert.Equal(0, pacer.Reserve(Ticks(0.1), 0));
        Assert.Equal(0, pacer.Reserve(Ticks(0.2), 100));
        Assert.Equal(0, pacer.Reserve(Ticks(0.3), 50));
        Assert.Equal(2 * Period - Ticks(0.1), pacer.Reserve(Ticks(0.4), 50));
    }

    /// <summary>
    /// A window never runs faster than the game asks: the clock starts before the frame that opens the pace
    /// schedule, so n more frames end no sooner than n periods later. Load only ever makes frames later.
    /// </summary>
    [WindowTheory]
    [InlineData(300, 300)]
    [InlineData(60, 60)]
    public void AWindowNeverRunsFasterThanTheFrameRateTheGameAsksFor(int framesPerSecond, int frames)
    {
        using var host = new RaylibHost(new WindowOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "brinefin-pace-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            Audio = false,
        });
        WindowScene.AddCamera();
        WindowScene.AddSprite("fish", WindowScene.Solid("fish", Color.Yellow), Vector3.Zero, Vector3.One);
        Application.TargetFrameRate = 0;
        host.RunFrame(); // unpaced: the next paced frame starts a fresh schedule
        Application.TargetFrameRate = framesPerSecond;

        var clock = Stopwatch.StartNew();
        for (var i = 0; i <= frames; i++)
        {
            host.RunFrame();
        }
        clock.Stop();

        var period = Stopwatch.Frequency / framesPerSecond;
        Assert.True(clock.ElapsedTicks >= frames * period,
            $"{frames + 1} frames at {framesPerSecond} a second took {clock.Elapsed.TotalMilliseconds:F1} ms, less than {frames} periods");
    }

    private static long Ticks(double periods) => (long)Math.Round(periods * Period);
}
