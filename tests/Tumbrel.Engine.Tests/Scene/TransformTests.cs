/*
 * Checks how an object's transform behaves in a parent tree: world against local position, sibling
 * order, refused cycles and the active state taken from a parent. The test runner builds a new
 * instance for each case, so a fresh world exists before the body creates objects and is disposed
 * after it. Objects are created without naming that world, yet turn up among its roots, so the
 * world has to be alive first.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(90f, 2f, true)]
    [InlineData(-30f, 0.5f, false)]
    public void ReparentingKeepsWorldPositionWhenAsked(float rotation, float scale, bool stays)
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new(3, -2, 0);
        a.Transform.LocalEulerZ = rotation;
        a.Transform.LocalScale = new(scale, scale, 1);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new(-1, 4, 0);
        var child = new GameObject("child", b.Transform);
        child.Transform.LocalPosition = new(1, 1, 0);
        // The child starts at world (-1, 4, 0) + (1, 1, 0) = (0, 5, 0). With stays true that point
        // must survive the move under the new parent, so the local position has to change; with
        // false the local (1, 1, 0) is kept exactly and the world position may jump.
        var worldBefore = child.Transform.Position;
        var localBefore = child.Transform.LocalPosition;

        child.Transform.SetParent(a.Transform, stays);

        if (stays)
        {
            AssertNear(worldBefore, child.Transform.Position);
        }
        else
        {
            Assert.Equal(localBefore, child.Transform.LocalPosition);
        }
        Assert.Same(a.Transform, child.Transform.Parent);
        Assert.Equal(0, b.Transform.ChildCount);
    }

    [Fact]
    public void WorldPositionFollowsParentMoves()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        // Turning the parent by 90 degrees carries the child's local (1, 0, 0) to (0, 1, 0), and
        // the parent's move then adds (10, 0, 0).
        parent.Transform.LocalEulerZ = 90;
        parent.Transform.LocalPosition = new(10, 0, 0);

        AssertNear(new Vector3(10, 1, 0), child.Transform.Position);

        child.Transform.Position = new(0, 0, 0);
        AssertNear(new Vector3(0, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void SiblingIndexReordersChildren()
    {
        var p = new GameObject("p");
        var a = new GameObject("a", p.Transform);
        var b = new GameObject("b", p.Transform);
        var c = new GameObject("c", p.Transform);

        // The order a, b, c becomes c, a, b here, then c, b, a once a goes last.
        c.Transform.SiblingIndex = 0;
        a.Transform.SetAsLastSibling();

        Assert.Equal(["c", "b", "a"], p.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, a.Transform.SiblingIndex);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ReparentingUnderHiddenParentDisablesAndRootsAreTracked()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        Assert.Contains(go, _world.Roots);

        go.Transform.SetParent(hidden.Transform);

        Assert.False(go.ActiveInHierarchy);
        Assert.DoesNotContain(go, _world.Roots);
        go.Transform.SetParent(null);
        Assert.Contains(go, _world.Roots);
        Assert.True(go.ActiveInHierarchy);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotation leaves small rounding errors, so exact equality would be too strict. A NaN
        // distance fails too, because the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
