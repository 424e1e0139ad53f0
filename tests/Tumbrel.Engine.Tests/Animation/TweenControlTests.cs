/*
 * Pins down how tweens and sequences are killed, completed, paused and timed. Tests advance a
 * world by 1/60 s frames, so a one-second linear tween to 1 reads 0.25 after 15 frames, then call
 * a control and check values, callback order and the active count. Killing leaves values where
 * they are and raises OnKill; completing jumps to the end and raises OnComplete instead. A tween
 * appended to a sequence is controlled only through that sequence.
 */
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class TweenControlTests
{
    [Fact]
    public void KillStopsWhereItIsAndDropsOnComplete()
    {
        using var world = new World(11);
        var box = new Box();
        var log = new List<string>();
        var s = world.Tweens.Sequence()
            .Append(Linear(world, box, 1, 1).OnKill(() => log.Add("nested killed")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("completed"))
            .OnKill(() => log.Add("killed"));
        Run(world, 30);

        // Half a second in, the callback at 1 s has not been reached, so it must not run. The
        // nested tween's OnKill comes before the sequence's own.
        s.Kill();
        // The extra second would show any tween that kept moving or any late callback.
        Run(world, 60);

        Assert.Equal(0.5f, box.Value, 3);
        Assert.Equal(["nested killed", "killed"], log);
        Assert.False(s.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompleteJumpsToTheEndAndRunsOnComplete(bool throughKill)
    {
        using var world = new World(11);
        Box a = new(), b = new();
        var log = new List<string>();
        var s = world.Tweens.Sequence()
            .Append(Linear(world, a, 1, 1))
            .AppendCallback(() => log.Add("callback"))
            .Append(Linear(world, b, 5, 1).SetLoops(2, LoopType.Restart))
            .OnComplete(() => log.Add("completed"))
            .OnKill(() => log.Add("killed"));
        // Only the first tween has started here, so completing has to carry out the later steps
        // too: run the callback and take b through both loops to 5.
        Run(world, 10);

        if (throughKill)
        {
            s.Kill(complete: true);
        }
        else
        {
            s.Complete();
        }

        Assert.Equal(1f, a.Value);
        Assert.Equal(5f, b.Value);
        // Kill with complete: true behaves just like Complete, and neither raises OnKill.
        Assert.Equal(["callback", "completed"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void CompletingBeforeTheFirstTickStillReadsTheStartValue()
    {
        using var world = new World(11);
        var box = new Box { Value = 3 };
        // Two yoyo loops go 3 to 1 and back to 3, so the end value is the start value. With no
        // tick yet, Complete itself must read it from the box.
        var tween = Linear(world, box, 1, 1).SetLoops(2, LoopType.Yoyo);

        tween.Complete();

        Assert.Equal(3f, box.Value);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void GameClockAnimationsFreezeAtTimeScaleZeroAndUnscaledOnesDoNot()
    {
        using var world = new World(11);
        Box scaled = new(), unscaled = new();
        world.Tweens.Sequence().Append(Linear(world, scaled, 1, 1));
        // SetUpdate(true) puts the sequence on unscaled time.
        world.Tweens.Sequence().Append(Linear(world, unscaled, 1, 1)).SetUpdate(true);
        Run(world, 15);

        world.Clock.TimeScale = 0;
        // Thirty frames at scale 0 add 0.5 only to the unscaled box: 0.25 becomes 0.75, and the
        // other stays at 0.25.
        Run(world, 30);

        Assert.Equal(0.25f, scaled.Value, 3);
        Assert.Equal(0.75f, unscaled.Value, 3);
        world.Clock.TimeScale = 2;
        // Fifteen frames at scale 2 add 0.5 to the scaled box but 0.25 to the unscaled one.
        Run(world, 15);
        Assert.Equal(0.75f, scaled.Value, 3);
        Assert.Equal(1f, unscaled.Value);
    }

    [Fact]
    public void KillByTargetEndsEveryTweenAndSequenceAimedAtIt()
    {
        using var world = new World(11);
        var mover = new GameObject("mover").Transform;
        var other = new GameObject("other").Transform;
        var log = new List<string>();
        mover.LocalMoveXTo(5, 1).OnComplete(() => log.Add("x done"));
        mover.ScaleTo(2, 1);
        world.Tweens.Sequence().Append(mover.RotateBy(90, 1)).SetTarget(mover).OnKill(() => log.Add("sequence killed"));
        other.LocalMoveYTo(3, 1);
        Run(world, 30);

        // Three are killed: the move, the scale and the sequence. The transform's own tweens carry
        // it as target without SetTarget, and the nested turn is not counted apart from its
        // sequence.
        var killed = world.Tweens.Kill(mover);
        Assert.Equal(1, world.Tweens.ActiveCount);
        Run(world, 60);

        Assert.Equal(3, killed);
        // "x done" is missing because a plain kill does not complete.
        Assert.Equal(["sequence killed"], log);
        Assert.Equal(3f, other.LocalPosition.Y);
        Assert.True(mover.LocalPosition.X is > 0 and < 5);
    }

    [Fact]
    public void KillByTargetCanCompleteInstead()
    {
        using var world = new World(11);
        var mover = new GameObject("mover").Transform;
        var completed = 0;
        mover.LocalMoveTo(new(1, 2, 0), 1).OnComplete(() => completed++);
        Run(world, 10);

        // No frame runs between this call and the checks, so the jump to the end and OnComplete
        // happen inside Kill.
        Assert.Equal(1, world.Tweens.Kill(mover, complete: true));

        Assert.Equal(new(1, 2, 0), mover.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PauseAllHoldsEverythingUntilPlayAll()
    {
        using var world = new World(11);
        Box a = new(), b = new();
        var tween = Linear(world, a, 1, 1);
        var s = world.Tweens.Sequence().Append(Linear(world, b, 1, 1)).SetUpdate(true);
        Run(world, 15);

        // The pause also holds the sequence on unscaled time. Paused animations stay active; only
        // IsPlaying turns false.
        world.Tweens.PauseAll();
        Run(world, 30);
        Assert.Equal(0.25f, a.Value, 3);
        Assert.Equal(0.25f, b.Value, 3);
        Assert.False(tween.IsPlaying);
        Assert.True(s.IsActive);

        world.Tweens.PlayAll();
        Run(world, 15);
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(0.5f, b.Value, 3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void NestedAnimationsBelongToTheirSequence()
    {
        using var world = new World(11);
        var tween = Linear(world, new Box(), 1, 1);
        world.Tweens.Sequence().Append(tween);
        world.Tick(Frame);

        Assert.Equal(1, world.Tweens.ActiveCount);
        // Once appended, the tween refuses direct control by throwing, and the refused calls leave
        // it playing.
        Assert.Throws<InvalidOperationException>(() => tween.Kill());
        Assert.Throws<InvalidOperationException>(() => tween.Pause());
        Assert.Throws<InvalidOperationException>(() => tween.Complete());
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void ClearingTheWorldKillsEveryAnimation()
    {
        // There is no using here because disposing is the step under test, and the active count is
        // read afterwards.
        var world = new World(11);
        var kills = 0;
        Linear(world, new Box(), 1, 1).OnKill(() => kills++);
        world.Tweens.Sequence().AppendInterval(1).OnKill(() => kills++);
        world.Tick(Frame);

        world.Dispose();

        Assert.Equal(2, kills);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
