/*
 * Pins down when sequence callbacks run: in timeline order and at their own moment, however long
 * the frame is. The tests build animations on a fresh World, drive them only by ticking it, and
 * compare a log or a Box value with the expected result. Nothing plays between ticks, so the size
 * and number of ticks are part of what is tested. Later tests cover zero-length animations, a
 * stopped game clock, and callbacks that start, kill or throw in the middle of a tick.
 */
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class CallbackTests
{
    [Fact]
    public void OneBigFrameFiresEachCallbackOnceInTimelineOrderAtItsOwnTime()
    {
        using var world = new World(5);
        var box = new Box();
        var log = new List<string>();
        world.Tweens.Sequence()
            .Append(Linear(world, box, 1, 1))
            .InsertCallback(0.75f, () => log.Add($"c {box.Value:0.00}"))
            .InsertCallback(0.25f, () => log.Add($"a {box.Value:0.00}"))
            .InsertCallback(0.5f, () => log.Add($"b {box.Value:0.00}"))
            .AppendCallback(() => log.Add($"end {box.Value:0.00}"));

        // This tick runs far past the 1 s timeline, yet each callback must see the box at the
        // callback's own time (0.25 at 0.25 s), not at its end value. The second tick shows that
        // nothing fires again.
        world.Tick(5);
        world.Tick(5);

        Assert.Equal(["a 0.25", "b 0.50", "c 0.75", "end 1.00"], log);
    }

    [Fact]
    public void CallbacksInsideLoopsFireOncePerLoop()
    {
        using var world = new World(5);
        var log = new List<string>();
        world.Tweens.Sequence()
            .AppendInterval(1)
            .InsertCallback(0, () => log.Add("start"))
            .InsertCallback(0.5f, () => log.Add("mid"))
            .SetLoops(3);

        // 2.25 s is two whole loops plus 0.25 s, so the third "start" has fired but its "mid", due
        // at 2.5 s, has not.
        world.Tick(2.25);
        Assert.Equal(["start", "mid", "start", "mid", "start"], log);
        Run(world, 60);
        Assert.Equal(["start", "mid", "start", "mid", "start", "mid"], log);
    }

    [Fact]
    public void YoyoLoopsFireCallbacksBackwardInReverseOrder()
    {
        using var world = new World(5);
        var log = new List<string>();
        world.Tweens.Sequence()
            .AppendInterval(1)
            .InsertCallback(0.25f, () => log.Add("a"))
            .InsertCallback(0.75f, () => log.Add("b"))
            .SetLoops(3, LoopType.Yoyo);

        // The second loop runs backward from 1 to 0 and so meets b at 0.75 before a at 0.25; the
        // third runs forward again.
        world.Tick(10);

        Assert.Equal(["a", "b", "b", "a", "a", "b"], log);
    }

    [Fact]
    public void CallbacksOfNestedSequencesInterleaveByTime()
    {
        using var world = new World(5);
        var log = new List<string>();
        var late = world.Tweens.Sequence().InsertCallback(0.6f, () => log.Add("0.6"));
        var early = world.Tweens.Sequence().AppendInterval(0.1f).InsertCallback(0.2f, () => log.Add("0.3"));
        // A child's times are shifted by where it is inserted: early's callback lands at 0.1 + 0.2
        // = 0.3, and the tween completes at 0.2 + 0.5 = 0.7. The insertion order differs from the
        // time order on purpose, so only sorting by time gives the expected log.
        world.Tweens.Sequence()
            .Insert(0, late)
            .Insert(0.1f, early)
            .InsertCallback(0.45f, () => log.Add("0.45"))
            .Insert(0.2f, Linear(world, new Box(), 1, 0.5f).OnComplete(() => log.Add("0.7")));

        world.Tick(1);

        Assert.Equal(["0.3", "0.45", "0.6", "0.7"], log);
    }

    [Fact]
    public void SequenceEaseBendsWhenItsCallbacksFire()
    {
        using var world = new World(5);
        var fired = false;
        world.Tweens.Sequence().AppendInterval(1).InsertCallback(0.25f, () => fired = true).SetEase(Ease.InQuad);

        // InQuad squares the progress, so the callback at 0.25 is reached after 0.5 s, at frame
        // 30. Frame 29 gives about 0.234 and frame 31 about 0.267, which keeps the test clear of
        // rounding at the exact frame.
        Run(world, 29);
        Assert.False(fired);
        Run(world, 2);
        Assert.True(fired);
    }

    [Fact]
    public void ZeroLengthTweensAndSequencesCompleteOnTheirFirstTick()
    {
        using var world = new World(5);
        var box = new Box();
        var log = new List<string>();
        Linear(world, box, 3, 0).OnComplete(() => log.Add("tween"));
        world.Tweens.Sequence().AppendCallback(() => log.Add("callback")).OnComplete(() => log.Add("sequence"));

        // One short tick must write the end value and complete both. The log also fixes the order:
        // the animation created first goes first, and a sequence's callbacks run before its
        // OnComplete.
        world.Tick(Frame);

        Assert.Equal(3f, box.Value);
        Assert.Equal(["tween", "callback", "sequence"], log);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void AtTimeScaleZeroEvenAGameClockCallbackAtTimeZeroWaitsButAnUnscaledOneRuns()
    {
        using var world = new World(5);
        var log = new List<string>();
        world.Tweens.Sequence().AppendCallback(() => log.Add("game")).OnComplete(() => log.Add("game done"));
        world.Tweens.Sequence().AppendCallback(() => log.Add("real")).SetUpdate(true);
        // Only the second sequence runs on unscaled time, through SetUpdate(true). The first must
        // wait although its callback sits at time 0 and needs no time to pass.
        world.Clock.TimeScale = 0;

        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(["real"], log);

        world.Clock.TimeScale = 1;
        world.Tick(Frame);
        Assert.Equal(["real", "game", "game done"], log);
    }

    [Fact]
    public void AnimationStartedInsideACallbackBeginsTheNextFrame()
    {
        using var world = new World(5);
        var box = new Box();
        world.Tweens.Sequence().AppendCallback(() => Linear(world, box, 1, 1));

        // The tween is born during this tick, so it counts as active but has not moved; the
        // sequence that made it is already gone from the count.
        world.Tick(Frame);
        Assert.Equal(0f, box.Value);
        Assert.Equal(1, world.Tweens.ActiveCount);
        world.Tick(Frame);
        Assert.Equal(1 / 60f, box.Value, 4);
    }

    [Fact]
    public void FirstTickAlreadyMovesByTheFramesDelta()
    {
        using var world = new World(5);
        var box = new Box { Value = 10 };
        Linear(world, box, 20, 1);
        // The start value is read at the first tick, not at creation: from 12 to 20, a quarter of
        // the way is 14. A start of 10 would give 12.5.
        box.Value = 12;

        world.Tick(0.25);

        Assert.Equal(14f, box.Value, 4);
    }

    [Fact]
    public void KillingTheSequenceFromItsCallbackStopsTheRestOfTheFrame()
    {
        using var world = new World(5);
        var log = new List<string>();
        Sequence? s = null;
        s = world.Tweens.Sequence()
            .InsertCallback(0.2f, () => { log.Add("first"); s!.Kill(); })
            .InsertCallback(0.4f, () => log.Add("second"))
            .OnKill(() => log.Add("killed"))
            .OnComplete(() => log.Add("completed"));

        // Both callbacks fall inside this one tick. The kill at 0.2 must hold back the callback at
        // 0.4 and the completion, while OnKill still runs.
        world.Tick(1);

        Assert.Equal(["first", "killed"], log);
    }

    [Fact]
    public void ThrowingCallbackDropsOnlyItsAnimation()
    {
        using var world = new World(5);
        var box = new Box();
        var failing = world.Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("boom"));
        Linear(world, box, 1, 1);

        // The exception reaches the caller of Tick, but the tween created after the failing
        // sequence must still advance by the full 0.5 in the same tick.
        var error = Assert.Throws<InvalidOperationException>(() => world.Tick(0.5));

        Assert.Equal("boom", error.Message);
        Assert.False(failing.IsActive);
        Assert.Equal(0.5f, box.Value, 4);
        world.Tick(0.25);
        Assert.Equal(0.75f, box.Value, 4);
    }
}
