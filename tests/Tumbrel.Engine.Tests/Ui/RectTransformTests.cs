/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a local
 * position and a rectangle, and whether both stay current when something above them changes. A
 * test creates a World first, then a canvas from UiScene, then the rectangles under it. The screen
 * starts at 750 × 1334 with the canvas origin in its centre, so the edges lie at ±375 and ±667,
 * and the expected numbers follow from that. Some tests let Tick do the layout, others call Layout
 * on the canvas or simply read a property.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The local position is the anchor point plus the anchored position: the second row gives -375
    /// + 10 = -365 and -667 + 20 = -647. The size is the span between the anchors plus the size
    /// delta, so the third row is 750 - 20 = 730 wide and 1334 - 40 = 1294 high. The rectangle is
    /// measured from the pivot, so a pivot on the top edge puts a height of 100 at y = -100.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local position, rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), Vector2.Zero, new Rect(-50, -25, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(-365, -647), new Rect(0, 0, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), Vector2.Zero, new Rect(-365, -647, 730, 1294) },
        { new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(0, 100), new(0, 657), new Rect(-375, -100, 750, 100) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(50, 50), new(370, 662), new Rect(-50, -50, 50, 50) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(30, 0), new(200, 80), new(-345, 0), new Rect(0, -40, 200, 80) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotResolveAgainstTheCanvas(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 expectedLocal, Rect expectedRect)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var rt = new GameObject("c", canvas.Transform).AddComponent<RectTransform>();
        rt.SetAnchors(min, max);
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        world.Tick(1 / 60.0);

        Assert.Equal(expectedRect, rt.Rect);
        Assert.Equal(expectedLocal, new Vector2(rt.Transform.LocalPosition.X, rt.Transform.LocalPosition.Y));
    }

    /// <summary>
    /// The first number is a signed share of the bar's own width: -0.25 of the 240 wide bar is -60,
    /// and -0.75 of the stretched bar, which is 280 wide, is -210.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(-0.25f, false, false)]
    [InlineData(-1f, true, false)]
    [InlineData(-0.5f, false, true)]
    [InlineData(-0.75f, true, true)]
    public void SlidingByItsOwnWidthLandsWhereTheAnchoredPositionWouldPutIt(float widths, bool stretched, bool movedFromOutside)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var slid = Bar(canvas.Transform, "slid", stretched, movedFromOutside);
        var set = Bar(canvas.Transform, "set", stretched, movedFromOutside);

        var (x, width) = slid.SlideByOwnWidth(widths);
        var expectedX = widths * set.Size.X;
        // X is replaced, not added to, so neither the bar's starting 5 nor the outside nudge of 11
        // remains in it; only Y is carried over.
        set.AnchoredPosition = new Vector2(expectedX, set.AnchoredPosition.Y);

        Assert.Equal(expectedX, x);
        Assert.Equal(set.Size.X, width);
        Assert.Equal(set.AnchoredPosition, slid.AnchoredPosition);
        Assert.Equal(set.Transform.LocalPosition, slid.Transform.LocalPosition);
        // Child 0 is the fill that Bar adds. Both panels stand at the same place, so equal world
        // positions show that the slide carried the child along as well.
        var slidFill = slid.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var setFill = set.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(setFill.Transform.Position, slidFill.Transform.Position);
    }

    // A trough-wide bar under a panel, with a stretched child that must follow it; optionally nudged by a
    // transform move the layout has not seen yet.
    private static RectTransform Bar(Transform canvas, string name, bool stretched, bool movedFromOutside)
    {
        var panel = UiKit.Rect(canvas, name + " panel", new Vector2(30, -40), new Vector2(300, 60));
        var bar = UiKit.Rect(panel.Transform, name, new Vector2(5, 7), new Vector2(stretched ? -20 : 240, 30));
        if (stretched)
        {
            // Between anchors on both sides of the 300 wide panel, the size delta of -20 counts
            // against the panel's width, which makes the bar 280 wide.
            bar.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        }
        var fill = UiKit.Rect(bar.Transform, name + " fill", Vector2.Zero, Vector2.Zero);
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        if (movedFromOutside)
        {
            bar.Transform.LocalPosition += new Vector3(11, 3, 0);
        }
        return bar;
    }

    [Fact]
    public void ChildAnchorsResolveInsideAParentWithACornerPivot()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var parent = UiKit.Rect(canvas.Transform, "p", Vector2.Zero, new Vector2(200, 100));
        parent.Pivot = Vector2.Zero;
        var child = UiKit.Rect(parent.Transform, "c", Vector2.Zero, new Vector2(10, 10));
        world.Tick(1 / 60.0);

        // With its pivot in the lower left corner the parent's rectangle runs from (0, 0) to (200,
        // 100), so its centre, where the child is anchored, is (100, 50) from the pivot. The
        // parent itself sits at the canvas origin, hence the same world position.
        Assert.Equal(new Vector3(100, 50, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 50, 0), child.Transform.Position);
    }

    [Fact]
    public void StretchedChildFollowsItsParentsNewSize()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var parent = UiKit.Rect(canvas.Transform, "p", Vector2.Zero, new Vector2(200, 100));
        var child = UiKit.Rect(parent.Transform, "c", Vector2.Zero, Vector2.Zero);
        child.SetAnchors(new Vector2(0, 1), Vector2.One);
        child.Pivot = new Vector2(0.5f, 1);
        child.SizeDelta = new Vector2(0, 20);

        // The parent is resized after the child has been set up, so the child has to take its
        // width from the new 400 and not from the 200 it was made under.
        parent.SizeDelta = new Vector2(400, 300);
        world.Tick(1 / 60.0);

        // The parent's top edge is 300 / 2 = 150 above its centre. The child hangs from there by
        // its top pivot, so its own rectangle reaches from -20 to 0.
        Assert.Equal(new Rect(-200, -20, 400, 20), child.Rect);
        Assert.Equal(150f, child.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData("parent size", 300f, 800f)]
    [InlineData("parent anchors", 25f, 1000f)]
    [InlineData("own pivot", 400f, 1000f)]
    [InlineData("screen", 400f, 666.5f)]
    [InlineData("scaler", 25f, 333f)]
    [InlineData("new parent", 200f, 100f)]
    [InlineData("parent's rect transform destroyed", 0f, 0f)]
    public void AControlsRectangleFollowsEveryChangeAboveItAfterItWasRead(string change, float width, float height)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        var panel = UiKit.Stretch(canvas.Transform, "panel");
        panel.SizeDelta = new Vector2(-350, -334);
        var other = UiKit.Rect(canvas.Transform, "other", Vector2.Zero, new Vector2(200, 100));
        var control = UiKit.Stretch(panel.Transform, "control");
        world.Tick(1 / 60.0);
        // The panel is 750 - 350 = 400 by 1334 - 334 = 1000, and the control fills it. Reading the
        // rectangle here matters: a value kept from this read would show up as stale below.
        Assert.Equal(new Vector2(400, 1000), control.Rect.Size);

        // On the 1000 wide screen the scaler keeps the canvas 750 wide, so its height becomes 1334
        // × 750 / 1000 = 1000.5 and the control's 666.5. Halving the reference resolution gives a
        // 375 × 667 canvas and a control of 25 × 333. A label without its own case ends in the
        // default branch, which destroys the panel's rect transform, so a new row needs a new
        // case.
        switch (change)
        {
            case "parent size": panel.SizeDelta = new Vector2(-450, -534); break;
            case "parent anchors": panel.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f)); break;
            case "own pivot": control.Pivot = Vector2.Zero; break;
            case "screen": world.Screen.Size = new Vector2(1000, 1334); break;
            case "scaler": scaler.ReferenceResolution = new Vector2(375, 667); break;
            case "new parent": control.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            default: Component.Destroy(panel); break;
        }

        // There is no Tick between the change and this read, so the property has to be up to date
        // by itself.
        Assert.Equal(new Vector2(width, height), control.Rect.Size);
        Assert.Equal(change == "own pivot" ? Vector2.Zero : -control.Rect.Size / 2, control.Rect.Min);
    }

    [Fact]
    public void CanvasRectFollowsTheScreenAtTheNextLayout()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var corner = UiKit.Rect(canvas.Transform, "corner", Vector2.Zero, new Vector2(10, 10));
        corner.SetAnchors(Vector2.One, Vector2.One);
        world.Tick(1 / 60.0);

        world.Screen.Size = new Vector2(1000, 500);
        // Layout is called directly, without a frame. With no scaler the canvas takes the new
        // screen size, and its upper right corner is at half of it, (500, 250).
        canvas.Layout();

        Assert.Equal(new Vector3(500, 250, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void AMoveOfTheTransformIsTakenIntoTheAnchoredPosition()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var rt = UiKit.Rect(canvas.Transform, "r", new Vector2(10, 10), new Vector2(10, 10));
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);

        rt.Transform.LocalPosition = new Vector3(-300, -600, 0);
        canvas.Layout();

        // Measured from the lower left anchor at (-375, -667), the new place is (-300 + 375, -600
        // + 667) = (75, 67). Were the move not taken in, the layout would put the rectangle back
        // to the old offset of (10, 10).
        Assert.Equal(new Vector2(75, 67), rt.AnchoredPosition);
        Assert.Equal(new Vector3(-300, -600, 0), rt.Transform.LocalPosition);
    }
}
