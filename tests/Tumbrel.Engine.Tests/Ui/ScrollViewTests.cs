/*
 * Exercises `ScrollView` through its normalised position, the wheel, dragging and direct `Scroll`
 * calls. Nearly all tests share one geometry from `MakeList`: a 400 high view over 1000 high
 * content, which leaves 600 units to scroll. Position 1 is the top, with the content at y 0, and
 * position 0 is the bottom, with the content at y 600. Pointer input is queued on `world.Pointer`
 * and its effect is read after the next `World.Tick`.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>A 300 × 400 view at the canvas centre holding a top-anchored content of the given height.</summary>
    private static ScrollView MakeList(Transform canvas, float contentHeight)
    {
        var viewImage = UiScene.Image(canvas, "list", Vector2.Zero, new Vector2(300, 400));
        var view = viewImage.GameObject.AddComponent<ScrollView>();
        var content = UiKit.Rect(view.Transform, "content", Vector2.Zero, new Vector2(0, contentHeight));
        // Anchors and pivot both lie on the view's top edge, so the content's anchored y equals
        // the distance scrolled, and a width delta of 0 keeps it as wide as the view.
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        return view;
    }

    /// <summary>A 200 × 100 item at the top of the content: canvas y 100..200 when the list is at its top.</summary>
    private static Image TopItem(ScrollView view)
    {
        var item = UiScene.Image(view.Content!.Transform, "item", new Vector2(0, -50), new Vector2(200, 100));
        item.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        return item;
    }

    /// <summary>
    /// The content's y is (1 - position) × 600, so 0.5 gives 300. Inputs outside 0..1 are clamped,
    /// and the getter returns the clamped value.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(-1f, 0f, 600f)]
    [InlineData(0.5f, 0.5f, 300f)]
    public void NormalisedPositionIsClampedAndMovesTheContent(float set, float expected, float contentY)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        world.Tick(1 / 60.0);

        view.VerticalNormalizedPosition = set;

        Assert.Equal(expected, view.VerticalNormalizedPosition, 4);
        Assert.Equal(contentY, view.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void WheelScrollsBySensitivityAndStopsAtTheEnds()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        view.ScrollSensitivity = 60;
        // The pointer has to rest over the list, because a wheel step without a position of its
        // own acts where the pointer is.
        world.Pointer.Move(UiScene.ScreenCentre);
        world.Tick(1 / 60.0);

        // Two notches at 60 units each scroll 120 of the 600 units, so the position falls to 0.8.
        world.Pointer.Wheel(-2);
        world.Tick(1 / 60.0);
        Assert.Equal(1f - 120f / 600f, view.VerticalNormalizedPosition, 4);

        // Five notches back would be 300 units, but only 120 are left above, so the position stops
        // at exactly 1.
        world.Pointer.Wheel(5);
        world.Tick(1 / 60.0);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        world.Pointer.Wheel(-50);
        world.Tick(1 / 60.0);
        Assert.Equal(0f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void WheelWithItsPositionScrollsBeforeThePointerEverMoved()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        view.ScrollSensitivity = 60;

        // Neither a pointer move nor a tick comes first, so the wheel event must supply the
        // position and the list must be hit in its very first frame.
        world.Pointer.Wheel(-2, UiScene.ScreenCentre);
        world.Tick(1 / 60.0);

        Assert.Equal(1f - 120f / 600f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void WheelAwayFromTheListDoesNothing()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        // The view covers canvas y -200..200, so a point at 300 lies above it.
        world.Pointer.Move(UiScene.Screen(0, 300));
        world.Tick(1 / 60.0);

        world.Pointer.Wheel(-2);
        world.Tick(1 / 60.0);

        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndCancelsTheClickOfAnItem()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        var item = TopItem(view);
        var clicks = 0;
        item.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        world.Pointer.Press(UiScene.Screen(0, 150));
        world.Tick(1 / 60.0);
        // The pointer rises by 40, so the content's y grows from 0 to 40 and the item stays under
        // the pointer.
        world.Pointer.Move(UiScene.Screen(0, 190));
        world.Tick(1 / 60.0);
        Assert.Equal(40f, view.Content!.AnchoredPosition.Y, 3);

        // Going back to the start puts the item under the pointer again. Press and release then
        // both land on it, so only the drag in between can explain the missing click, which the
        // raycast below confirms.
        world.Pointer.Move(UiScene.Screen(0, 150));
        world.Pointer.Release(UiScene.Screen(0, 150));
        world.Tick(1 / 60.0);

        Assert.Equal(0f, view.Content.AnchoredPosition.Y, 3);
        Assert.Same(item, world.Pointer.RaycastUi(UiScene.Screen(0, 150)));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 100);
        world.Tick(1 / 60.0);

        // Content of 100 in a view of 400 leaves nothing to scroll. Neither call may move it, and
        // the position reads 1 although 0 was just set.
        view.Scroll(-3);
        view.VerticalNormalizedPosition = 0;

        Assert.Equal(0f, view.Content!.AnchoredPosition.Y);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void ContentThatShrinksIsPulledBackIntoRange()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        world.Tick(1 / 60.0);
        view.VerticalNormalizedPosition = 0;

        // The range shrinks from 600 to 500 - 400 = 100, so the content's y of 600 is cut to 100,
        // which is still the bottom.
        view.Content!.SizeDelta = new Vector2(0, 500);
        world.Tick(1 / 60.0);

        Assert.Equal(100f, view.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ItemsScrolledOutOfTheViewCannotBeHit()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = MakeList(canvas.Transform, 1000);
        var item = TopItem(view);
        world.Tick(1 / 60.0);
        Assert.Same(item, world.Pointer.RaycastUi(UiScene.Screen(0, 150)));

        // Content up by 200: the item spans 300..400, above the viewport's top edge at 200.
        view.VerticalNormalizedPosition = 1f - 200f / 600f;

        // No tick follows the scroll, so the new position must show at once. The item really is at
        // 350; the raycast misses it because that point is outside the view.
        Assert.Equal(350f, item.Transform.Position.Y, 3);
        Assert.Null(world.Pointer.RaycastUi(UiScene.Screen(0, 350)));
    }
}
