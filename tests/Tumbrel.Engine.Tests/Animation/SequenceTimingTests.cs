/*
 * Checks where a Sequence places its children and which edits it refuses. The layout test states
 * each child's place as a start and a length, plays the sequence frame by frame, and compares both
 * boxes with Progress, so a wrong offset shows while it plays and not just at the end. The other
 * tests cover nesting, negative times, edits after the first tick, and children that would be
 * shared, cyclic or endless. A sequence has to be fully built before the world ticks, because its
 * timeline is fixed from then on.
 */
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class SequenceTimingTests
{
    // Two linear 0→1 tweens a and b laid out in a sequence; the expected start (seconds), length and total.
    [Theory]
    [InlineData("append a(1), append b(1)", 0.0, 1.0, 1.0, 1.0, 2.0)]
    [InlineData("append a(1), join b(0.5)", 0.0, 1.0, 0.0, 0.5, 1.0)]
    [InlineData("append a(1), interval 0.5, append b(0.5)", 0.0, 1.0, 1.5, 0.5, 2.0)]
    [InlineData("insert a(1) at 0.5, join b(1)", 0.5, 1.0, 0.5, 1.0, 1.5)]
    [InlineData("interval 0.5, append a(1), insert b(1) at 0", 0.5, 1.0, 0.0, 1.0, 1.5)]
    [InlineData("append a(1), prepend 0.5, append b(0.5)", 0.5, 1.0, 1.5, 0.5, 2.0)]
    [InlineData("append a(1), join b(1) delayed 0.5", 0.0, 1.0, 0.5, 1.0, 1.5)]
    [InlineData("insert a(0.5) at 2, append b(0.25)", 2.0, 0.5, 2.5, 0.25, 2.75)]
    public void AppendJoinAndInsertPlaceAnimationsOnTheTimeline(string layout, double startA, double lengthA, double startB, double lengthB, double total)
    {
        using var world = new World(7);
        Box a = new(), b = new();
        var s = world.Tweens.Sequence();
        // Layouts are matched by their exact text, so a new data row needs a case here with the
        // same wording or the default throws.
        switch (layout)
        {
            case "append a(1), append b(1)":
                s.Append(Linear(world, a, 1, 1)).Append(Linear(world, b, 1, 1));
                break;
            case "append a(1), join b(0.5)":
                s.Append(Linear(world, a, 1, 1)).Join(Linear(world, b, 1, 0.5f));
                break;
            case "append a(1), interval 0.5, append b(0.5)":
                s.Append(Linear(world, a, 1, 1)).AppendInterval(0.5f).Append(Linear(world, b, 1, 0.5f));
                break;
            case "insert a(1) at 0.5, join b(1)":
                // Join uses the start of the child added before it, so b also starts at 0.5, not
                // at 0.
                s.Insert(0.5f, Linear(world, a, 1, 1)).Join(Linear(world, b, 1, 1));
                break;
            case "interval 0.5, append a(1), insert b(1) at 0":
                // Inserting at 0 puts b beside the interval and moves nothing: a still starts at
                // 0.5 and sets the total of 1.5.
                s.AppendInterval(0.5f).Append(Linear(world, a, 1, 1)).Insert(0, Linear(world, b, 1, 1));
                break;
            case "append a(1), prepend 0.5, append b(0.5)":
                // Prepending shifts what is already there, so a moves from 0 to 0.5 and b,
                // appended at the new end, starts at 1.5.
                s.Append(Linear(world, a, 1, 1)).PrependInterval(0.5f).Append(Linear(world, b, 1, 0.5f));
                break;
            case "append a(1), join b(1) delayed 0.5":
                // The delay belongs to the child's span: b starts moving at 0.5 and stretches the
                // total to 0.5 + 1 = 1.5.
                s.Append(Linear(world, a, 1, 1)).Join(Linear(world, b, 1, 1).SetDelay(0.5f));
                break;
            case "insert a(0.5) at 2, append b(0.25)":
                // Inserting beyond the end extends the timeline to 2.5, and the append continues
                // from there, not from 0.
                s.Insert(2, Linear(world, a, 1, 0.5f)).Append(Linear(world, b, 1, 0.25f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(layout), layout, null);
        }

        Assert.Equal(total, s.Duration, 4);
        // The five extra frames show that both values hold at 1 and that the sequence goes
        // inactive. A total of 2.75 s gives 165 + 5 = 170 frames.
        var frames = (int)Math.Ceiling(total * 60) + 5;
        for (var i = 0; i < frames; i++)
        {
            world.Tick(Frame);
            var t = world.Clock.Time;
            Assert.Equal(Progress(t, startA, lengthA), a.Value, 3);
            Assert.Equal(Progress(t, startB, lengthB), b.Value, 3);
        }
        Assert.False(s.IsActive);
    }

    [Fact]
    public void NestedSequenceKeepsItsOwnTimelineInsideTheParent()
    {
        using var world = new World(7);
        Box a = new(), b = new();
        var inner = world.Tweens.Sequence().AppendInterval(0.25f).Append(Linear(world, a, 1, 0.5f));
        var outer = world.Tweens.Sequence().Append(Linear(world, b, 1, 0.5f)).Append(inner);

        Assert.Equal(1.25f, outer.Duration, 4);
        // The inner sequence starts at 0.5 and its tween at 0.75, so at 1 s that tween is half
        // done. Only the outer sequence counts as active, since nested animations are played by
        // their parent.
        Run(world, 60);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0.5f, a.Value, 2);
        Assert.Equal(1, world.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("insert")]
    [InlineData("insert callback")]
    [InlineData("append interval")]
    [InlineData("prepend interval")]
    public void NegativeTimesAreRejected(string operation)
    {
        using var world = new World(7);
        var s = world.Tweens.Sequence();
        var tween = Linear(world, new Box(), 1, 1);
        Action act = operation switch
        {
            "insert" => () => s.Insert(-0.1f, tween),
            "insert callback" => () => s.InsertCallback(-0.1f, () => { }),
            "append interval" => () => s.AppendInterval(-1),
            "prepend interval" => () => s.PrependInterval(-1),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        Assert.Throws<ArgumentOutOfRangeException>(act);
        // A rejected call must leave the timeline as it was, here still empty.
        Assert.Equal(0f, s.Duration);
    }

    [Fact]
    public void TimelineIsFixedOnceTheSequencePlays()
    {
        using var world = new World(7);
        var s = world.Tweens.Sequence().AppendInterval(1);
        // A single tick is enough to count as playing; after it both new children and a new loop
        // count are refused.
        world.Tick(Frame);

        Assert.Throws<InvalidOperationException>(() => s.Append(Linear(world, new Box(), 1, 1)));
        Assert.Throws<InvalidOperationException>(() => s.SetLoops(2));
    }

    [Fact]
    public void AnimationCannotJoinTwoSequencesOrItself()
    {
        using var world = new World(7);
        var tween = Linear(world, new Box(), 1, 1);
        var first = world.Tweens.Sequence().Append(tween);
        var second = world.Tweens.Sequence();

        Assert.Throws<ArgumentException>(() => second.Append(tween));
        Assert.Throws<ArgumentException>(() => first.Append(first));
        // This is allowed because first has no parent yet. It makes second the parent, so the next
        // line would close a cycle.
        second.Append(first);
        Assert.Throws<ArgumentException>(() => first.Append(second));
        // An endless child has no finite length, so the sequence could not place anything after it
        // or know its own duration.
        Assert.Throws<ArgumentException>(() => second.Append(Linear(world, new Box(), 1, 1).SetLoops(-1)));
    }

    /// <summary>
    /// The expected linear value at time t, held at 0 before the start and at 1 after the end. With
    /// start 1.5 and length 0.5, t = 1.75 gives 0.5. The length must be above zero.
    /// </summary>
    private static double Progress(double t, double start, double length) => Math.Clamp((t - start) / length, 0, 1);
}
