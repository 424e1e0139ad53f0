/*
 * Checks that ticking 500 running animations allocates no memory once they are warmed up. Setup
 * and a two-second run come first, so their allocations fall outside the measured ticks.
 */
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class SteadyStateTests
{
    [Fact]
    public void TickingManyAnimationsAllocatesNothing()
    {
        using var world = new World(19);
        var boxes = new List<Box>();
        var fired = 0;
        for (var i = 0; i < 250; i++)
        {
            var box = new Box();
            boxes.Add(box);
            Linear(world, box, 1, 2).SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
            var t = new GameObject($"t{i}").Transform;
            // Each sequence lasts 1 s: move and scale start together, the callback sits at 0.5 s
            // and the turn fills the rest.
            world.Tweens.Sequence()
                .Append(t.LocalMoveXTo(3, 0.5f))
                .Join(t.ScaleTo(2, 0.25f))
                .AppendCallback(() => fired++)
                .Append(t.RotateBy(45, 0.5f))
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(t);
        }
        Run(world, 120);

        // The engine's own tick, at the last frame's deltas; the whole frame loop is measured in the bench.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            world.Tweens.Tick();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 250 tweens plus 250 sequences; nested tweens are not counted.
        Assert.Equal(500, world.Tweens.ActiveCount);
        Assert.True(fired > 250);
    }
}
