/*
 * Checks how tweens and whole sequences repeat: Restart plays each loop forward, Yoyo turns every
 * second one around. A frame is 1/60 s, so frame counts convert directly into a place within a
 * loop. The tests also cover the value left behind by a finished or completed loop, and a delay
 * that must not repeat.
 */
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class LoopTests
{
    // A linear 0→1 tween of one second, three loops; the value after a number of 60 Hz frames.
    [Theory]
    [InlineData(LoopType.Restart, 30, 0.5f)]
    [InlineData(LoopType.Restart, 75, 0.25f)]
    [InlineData(LoopType.Restart, 165, 0.75f)]
    [InlineData(LoopType.Restart, 240, 1f)]
    [InlineData(LoopType.Yoyo, 30, 0.5f)]
    [InlineData(LoopType.Yoyo, 75, 0.75f)]
    [InlineData(LoopType.Yoyo, 105, 0.25f)]
    [InlineData(LoopType.Yoyo, 135, 0.25f)]
    [InlineData(LoopType.Yoyo, 240, 1f)]
    public void TweenLoopsRestartOrGoBackAndForth(LoopType type, int frames, float expected)
    {
        using var world = new World(3);
        var box = new Box();
        Linear(world, box, 1, 1).SetLoops(3, type);

        // Frame 105 is 1.75 s, three quarters through the second loop, so a Yoyo running backward
        // shows 0.25. By frame 240 the 3 s are over and the value holds at 1, because the third
        // Yoyo loop runs forward.
        Run(world, frames);

        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void EvenYoyoLoopsEndBackAtTheStart()
    {
        using var world = new World(3);
        var box = new Box { Value = 2 };
        var completed = false;
        Linear(world, box, 4, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed = true);

        // The two loops take 60 frames; one more keeps the test clear of rounding in the summed
        // frame times.
        Run(world, 61);

        Assert.True(completed);
        Assert.Equal(2f, box.Value);
    }

    [Fact]
    public void EndlessLoopKeepsPlayingUntilKilled()
    {
        using var world = new World(3);
        var box = new Box();
        var completed = false;
        var tween = Linear(world, box, 1, 0.5f).SetLoops(-1).OnComplete(() => completed = true);

        // 615 frames are 10.25 s, or 20.5 loops of half a second, hence the 0.5 below.
        Run(world, 60 * 10 + 15);

        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, box.Value, 3);
        tween.Kill();
        Assert.False(completed);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void CompletingAnEndlessLoopEndsItsCurrentLoop()
    {
        using var world = new World(3);
        var box = new Box();
        var tween = Linear(world, box, 1, 1).SetLoops(-1, LoopType.Yoyo);
        Run(world, 90);

        // At 1.5 s the tween is in its second, backward loop, so completing it lands on that
        // loop's end, which is the start value 0.
        tween.Complete();

        Assert.False(tween.IsActive);
        Assert.Equal(0f, box.Value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 30, 0.5f)]
    [InlineData(LoopType.Restart, 66, 0f)]
    [InlineData(LoopType.Restart, 84, 0.3f)]
    [InlineData(LoopType.Yoyo, 30, 0.5f)]
    [InlineData(LoopType.Yoyo, 66, 1f)]
    [InlineData(LoopType.Yoyo, 84, 0.7f)]
    [InlineData(LoopType.Yoyo, 105, 0f)]
    public void SequenceLoopsReplayItsWholeTimeline(LoopType type, int frames, float expected)
    {
        using var world = new World(3);
        var box = new Box();
        world.Tweens.Sequence().AppendInterval(0.25f).Append(Linear(world, box, 1, 0.5f)).AppendInterval(0.25f).SetLoops(2, type);

        // The tween fills 0.25 to 0.75 of each 1 s loop. Frame 84 is 0.4 s into the second loop:
        // Restart gives (0.4 - 0.25) / 0.5 = 0.3, while Yoyo stands at 0.6 and gives 0.7.
        Run(world, frames);

        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void DelayWaitsBeforeTheFirstLoopOnly()
    {
        using var world = new World(3);
        var box = new Box();
        Linear(world, box, 1, 1).SetDelay(0.5f).SetLoops(2);

        Run(world, 29);
        Assert.Equal(0f, box.Value);
        Run(world, 31);
        Assert.Equal(0.5f, box.Value, 3);
        // At 2 s, the 0.5 s delay and one and a half loops have passed. A delay repeated before
        // the second loop would still be waiting here.
        Run(world, 60);
        Assert.Equal(0.5f, box.Value, 3);
    }
}
