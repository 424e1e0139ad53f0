/*
 * Covers animations whose target is destroyed while they play. A lone tween, or a sequence bound
 * by SetTarget, ends without completing, whereas a dead target nested inside a sequence is skipped
 * and the rest plays on. The tests tick past the normal end, so a late write or an unwanted
 * completion would show.
 */
using System.Numerics;
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class DeadTargetTests
{
    private sealed class Marker : Component
    {
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("game object")]
    [InlineData("component")]
    public void TweenOfADestroyedObjectEndsWithoutTouchingIt(string targetKind)
    {
        using var world = new World(13);
        var go = new GameObject("tile");
        var marker = go.AddComponent<Marker>();
        object target = targetKind switch
        {
            "transform" => go.Transform,
            "game object" => go,
            _ => marker,
        };
        var writes = 0;
        var log = new List<string>();
        var tween = world.Tweens.To(target, () => 0f, _ => writes++, 1, 1)
            .OnComplete(() => log.Add("completed"))
            .OnKill(() => log.Add("killed"));
        Run(world, 10);
        var writesBefore = writes;

        GameObject.Destroy(go);
        // With the 10 frames before, this passes the tween's 60 frames, so one still alive would
        // have written more and logged "completed".
        Run(world, 70);

        Assert.Equal(writesBefore, writes);
        Assert.False(tween.IsActive);
        Assert.Equal(["killed"], log);
    }

    [Fact]
    public void SequenceCallbackThatDestroysTheTargetStopsTheSequenceAtOnce()
    {
        using var world = new World(13);
        var go = new GameObject("tile");
        var log = new List<string>();
        world.Tweens.Sequence()
            .Append(go.Transform.LocalMoveXTo(1, 0.5f))
            .AppendCallback(() => GameObject.Destroy(go))
            .AppendCallback(() => log.Add("after destroy"))
            .Append(go.Transform.LocalMoveXTo(9, 0.5f))
            .SetTarget(go)
            .OnComplete(() => log.Add("completed"));

        // The first move ends at 0.5 s, where the callback destroys go. The rest of the same tick
        // must then be dropped: no later callback, and X stays at 1 instead of heading for 9.
        world.Tick(2);

        Assert.Empty(log);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void DeadNestedTargetIsSkippedWhileTheSequencePlaysOn()
    {
        using var world = new World(13);
        var doomed = new GameObject("doomed").Transform;
        var survivor = new GameObject("survivor").Transform;
        var completed = false;
        world.Tweens.Sequence()
            .Append(doomed.LocalMoveTo(Vector3.One, 1))
            .Join(survivor.LocalMoveTo(Vector3.One, 1))
            .OnComplete(() => completed = true);
        Run(world, 30);
        // Taken halfway through the 1 s moves. The doomed transform must stay here while the
        // survivor reaches its end and the sequence completes.
        var frozenAt = doomed.LocalPosition;

        GameObject.Destroy(doomed.GameObject);
        Run(world, 40);

        Assert.Equal(frozenAt, doomed.LocalPosition);
        Assert.Equal(Vector3.One, survivor.LocalPosition);
        Assert.True(completed);
    }
}
