/*
 * Checks Easing.Evaluate at both ends of the listed curves, at known points between, and for the
 * overshoot of OutBack. The last test checks which ease a tween and a sequence get when none is
 * set.
 */
namespace Tumbrel.Engine.Tests.Animation;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Compared without tolerance. The curve 2^(10(t - 1)), which gives InExpo its 0.03125 at
        // 0.5, would give about 0.001 at 0, so an exact zero needs its own handling.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    public void EasesFollowTheStandardCurves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void OutBackOvershootsTheEndThenSettles()
    {
        var peak = 0f;
        // Samples only the inside of the range, since both ends are fixed at 0 and 1. The standard
        // curve peaks near 1.1 at about t = 0.58.
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        }
        Assert.InRange(peak, 1.05f, 1.15f);
    }

    [Fact]
    public void TweensEaseOutQuadAndSequencesRunLinearUnlessSet()
    {
        using var world = new World(1);
        var value = 0f;
        var tween = world.Tweens.To(null, () => value, v => value = v, 1f, 1f);
        var sequence = world.Tweens.Sequence();

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(Ease.Linear, sequence.Ease);
    }
}
