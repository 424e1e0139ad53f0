/*
 * Checks where transform, color and vector tweens end up. Each test starts its tweens in a fresh
 * world, runs enough 1/60 s frames to pass the end, then compares the result. Runs go one or two
 * frames beyond the duration, so rounding in the summed frame times cannot leave a tween just
 * short of its end.
 */
using System.Numerics;
using static Tumbrel.Engine.Tests.Animation.AnimationTestKit;

namespace Tumbrel.Engine.Tests.Animation;

public class TransformTweenTests
{
    [Fact]
    public void MoveToReachesTheWorldPositionUnderAMovedParent()
    {
        using var world = new World(17);
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new(10, 0, 0);
        parent.LocalScale = new(2, 2, 1);
        var child = new GameObject("child", parent).Transform;

        // The target is in world space: local x must become -3, since 10 + 2 * -3 = 4.
        child.MoveTo(new(4, 6, 0), 0.5f);
        Run(world, 31);

        Assert.Equal(4f, child.Position.X, 4);
        Assert.Equal(6f, child.Position.Y, 4);
        Assert.Equal(-3f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void AxisMovesLeaveTheOtherAxisToItsOwnTween()
    {
        using var world = new World(17);
        var t = new GameObject("t").Transform;
        t.LocalPosition = new(1, 1, 5);

        t.LocalMoveXTo(3, 0.5f);
        t.LocalMoveYTo(-2, 1);
        Run(world, 61);

        // Each tween may write only its own axis; one that wrote back a whole stored vector would
        // undo the other, and z must stay 5.
        Assert.Equal(new Vector3(3, -2, 5), t.LocalPosition);
    }

    [Fact]
    public void RotateToIsAbsoluteAndRotateByIsRelative()
    {
        using var world = new World(17);
        var absolute = new GameObject("absolute").Transform;
        var relative = new GameObject("relative").Transform;
        absolute.LocalEulerZ = 30;
        relative.LocalEulerZ = 30;

        // Both start at 30. The absolute pair ends at 90 because its second turn has nowhere to
        // go, while the relative pair adds up: 30 + 90 + 90 = 210.
        world.Tweens.Sequence().Append(absolute.RotateTo(90, 0.25f)).Append(absolute.RotateTo(90, 0.25f));
        world.Tweens.Sequence().Append(relative.RotateBy(90, 0.25f)).Append(relative.RotateBy(90, 0.25f));
        Run(world, 31);

        Assert.Equal(90f, absolute.LocalEulerZ);
        Assert.Equal(210f, relative.LocalEulerZ);
    }

    [Fact]
    public void UniformScaleSetsAllAxes()
    {
        using var world = new World(17);
        var t = new GameObject("t").Transform;
        var vectorScaled = new GameObject("v").Transform;

        t.ScaleTo(0.5f, 0.2f);
        vectorScaled.ScaleTo(new Vector3(2, 3, 1), 0.2f).SetEase(Ease.OutBack);
        Run(world, 13);

        Assert.Equal(new Vector3(0.5f), t.LocalScale);
        Assert.Equal(new Vector3(2, 3, 1), vectorScaled.LocalScale);
    }

    [Fact]
    public void ColorAndVectorTweensLandExactlyOnTheirEnds()
    {
        using var world = new World(17);
        var color = Color.White;
        var offset = Vector2.Zero;
        var target = Color.FromHex("#33669980");
        world.Tweens.To(null, () => color, c => color = c, target, 0.3f).SetEase(Ease.InExpo);
        world.Tweens.To(null, () => offset, v => offset = v, new Vector2(0.1f, 0.7f), 0.3f);
        // Ten frames are about 0.17 s of 0.3 s, so the color must still be under way; twenty pass
        // the end, where exact equality is required.
        Run(world, 10);
        Assert.NotEqual(target, color);

        Run(world, 10);

        Assert.Equal(target, color);
        Assert.Equal(new Vector2(0.1f, 0.7f), offset);
    }
}
