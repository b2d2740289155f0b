using System.Diagnostics;
using System.Numerics;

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
    public void Frames_end_on_slots_a_whole_period_apart(double[] endsInPeriods, double[] expectedWaits)
    {
        var pacer = new FramePacer();
        for (var i = 0; i < endsInPeriods.Length; i++)
        {
            var wait = pacer.Reserve(Ticks(endsInPeriods[i]), 100);

            Assert.Equal(expectedWaits[i], (double)wait / Period, 3);
        }
    }

    [Fact]
    public void Unpaced_or_a_new_rate_starts_without_waiting()
    {
        var pacer = new FramePacer();
        pacer.Reserve(Ticks(0), 100);

        Assert.Equal(0, pacer.Reserve(Ticks(0.1), 0));
        Assert.Equal(0, pacer.Reserve(Ticks(0.2), 100));
        Assert.Equal(0, pacer.Reserve(Ticks(0.3), 50));
        Assert.Equal(2 * Period - Ticks(0.1), pacer.Reserve(Ticks(0.4), 50));
    }

    [WindowFact]
    public void A_window_keeps_the_frame_rate_the_game_asks_for()
    {
        using var host = new RaylibHost(new WindowOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "brinefin-pace-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            Audio = false,
        });
        WindowScene.AddCamera();
        WindowScene.AddSprite("fish", WindowScene.Solid("fish", Color.Yellow), Vector3.Zero, Vector3.One);
        Application.TargetFrameRate = 300;
        host.RunFrame();

        // Never faster than asked; slower only when the machine stalls longer than the pacer makes up.
        var rates = FrameRates.Measure(host, frames: 300, enough: 290);

        Assert.All(rates, fps => Assert.True(fps <= 301, "faster than asked: " + fps));
        Assert.True(rates.Max() >= 290, FrameRates.Describe(rates));
    }

    private static long Ticks(double periods) => (long)Math.Round(periods * Period);
}
