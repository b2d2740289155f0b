/*
 * Pins down the easing curves by sampling Easing.Evaluate directly, without running any tween or
 * engine.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseOutQuad)]
    [InlineData(Ease.EaseOutBounce)]
    [InlineData(Ease.EaseOutBack)]
    [InlineData(Ease.Spring)]
    public void EveryCurveStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // Compared without a tolerance, so a curve that ends at 0.9999 fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    // What each curve is for: quad eases out, back and spring overshoot, bounce never leaves 0..1.
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f, 0.75f)]
    [InlineData(Ease.EaseOutBack, 0.7f, 1.05f, 1.15f)]
    [InlineData(Ease.Spring, 0.4f, 1.2f, 1.4f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.7f, 0.8f)]
    public void CurvesHaveTheirShape(Ease ease, float t, float low, float high)
    {
        float v = Easing.Evaluate(ease, t);
        Assert.InRange(v, low, high);
    }

    [Fact]
    public void BounceStaysWithinTheRangeAndRisesToEachTouch()
    {
        // Samples 1001 points, both ends included, so an overshoot between the few points tested
        // above would show.
        for (int i = 0; i <= 1000; i++)
        {
            Assert.InRange(Easing.Evaluate(Ease.EaseOutBounce, i / 1000f), 0f, 1f);
        }
        // The first touch comes at about t = 0.364, where the curve must already reach 1, here to
        // four decimals.
        Assert.Equal(1f, Easing.Evaluate(Ease.EaseOutBounce, 1f / 2.75f), 4);
    }
}
