/*
 * Checks which object a pointer press, move or release reaches, and which events its handlers get.
 * Every test makes its own World first, because the game objects are created without naming a
 * world, then builds controls on a canvas or unit boxes in front of a camera. Input goes in
 * through world.Pointer or UiScene.Click, and the handlers run while the world ticks;
 * PointerRecorder and the private probes below keep what they received for the assertions.
 * RaycastUi and RaycastWorld ask only what lies under a point. Screen points are pixels with y up,
 * and UiScene.Screen takes offsets from the screen centre.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Input;

public class PointerRouterTests
{
    /// <summary>A camera showing world x, y in -3.75..3.75, -6.67..6.67 on the 750 × 1334 screen (100 px a unit).</summary>
    private static void MakeCamera() => new GameObject("cam").AddComponent<Camera>().OrthographicSize = 6.67f;

    /// <summary>
    /// Builds a one-unit hit box, which under the 100 px a unit camera covers 100 × 100 px centred
    /// on its position. The renderer gets no sprite; it is there to carry the sorting order that
    /// ranks overlapping boxes.
    /// </summary>
    private static PointerRecorder WorldBox(string name, Vector3 position, int layer = 0, int sortingOrder = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxHitShape>().Size = new Vector2(1, 1);
        go.AddComponent<SpriteRenderer>().SortingOrder = sortingOrder;
        return go.AddComponent<PointerRecorder>();
    }

    /// <summary>
    /// Position is the offset of the box's centre from its parent's centre, so a 100 px box at zero
    /// reaches 50 px each way. The recorder sits on the same object as the image that is hit.
    /// </summary>
    private static PointerRecorder UiBox(Transform parent, string name, Vector2 position, Vector2 size) =>
        UiScene.Image(parent, name, position, size).GameObject.AddComponent<PointerRecorder>();

    [Fact]
    public void ScreenControlsAreHitBeforeWorldObjects()
    {
        using var world = new World(1);
        MakeCamera();
        var tile = WorldBox("tile", Vector3.Zero);
        var canvas = UiScene.Canvas();
        var panel = UiBox(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100));

        // Panel and tile both cover the centre, so the empty tile list below shows that a hit on a
        // control ends the search.
        UiScene.Click(world, UiScene.ScreenCentre);

        Assert.Equal(["down", "up", "click"], panel.Events);
        Assert.Empty(tile.Events);
    }

    [Fact]
    public void WorldObjectIsHitWhereNoControlIs()
    {
        using var world = new World(1);
        MakeCamera();
        var tile = WorldBox("tile", new Vector3(1, 1, 0));
        var canvas = UiScene.Canvas();
        UiBox(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100));

        // At 100 px a unit this point is world (1, 1), the tile's centre. The panel reaches only
        // 50 px from the screen centre and so is not in the way.
        UiScene.Click(world, UiScene.Screen(100, 100));

        Assert.Equal(["down", "up", "click"], tile.Events);
    }

    [Fact]
    public void LaterSiblingAndHigherCanvasAreOnTop()
    {
        using var world = new World(1);
        // The canvas that must win is created first, so creation order alone would give the wrong
        // answer.
        var top = UiScene.Canvas("top", sortOrder: 5);
        var bottom = UiScene.Canvas("bottom");
        var under = UiBox(bottom.Transform, "under", Vector2.Zero, new Vector2(100, 100));
        var over = UiBox(bottom.Transform, "over", Vector2.Zero, new Vector2(100, 100));
        world.Tick(1 / 60.0);

        // Both boxes fill the same rectangle, which leaves sibling order as the one thing that
        // separates them.
        Assert.Same(over.GameObject, world.Pointer.RaycastUi(UiScene.ScreenCentre)?.GameObject);

        var popup = UiBox(top.Transform, "popup", Vector2.Zero, new Vector2(10, 10));
        // No tick runs between adding the popup and this query, so the raycast has to see controls
        // added since the last frame.
        Assert.Same(popup.GameObject, world.Pointer.RaycastUi(UiScene.ScreenCentre)?.GameObject);
        Assert.Empty(under.Events);
    }

    /// <summary>
    /// In the first row the layers match and order 5 beats 0, so the first box wins. In the second
    /// the orders match and layer 1 wins. In the third the layers match again and order 3 beats 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 3, 2)]
    public void TopmostWorldObjectByLayerThenSortingOrderWins(int secondLayer, int secondOrder, int firstOrder)
    {
        using var world = new World(1);
        MakeCamera();
        var first = WorldBox("first", Vector3.Zero, sortingOrder: firstOrder);
        // Shifted by 20 px: the first box spans -50..50 px from the centre and this one -30..70,
        // so the probe point at 10 px lies in both.
        var second = WorldBox("second", new Vector3(0.2f, 0, 0), secondLayer, secondOrder);
        world.Tick(1 / 60.0);

        var expected = secondLayer > 0 || secondOrder > firstOrder ? second : first;
        Assert.Same(expected.GameObject, world.Pointer.RaycastWorld(UiScene.Screen(10, 0))?.GameObject);
    }

    /// <summary>
    /// Each value selects one arm of the switch in the test below, with GraphicDisabled taken by
    /// the default arm. A new value needs its own arm, or it would silently repeat the disabled
    /// case.
    /// </summary>
    public enum Blocker
    {
        Inactive,
        NotRaycastTarget,
        GroupNotBlocking,
        GraphicDisabled,
    }

    [Theory]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.NotRaycastTarget)]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.GraphicDisabled)]
    public void ControlsThatCannotBeHitLetThePointerThrough(Blocker blocker)
    {
        using var world = new World(1);
        MakeCamera();
        var tile = WorldBox("tile", Vector3.Zero);
        var canvas = UiScene.Canvas();
        // At 300 × 300 px the overlay hides the whole 100 px tile, so the tile can get the click
        // only if the overlay lets it through.
        var overlay = UiScene.Image(canvas.Transform, "overlay", Vector2.Zero, new Vector2(300, 300));
        switch (blocker)
        {
            case Blocker.Inactive:
                overlay.GameObject.SetActive(false);
                break;
            case Blocker.NotRaycastTarget:
                overlay.RaycastTarget = false;
                break;
            case Blocker.GroupNotBlocking:
                // The group goes on the canvas, not on the overlay, so the setting has to reach
                // the overlay from an ancestor.
                canvas.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            default:
                overlay.Enabled = false;
                break;
        }

        UiScene.Click(world, UiScene.ScreenCentre);

        Assert.Equal(["down", "up", "click"], tile.Events);
        Assert.False(world.Pointer.IsOverUi);
    }

    [Fact]
    public void PressedTargetKeepsDragAndReleaseAndGetsNoClickAfterADrag()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var a = UiBox(canvas.Transform, "a", new Vector2(-200, 0), new Vector2(100, 100));
        var b = UiBox(canvas.Transform, "b", new Vector2(200, 0), new Vector2(100, 100));

        // Box a spans x -250..-150 and b spans 150..250, so the pointer starts on a, crosses a gap
        // and ends on b.
        world.Pointer.Press(UiScene.Screen(-200, 0));
        world.Tick(1 / 60.0);
        world.Pointer.Move(UiScene.Screen(0, 0));
        world.Tick(1 / 60.0);
        world.Pointer.Move(UiScene.Screen(200, 0));
        world.Pointer.Release(UiScene.Screen(200, 0));
        world.Tick(1 / 60.0);

        // One drag comes from each of the two moves, although neither ends over a. The release
        // over b still goes to a, and b hears nothing, because the press chose the target.
        Assert.Equal(["down", "drag", "drag", "up"], a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void TargetDestroyedDuringAPressGetsNothingMore()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var box = UiBox(canvas.Transform, "box", Vector2.Zero, new Vector2(100, 100));
        world.Pointer.Press(UiScene.ScreenCentre);
        world.Tick(1 / 60.0);

        // Destroyed between two ticks, while it is still the pressed target. The move and release
        // queued next have nobody to go to, yet the release must still clear IsDown.
        GameObject.Destroy(box.GameObject);
        world.Pointer.Move(UiScene.Screen(0, 50));
        world.Pointer.Release(UiScene.Screen(0, 50));
        world.Tick(1 / 60.0);

        Assert.Equal(["down"], box.Events);
        Assert.False(world.Pointer.IsDown);
    }

    [Fact]
    public void HandlerOnAParentGetsEventsOfItsChild()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var card = UiBox(canvas.Transform, "card", Vector2.Zero, new Vector2(200, 200));
        var label = UiScene.Image(card.Transform, "label", Vector2.Zero, new Vector2(50, 50));

        UiScene.Click(world, UiScene.ScreenCentre);

        // The label is the control that is hit, but it has no handler, so the events climb to the
        // recorder on the card.
        Assert.Same(label, world.Pointer.RaycastUi(UiScene.ScreenCentre));
        Assert.Equal(["down", "up", "click"], card.Events);
    }

    [Fact]
    public void AControlShownAfterTheScreenChangedIsHitWhereItNowStands()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = UiKit.Stretch(canvas.Transform, "panel");
        var corner = UiBox(panel.Transform, "corner", Vector2.Zero, new Vector2(50, 50));
        var rect = corner.GetComponent<RectTransform>()!;
        // Anchors and pivot at (1, 1) with no offset pin the box's top right corner to the
        // panel's, so its place depends on the canvas width.
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        panel.GameObject.SetActive(false);
        world.Tick(1 / 60.0);

        // Wider while the panel is hidden: the corner follows the canvas's top right once the panel shows.
        world.Screen.Size = new Vector2(1000, 1334);
        panel.GameObject.SetActive(true);

        // At width 1000 the box covers x 950..1000 and y 1284..1334, with its centre at (975,
        // 1309). At the old width 750 that centre was (725, 1309), which must now miss. No tick
        // has run since the resize, so the raycast cannot rely on rectangles from the last frame.
        Assert.Same(corner.GameObject, world.Pointer.RaycastUi(new Vector2(975, 1309))?.GameObject);
        Assert.Null(world.Pointer.RaycastUi(new Vector2(725, 1309)));
    }

    [Fact]
    public void EventsWaitForTheNextTick()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var box = UiBox(canvas.Transform, "box", Vector2.Zero, new Vector2(100, 100));

        world.Pointer.Press(UiScene.ScreenCentre);

        // Press only queues the input: neither the handler nor IsDown changes before the tick.
        Assert.Empty(box.Events);
        Assert.False(world.Pointer.IsDown);
        world.Tick(1 / 60.0);
        Assert.Equal(["down"], box.Events);
        Assert.True(world.Pointer.IsDown);
    }

    [Fact]
    public void IsOverUiFollowsThePointer()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        // The image has no handler on it, so IsOverUi depends on a control being under the pointer
        // and not on anyone listening.
        UiScene.Image(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 100));

        world.Pointer.Move(UiScene.ScreenCentre);
        world.Tick(1 / 60.0);
        Assert.True(world.Pointer.IsOverUi);

        world.Pointer.Move(UiScene.Screen(300, 300));
        world.Tick(1 / 60.0);
        Assert.False(world.Pointer.IsOverUi);
    }

    [Fact]
    public void EventWorldPositionGoesThroughTheMainCamera()
    {
        using var world = new World(1);
        MakeCamera();
        var tile = new GameObject("tile");
        tile.Transform.Position = new Vector3(1, 2, 0);
        tile.AddComponent<BoxHitShape>();
        var seen = Vector3.Zero;
        tile.AddComponent<DownProbe>().Seen = e => seen = e.WorldPosition;

        // 100 px right and 200 px up of the centre, divided by 100 px a unit, gives the world
        // point (1, 2) expected below.
        world.Pointer.Press(UiScene.Screen(100, 200));
        world.Tick(1 / 60.0);

        Assert.Equal(1f, seen.X, 3);
        Assert.Equal(2f, seen.Y, 3);
    }

    // A 3 px wobble stays a click for what can be clicked; a press with nothing to click drags at once.
    [Theory]
    [InlineData(true, new[] { "down", "up", "click" })]
    [InlineData(false, new[] { "down", "drag", "drag", "up" })]
    public void OnlyAClickablePressWaitsForTheDragThreshold(bool clickable, string[] expected)
    {
        using var world = new World(1);
        MakeCamera();
        var go = new GameObject("tile");
        go.AddComponent<BoxHitShape>();
        // DragProbe has no click handler, so the choice of component decides whether the press has
        // something to click.
        var events = clickable ? go.AddComponent<PointerRecorder>().Events : go.AddComponent<DragProbe>().Events;

        // All four inputs are queued before a single tick, which handles them in order. The two
        // moves stay separate, hence two drags in the second case.
        world.Pointer.Press(UiScene.ScreenCentre);
        world.Pointer.Move(UiScene.ScreenCentre + new Vector2(2, 0));
        world.Pointer.Move(UiScene.ScreenCentre + new Vector2(3, 0));
        world.Pointer.Release(UiScene.ScreenCentre + new Vector2(3, 0));
        world.Tick(1 / 60.0);

        Assert.Equal(expected, events);
    }

    /// <summary>
    /// Takes down, drag and up but no click, so a press on it has no reason to wait for the drag
    /// threshold.
    /// </summary>
    private sealed class DragProbe : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerDrag(PointerEvent e) => Events.Add("drag");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
    }

    /// <summary>
    /// Passes the event to a callback while it is being delivered, so a test can read values such
    /// as the world position.
    /// </summary>
    private sealed class DownProbe : Component, IPointerDownHandler
    {
        public Action<PointerEvent>? Seen { get; set; }

        public void OnPointerDown(PointerEvent e) => Seen?.Invoke(e);
    }

    private sealed class ThrowingPress : Component, IPointerDownHandler
    {
        public int Presses;

        public void OnPointerDown(PointerEvent e)
        {
            // Counted before the throw, so a failed delivery shows up in the total too.
            Presses++;
            throw new InvalidOperationException("handler failed");
        }
    }

    [Fact]
    public void APressWhoseHandlerFailsIsNotSentAgain()
    {
        using var world = new World(1);
        var errors = new List<Exception>();
        // The handler's exception ends up here instead of coming out of Tick, which lets the test
        // go on to the later frames.
        world.OnError = errors.Add;
        MakeCamera();
        var go = new GameObject("tile");
        go.AddComponent<BoxHitShape>().Size = new Vector2(1, 1);
        var handler = go.AddComponent<ThrowingPress>();

        world.Pointer.Press(UiScene.ScreenCentre);
        // A press left in the queue after the throw would be delivered again by the second or
        // third tick, raising both the press count and the error count above one.
        world.Tick(1 / 60.0);
        world.Tick(1 / 60.0);
        world.Tick(1 / 60.0);

        Assert.Equal(1, handler.Presses);
        Assert.Single(errors);
    }
}

