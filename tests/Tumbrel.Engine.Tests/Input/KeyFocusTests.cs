/*
 * Checks the keyboard focus: where arrows and Tab take it, which buttons may have it, when it is
 * shown, and how panels and scroll views follow it. The focus has a current button and, apart from
 * that, a visible state, so a test may set a button without showing it. Most tests lay out the
 * same cross of buttons, run a frame, set a starting button and then send keys one frame at a
 * time. Calling Reveal first keeps the first arrow from being used up on showing the focus.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Input;

public class KeyFocusTests
{
    /// <summary>
    /// Shared by the tests; the one that needs a focus ring makes a changed copy with "with".
    /// </summary>
    private static readonly UiStyle Style = new();

    private static void Frame(World world) => world.Tick(1 / 60.0);

    /// <summary>
    /// The name doubles as the label. The position is the button's centre, with y growing upwards,
    /// and each button is 120 × 60.
    /// </summary>
    private static Button Button(Transform parent, string name, float x, float y) =>
        UiKit.Button(parent, name, name, new Vector2(x, y), new Vector2(120, 60), new ButtonLook(null, Color.White), Style);

    /// <summary>A cross of buttons round "Middle", and one below and to the right a little nearer than "Bottom".</summary>
    private static Dictionary<string, Button> Cross(Transform parent) => new[]
    {
        Button(parent, "Top", 0, 200),
        Button(parent, "Left", -200, 0),
        Button(parent, "Middle", 0, 0),
        Button(parent, "Right", 200, 0),
        Button(parent, "Bottom", 0, -200),
        Button(parent, "BottomRight", 180, -190),
    }.ToDictionary(b => b.Name);

    /// <summary>
    /// Runs a frame for each key, so the focus has settled before the next key is judged.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Keys.Press(key);
        Frame(world);
    }

    /// <summary>
    /// From Middle, BottomRight is 190 below but 180 to the side, while Bottom is 200 below and in
    /// line, so Down takes Bottom. From Right, BottomRight is only 20 to the side and wins. Up from
    /// Top finds nothing, and the focus stays.
    /// </summary>
    [Theory]
    [InlineData("Middle", FocusDirection.Up, "Top")]
    [InlineData("Middle", FocusDirection.Down, "Bottom")]
    [InlineData("Middle", FocusDirection.Left, "Left")]
    [InlineData("Middle", FocusDirection.Right, "Right")]
    [InlineData("Right", FocusDirection.Down, "BottomRight")]
    [InlineData("Left", FocusDirection.Right, "Middle")]
    [InlineData("Top", FocusDirection.Up, "Top")]
    [InlineData("BottomRight", FocusDirection.Left, "Bottom")]
    public void AnArrowMovesTheFocusToTheNearestButtonThatWayFavouringTheOneInLine(string from, FocusDirection way, string to)
    {
        using var world = new World(1);
        var buttons = Cross(UiScene.Canvas().Transform);
        Frame(world);
        world.Focus.Set(buttons[from]);
        world.Focus.Reveal();

        world.Focus.Move(way);

        Assert.Equal(to, world.Focus.Current?.Name);
    }

    [Fact]
    public void TabStepsThroughTheButtonsInReadingOrderAndShiftTabBackRoundTheEnd()
    {
        using var world = new World(1);
        var buttons = Cross(UiScene.Canvas().Transform);
        Frame(world);
        world.Focus.Set(buttons["Top"]);
        world.Focus.Reveal();
        var seen = new List<string>();
        // Six steps over six buttons make one full round, so the last one comes back to Top.
        for (var i = 0; i < 6; i++)
        {
            Press(world, Key.Tab);
            seen.Add(world.Focus.Current!.Name);
        }

        // The two lower buttons are a row: their centres differ by less than a third of their height.
        Assert.Equal(["Left", "Middle", "Right", "Bottom", "BottomRight", "Top"], seen);
        // Top is first in reading order, so a step back wraps to the last button.
        Press(world, Key.BackTab);
        Assert.Equal("BottomRight", world.Focus.Current!.Name);
    }

    [Fact]
    public void OnlyAButtonAPlayerCouldClickGetsTheFocus()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var buttons = Cross(canvas.Transform);
        // Three ways to be out of a player's reach: Top is inactive, Left does not react, and
        // Right lies under a picture.
        buttons["Top"].GameObject.SetActive(false);
        buttons["Left"].Interactable = false;
        // A picture that catches the pointer over the right button covers it.
        UiScene.Image(canvas.Transform, "Cover", new Vector2(200, 0), new Vector2(200, 100));
        Frame(world);
        world.Focus.Set(buttons["Middle"]);
        world.Focus.Reveal();

        // False means that no button could be reached that way, and the focus stays on Middle.
        Assert.False(world.Focus.Move(FocusDirection.Up));
        Assert.False(world.Focus.Move(FocusDirection.Left));
        // Setting the focus directly follows the same rule as moving it: a refused button leaves
        // the current one in place.
        Assert.False(world.Focus.Set(buttons["Left"]));
        Assert.False(world.Focus.Set(buttons["Right"]));
        Assert.Equal("Middle", world.Focus.Current?.Name);
        // Right passes over the covered button to the one below it.
        Assert.True(world.Focus.Move(FocusDirection.Right));
        Assert.Equal("BottomRight", world.Focus.Current?.Name);
    }

    [Fact]
    public void AModalPanelTakesTheFocusToItsFirstButtonAndGivesItBackWhenItCloses()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var below = Cross(canvas.Transform);
        var panel = UiKit.Panel<Panel>(canvas.Transform, "Dialog", Style)
            .Title("Sure?")
            .Button("BtnYes", "Yes", ButtonKind.Confirm, p => p.Hide())
            .Button("BtnNo", "No", ButtonKind.Secondary, p => p.Hide())
            .Build();
        Frame(world);
        // This is the button the focus has to return to once the panel has closed.
        world.Focus.Set(below["Right"]);

        panel.Show();
        Frame(world);
        Assert.Equal("BtnYes", world.Focus.Current?.Name);
        // Below the panel nothing can be had, whatever the arrows say.
        Press(world, Key.Down);
        // The first Down may be spent on showing the focus, so a second one makes sure that a real
        // move is tried.
        Press(world, Key.Down);
        Assert.Equal("BtnYes", world.Focus.Current?.Name);
        Press(world, Key.Right);
        Assert.Equal("BtnNo", world.Focus.Current?.Name);

        // Enter clicks BtnNo, whose handler hides the panel.
        Press(world, Key.Enter);
        Frame(world);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal("Right", world.Focus.Current?.Name);

        // Shown again, it starts on its first button again.
        panel.Show();
        Frame(world);
        // The panel was closed from BtnNo, so its own last focus is not kept, unlike that of the
        // buttons below it.
        Assert.Equal("BtnYes", world.Focus.Current?.Name);
    }

    [Fact]
    public void TheFirstArrowOnlyShowsTheFocusAndAPointerPressHidesItWhereItIs()
    {
        using var world = new World(1);
        var buttons = Cross(UiScene.Canvas().Transform);
        Frame(world);
        world.Focus.Set(buttons["Middle"]);
        Assert.False(world.Focus.Visible);
        // The pattern holds for a ring that was never made as well as for one that is switched
        // off.
        Assert.False(buttons["Middle"].FocusRing is { GameObject.ActiveSelf: true });

        Press(world, Key.Up);
        Assert.True(world.Focus.Visible);
        Assert.Equal("Middle", world.Focus.Current?.Name);
        Press(world, Key.Up);
        Assert.Equal("Top", world.Focus.Current?.Name);

        // A point clear of the whole cross, which reaches to -260 across and -230 down, so the
        // press hits no button and only hides the focus.
        world.Pointer.Press(UiScene.Screen(-300, -500));
        Frame(world);
        world.Pointer.Release(UiScene.Screen(-300, -500));
        Frame(world);
        Assert.False(world.Focus.Visible);
        Assert.Equal("Top", world.Focus.Current?.Name);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonNotTheOneUnderTheMouse()
    {
        using var world = new World(1);
        var buttons = Cross(UiScene.Canvas().Transform);
        var clicked = new List<string>();
        foreach (var b in buttons.Values)
        {
            var name = b.Name;
            b.OnClick.AddListener(() => clicked.Add(name));
        }
        Frame(world);
        world.Focus.Set(buttons["Bottom"]);
        // This is the centre of Top, so the mouse hovers over one button while the focus is on
        // another.
        world.Pointer.Move(UiScene.Screen(0, 200));
        Frame(world);
        Assert.True(buttons["Top"].IsHovered);

        // The focus has not been shown yet, and still this first Enter clicks: unlike an arrow, it
        // is not used up on showing the focus.
        Press(world, Key.Enter);
        Press(world, Key.Space);
        Press(world, Key.PadA);

        Assert.Equal(["Bottom", "Bottom", "Bottom"], clicked);
        // Moving the mouse left the focus where it was.
        Assert.Equal("Bottom", world.Focus.Current?.Name);
    }

    [Fact]
    public void TheFocusedButtonShowsItsRingOnlyWhileTheFocusIsShown()
    {
        using var world = new World(1);
        var style = Style with { Focus = new FocusLook(null, Color.White, 10f) };
        var canvas = UiScene.Canvas();
        var first = UiKit.Button(canvas.Transform, "First", "", new Vector2(0, 100), new Vector2(120, 60), new ButtonLook(null, Color.White), style);
        var second = UiKit.Button(canvas.Transform, "Second", "", new Vector2(0, -100), new Vector2(120, 60), new ButtonLook(null, Color.White), style);
        Frame(world);
        world.Focus.Set(first);

        // The first Down only shows the ring, on the button that already has the focus; the second
        // moves both.
        Press(world, Key.Down);
        Assert.True(first.FocusRing!.GameObject.ActiveSelf);
        Assert.False(second.FocusRing!.GameObject.ActiveSelf);
        var ring = first.FocusRing.RectTransform.Rect;
        // The ring stands out by 10 on each side: 120 + 20 = 140 and 60 + 20 = 80.
        Assert.Equal(new Vector2(140, 80), new Vector2(ring.Width, ring.Height));

        Press(world, Key.Down);
        Assert.False(first.FocusRing.GameObject.ActiveSelf);
        Assert.True(second.FocusRing.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APanelThatOpensWhileTheKeysAreInUseShowsItsFocusAtOnce(bool keyLast)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = UiKit.Panel<Panel>(canvas.Transform, "Dialog", Style)
            .Title("Sure?")
            .Button("BtnYes", "Yes", ButtonKind.Confirm, p => p.Hide())
            .Build();
        Frame(world);
        // What counts is the kind of input used last. M moves no focus but is a key; the click
        // lands on an empty spot and is pointer use.
        if (keyLast)
        {
            Press(world, Key.M);
        }
        else
        {
            UiScene.Click(world, UiScene.Screen(-300, -500));
        }

        panel.Show();
        Frame(world);

        Assert.Equal(keyLast, world.Focus.Visible);
        var yes = world.FindAll<Button>().Single(b => b.Name == "BtnYes");
        // Shows needs both the right button and a visible focus: after a click BtnYes is current
        // and yet not shown.
        Assert.Equal(keyLast, world.Focus.Shows(yes));
        Assert.Equal("BtnYes", world.Focus.Current?.Name);
    }

    [Fact]
    public void TheFocusScrollsAListToTheButtonItMovesTo()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var viewImage = UiScene.Image(canvas.Transform, "List", Vector2.Zero, new Vector2(300, 400));
        var view = viewImage.GameObject.AddComponent<ScrollView>();
        // The content is 1000 high in a view of 400, so it can scroll by 600, the divisor in the
        // last check.
        var content = UiKit.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(0, 1000));
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        // Hangs the content from its top edge, so the list starts at its first item.
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        var items = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            var item = Button(content.Transform, "Item" + i, 0, -50 - 100 * i);
            // Anchored to the content's top, the items count down from there: Item0 spans 20 to 80
            // and Item6 620 to 680, well below the 400 in view at the start.
            item.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            items.Add(item);
        }
        Frame(world);
        world.Focus.Set(items[0]);
        world.Focus.Reveal();

        for (var i = 0; i < 6; i++)
        {
            Press(world, Key.Down);
        }

        Assert.Equal("Item6", world.Focus.Current?.Name);
        Assert.True(view.VerticalNormalizedPosition < 1f);
        // Scrolled into the view, it is the control under its own centre again: a click there would hit it.
        var rect = items[6].GetComponent<RectTransform>()!;
        // Takes the button's centre from its own space to the world and then to the screen; with
        // row vectors the matrices apply from left to right.
        var centre = Vector2.Transform(rect.Rect.Center, items[6].Transform.WorldMatrix * canvas.WorldToScreenMatrix);
        Assert.Same(items[6].GetComponent<Image>(), world.Pointer.RaycastUi(centre));

        for (var i = 0; i < 6; i++)
        {
            Press(world, Key.Up);
        }
        Assert.Equal("Item0", world.Focus.Current?.Name);
        // Back up only as far as shows the first button whole: its top lies 20 below the content's.
        Assert.Equal(1f - 20f / 600f, view.VerticalNormalizedPosition, 3);
    }
}
