/*
 * Covers panels made with UiKit: the stack in world.Panels that decides which one is on top, and
 * what follows from it for the back key, pointer input and the game clock. Further tests cover
 * transitions, the layout made by the builder and the look of buttons. A typical test builds
 * panels under a canvas, shows them, ticks some frames and then clicks at a position read from the
 * scene. Frames must run before such a click so that the layout and the panel state are those of a
 * live game.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class PanelTests
{
    /// <summary>
    /// Sets no transitions of its own, so tests using it can expect a hidden panel to be switched
    /// off after a frame at most.
    /// </summary>
    private static readonly UiStyle Plain = new();

    /// <summary>A style whose panels fade over 0.5 s each way, so a test can look inside a transition.</summary>
    private static readonly UiStyle Slow = new()
    {
        ShowTransition = p =>
        {
            // Starting from transparent makes the fade run the whole way from 0 to 0.6, whatever
            // alpha the backdrop was built with.
            p.Backdrop!.Color = p.Backdrop.Color.WithAlpha(0f);
            return p.Backdrop.FadeTo(0.6f, 0.5f);
        },
        HideTransition = p => p.Backdrop!.FadeTo(0f, 0.5f),
    };

    /// <summary>
    /// Steps the world at 60 frames per second, so 30 frames last 0.5 s, the length of one fade in
    /// Slow.
    /// </summary>
    private static void Frames(World world, int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            world.Tick(1 / 60.0);
        }
    }

    /// <summary>
    /// The button is named after the panel, so a test finds the one in "First" as "FirstOk". The
    /// panel comes back hidden; the caller has to show it.
    /// </summary>
    private static Panel Build(Transform parent, string name, UiStyle? style = null, bool stopsClock = false, Action? onOk = null) =>
        UiKit.Panel<Panel>(parent, name, style ?? Plain)
            .StopsGameClock(stopsClock)
            .Title(name)
            .Button(name + "Ok", "OK", ButtonKind.Main, _ => onOk?.Invoke())
            .Build();

    [Fact]
    public void BackClosesOnlyTheTopOfTwoOpenPanels()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var first = Build(canvas.Transform, "First");
        var second = Build(canvas.Transform, "Second");

        first.Show();
        second.Show();
        Frames(world);
        // Open runs from the bottom of the stack to the top, so the panel shown last comes last.
        Assert.Equal([first, second], world.Panels.Open);

        Assert.True(world.Panels.Back());
        Frames(world);

        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(first.IsShown);
        Assert.Same(first, world.Panels.Top);
    }

    [Fact]
    public void BackWithNoModalPanelOpenIsLeftToTheGame()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        // Being shown is not enough to take the back key: Back passes over a panel that is not
        // modal and returns false, which tells the caller that the key is still free.
        var screen = UiKit.Panel<Panel>(canvas.Transform, "Start", Plain).NotModal().Build();
        screen.Show();
        Frames(world);

        Assert.False(world.Panels.Back());
        Assert.True(screen.IsShown);
    }

    [Fact]
    public void APanelThatKeepsOnBackStillTakesTheKey()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var below = Build(canvas.Transform, "Below");
        var countdown = UiKit.Panel<Panel>(canvas.Transform, "Countdown", Plain).KeepOnBack().Title("3").Build();
        below.Show();
        countdown.Show();

        // True means the key was used up, not that something closed. Otherwise the press could go
        // on to the panel below or to the game.
        Assert.True(world.Panels.Back());
        Frames(world);

        Assert.True(countdown.IsShown);
        Assert.True(below.IsShown);
    }

    [Fact]
    public void AButtonBelowAModalPanelGetsNoClickEvenWhenDrawnAboveIt()
    {
        using var world = new World(1);
        // The button's canvas draws above the panel's: the panel stack, not the drawing order, keeps it from the pointer.
        var below = UiScene.Canvas("Below", sortOrder: 5);
        var clicks = 0;
        UiKit.Button(below.Transform, "Behind", "x", Vector2.Zero, new Vector2(200, 100), new ButtonLook(null, Color.White), Plain, () => clicks++);
        var top = UiScene.Canvas("Top");
        var panel = UiKit.Panel<Panel>(top.Transform, "Modal", Plain).Build();

        UiScene.Click(world, UiScene.ScreenCentre);
        // This first click proves that the button can be reached at the screen centre, so the
        // unchanged count later is due to the panel and not to a missed target.
        Assert.Equal(1, clicks);

        panel.Show();
        Frames(world);
        UiScene.Click(world, UiScene.ScreenCentre);
        Assert.Equal(1, clicks);

        panel.Hide();
        Frames(world);
        UiScene.Click(world, UiScene.ScreenCentre);
        // Hiding the panel has to give the button its input back, with no other call needed.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void APanelOfAHigherLayerStaysOnTopWhenAPanelUnderItOpensAfterIt()
    {
        using var world = new World(1);
        var log = new List<string>();
        var screens = UiScene.Canvas("Screens");
        var ads = UiScene.Canvas("Ads", sortOrder: 100);
        var pause = Build(screens.Transform, "Pause", onOk: () => log.Add("pause"));
        var ad = UiKit.Panel<Panel>(ads.Transform, "Ad", Plain).Layer(1).Title("ad")
            .Button("AdOk", "OK", ButtonKind.Main, _ => log.Add("ad")).Build();

        ad.Show();
        pause.Show();
        Frames(world);
        // The ad was shown first yet comes last in the list, because its layer 1 outranks the
        // order of showing.
        Assert.Equal([pause, ad], world.Panels.Open);

        // Both buttons lie at the same place: the ad's, shown first, still gets the press.
        var at = ad.GameObject.Transform.FindDeep("AdOk")!.Position;
        UiScene.Click(world, UiScene.Screen(at.X, at.Y));
        Assert.Equal(["ad"], log);
        // Back follows the same order as the pointer, so it closes the ad and leaves the more
        // recently shown pause panel open.
        Assert.True(world.Panels.Back());
        Frames(world);

        Assert.False(ad.GameObject.ActiveSelf);
        Assert.True(pause.IsShown);
        Assert.Same(pause, world.Panels.Top);
    }

    [Fact]
    public void AWorldObjectBelowAModalPanelGetsNoPress()
    {
        using var world = new World(1);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.67f;
        // Neither the tile nor the camera is moved from its starting place, which puts the 2 x 2
        // hit shape under the screen centre.
        var target = new GameObject("Tile");
        target.AddComponent<BoxHitShape>().Size = new Vector2(2, 2);
        var recorder = target.AddComponent<PointerRecorder>();
        // A modal panel without a backdrop: nothing covers the tile, yet it must not be reached.
        var panel = UiKit.Panel<Panel>(UiScene.Canvas().Transform, "Modal", Plain).Backdrop(Color.White.WithAlpha(0f)).Build();
        // With the backdrop out of the hit test, only the panel stack can keep the press from the
        // tile.
        panel.Backdrop!.RaycastTarget = false;
        panel.Show();
        Frames(world);

        UiScene.Click(world, UiScene.ScreenCentre);

        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void OnlyTheTopModalPanelsButtonsAnswer()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var log = new List<string>();
        var first = Build(canvas.Transform, "First", onOk: () => log.Add("first"));
        var second = UiKit.Panel<Panel>(canvas.Transform, "Second", Plain)
            .Width(300).Backdrop(Color.White.WithAlpha(0f))
            .Title("small")
            .Build();
        // The upper panel's backdrop is invisible and ignores the pointer, so if the click fails
        // to reach the lower button, the cause is the modal rule and not something covering it.
        second.Backdrop!.RaycastTarget = false;
        first.Show();
        second.Show();
        Frames(world);
        var ok = first.GameObject.Transform.FindDeep("FirstOk")!.GameObject.GetComponent<RectTransform>()!;
        var at = ok.Transform.Position;

        UiScene.Click(world, UiScene.Screen(at.X, at.Y));
        Assert.Empty(log);

        // Switching the object off takes the panel off the stack without a call to Hide, and the
        // same click then reaches the lower panel.
        second.GameObject.SetActive(false);
        Frames(world);
        UiScene.Click(world, UiScene.Screen(at.X, at.Y));
        Assert.Equal(["first"], log);
    }

    [Fact]
    public void AClosingPanelsButtonsGetNoClick()
    {
        using var world = new World(1);
        var clicks = 0;
        var panel = Build(UiScene.Canvas().Transform, "Pop", Slow, onOk: () => clicks++);
        panel.Show();
        // 40 frames are about 0.67 s, so the 0.5 s fade is over and the panel is fully open before
        // it is told to close.
        Frames(world, 40);
        var at = panel.GameObject.Transform.FindDeep("PopOk")!.Position;

        panel.Hide();
        // One frame into a fade of 30, the panel is still there to be clicked, but it must already
        // refuse input.
        Frames(world);
        UiScene.Click(world, UiScene.Screen(at.X, at.Y));

        Assert.Equal(0, clicks);
        Assert.True(panel.IsClosing);
    }

    [Fact]
    public void AClockStoppingPanelStopsTheGameUntilTheLastOneCloses()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var result = Build(canvas.Transform, "Result", stopsClock: true);
        var pause = Build(canvas.Transform, "Pause", stopsClock: true);
        var tip = Build(canvas.Transform, "Tip");

        result.Show();
        Assert.Equal(0f, world.Clock.TimeScale);
        pause.Show();
        tip.Show();
        // This panel never stopped the clock, so closing it must not start the clock again.
        tip.Hide();
        pause.Hide();
        // One clock-stopping panel has closed, but the result panel still holds the clock. Time
        // resumes only when no open panel stops it.
        Assert.Equal(0f, world.Clock.TimeScale);

        result.Hide();
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void TransitionsPlayOnTheUnscaledClockWhileTheGameIsStopped()
    {
        using var world = new World(1);
        var panel = Build(UiScene.Canvas().Transform, "Pause", Slow, stopsClock: true);
        var hidden = 0;
        panel.Hidden += () => hidden++;

        panel.Show();
        Frames(world, 15);
        // 15 frames are 0.25 s, half of the fade, which is an alpha of 0.3 if it runs evenly. The
        // wide range leaves room for easing while still ruling out both ends, and any movement at
        // all shows that the fade ignores the stopped clock.
        Assert.InRange(panel.Backdrop!.Color.A, 0.1f, 0.5f);
        Assert.True(panel.IsAnimating);
        Frames(world, 20);
        // 35 frames in total are about 0.58 s, past the end of the fade.
        Assert.Equal(0.6f, panel.Backdrop.Color.A, 3);

        panel.Hide();
        // The game runs again as soon as Hide is called, not when the fade ends, which is why the
        // panel is still active further down.
        Assert.Equal(1f, world.Clock.TimeScale);
        Frames(world, 15);
        Assert.True(panel.GameObject.ActiveSelf);
        Frames(world, 20);

        Assert.False(panel.GameObject.ActiveSelf);
        // The handler count also guards against Hidden being raised twice, once by Hide and once
        // by the end of the fade.
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void ShowDuringTheHideTransitionKeepsThePanelOpen()
    {
        using var world = new World(1);
        var panel = Build(UiScene.Canvas().Transform, "Pop", Slow, stopsClock: true);
        var hooks = new List<string>();
        panel.Shown += () => hooks.Add("shown");
        panel.Hidden += () => hooks.Add("hidden");
        panel.Show();
        Frames(world, 40);

        panel.Hide();
        // 10 frames are about 0.17 s, well inside the 0.5 s fade, so the second Show meets a panel
        // that is still closing.
        Frames(world, 10);
        panel.Show();
        // A full second outlasts either fade, so a hide transition left running would have
        // switched the panel off by now.
        Frames(world, 60);

        Assert.True(panel.IsShown);
        Assert.Same(panel, world.Panels.Top);
        Assert.Equal(0f, world.Clock.TimeScale);
        // The interrupted close leaves no trace in the events: Hidden is not raised, and Shown is
        // not raised a second time.
        Assert.Equal(["shown"], hooks);
    }

    [Fact]
    public void SwitchingThePanelsObjectOffHidesItAtOnce()
    {
        using var world = new World(1);
        var panel = Build(UiScene.Canvas().Transform, "Pop", Slow, stopsClock: true);
        // Activating the object directly registers the panel just as Show does, even before a
        // frame has run.
        panel.GameObject.SetActive(true);
        Assert.Same(panel, world.Panels.Top);

        panel.GameObject.SetActive(false);

        // No frame is ticked here, so the panel must leave the stack and release the clock
        // immediately, despite the fade that Slow sets for hiding.
        Assert.Null(world.Panels.Top);
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void AShownPanelDrawsAboveItsSiblings()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var first = Build(canvas.Transform, "First");
        var second = Build(canvas.Transform, "Second");
        second.Show();
        first.Show();

        // Later siblings draw over earlier ones, so the shown panel must have the last index. The
        // first panel was built before the second, so only showing it can have put it there.
        Assert.Equal(canvas.Transform.ChildCount - 1, first.Transform.SiblingIndex);
        Assert.Same(first, world.Panels.Top);
    }

    [Fact]
    public void SwitchingOnTheParentOfTwoShownPanelsShowsBoth()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var first = Build(canvas.Transform, "First");
        var second = Build(canvas.Transform, "Second");
        first.Show();
        second.Show();
        canvas.GameObject.SetActive(false);
        // Both panels leave the stack through their parent, without Hide being called on either.
        Assert.Empty(world.Panels.Open);

        canvas.GameObject.SetActive(true);

        // Only the count is checked, so the order in which the two return is left open.
        Assert.Equal(2, world.Panels.Open.Count);
        Assert.True(first.IsShown && second.IsShown);
    }

    [Fact]
    public void BuildingAPanelShowsNothingAndStopsNoClock()
    {
        using var world = new World(1);
        // The panel is set to stop the clock so that the time scale below would betray one that
        // went live while being built.
        var panel = Build(UiScene.Canvas().Transform, "Pause", stopsClock: true);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Empty(world.Panels.Open);
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void TheBuilderStacksItemsDownTheCardAndPutsButtonsInOneRow()
    {
        using var world = new World(1);
        // These are chosen as round numbers so that the positions checked below can be worked out
        // by hand.
        var style = new UiStyle { Padding = 40, Spacing = 20, TitleSize = 50, TextSize = 30, ButtonSize = new Vector2(200, 90), CardWidth = 560 };
        var panel = UiKit.Panel<Panel>(UiScene.Canvas().Transform, "Result", style)
            .Title("Game over", out var title)
            .Text("TextScore", "Score\n120", out var score)
            .Button("BtnRestart", "Again", ButtonKind.Main, _ => { })
            .Button("BtnHome", "Home", ButtonKind.Secondary, _ => { })
            .CloseButton()
            .Build();
        panel.Show();
        Frames(world);

        var card = panel.Card!;
        var restart = panel.Transform.FindDeep("BtnRestart")!.GameObject.GetComponent<RectTransform>()!;
        var home = panel.Transform.FindDeep("BtnHome")!.GameObject.GetComponent<RectTransform>()!;
        // 40 + 70 (title) + 20 + 84 (two lines) + 20 + 90 (buttons) + 40
        Assert.Equal(364f, card.Size.Y, 2);
        // Positions are measured from the card's centre: the top edge at 182, less 40 of padding
        // and half the title's 70, gives 107.
        Assert.Equal(card.Size.Y / 2 - 40 - 35, title.RectTransform.AnchoredPosition.Y, 2);
        Assert.True(title.RectTransform.AnchoredPosition.Y > score.RectTransform.AnchoredPosition.Y);
        Assert.Equal(restart.AnchoredPosition.Y, home.AnchoredPosition.Y);
        // From the bottom edge, -182 + 40 of padding + half the button's 90 gives -97.
        Assert.Equal(-card.Size.Y / 2 + 40 + 45, restart.AnchoredPosition.Y, 2);
        // Centres lie one button width plus one gap apart: 200 + 20.
        Assert.Equal(220f, home.AnchoredPosition.X - restart.AnchoredPosition.X, 2);
        Assert.NotNull(panel.Transform.FindDeep("BtnClose"));
    }

    [Fact]
    public void TheCloseButtonHidesItsPanel()
    {
        using var world = new World(1);
        var panel = UiKit.Panel<Panel>(UiScene.Canvas().Transform, "Des", Plain).Title("About").CloseButton().Build();
        panel.Show();
        Frames(world);
        var at = panel.Transform.FindDeep("BtnClose")!.Position;

        UiScene.Click(world, UiScene.Screen(at.X, at.Y));

        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void AButtonLightsUpUnderTheMouseAndShrinksWhilePressed()
    {
        using var world = new World(1);
        var style = new UiStyle { HighlightTint = new Color(0.9f, 0.9f, 1f), PressedTint = new Color(0.5f, 0.5f, 0.5f) };
        var button = UiKit.Button(UiScene.Canvas().Transform, "Btn", "Go", Vector2.Zero, new Vector2(200, 100), new ButtonLook(null, Color.White), style);
        // The scale is applied to this inner face, so the checks read its size and not that of the
        // button's own object.
        var face = button.ScaleTarget!;
        var picture = (Image)button.TargetGraphic!;

        // A point 300 above the centre is clear of the button, which reaches only 50 up, so the
        // untouched state is seen first.
        world.Pointer.Move(UiScene.Screen(0, 300));
        Frames(world);
        Assert.Equal(button.NormalColor, picture.StateTint);

        world.Pointer.Move(UiScene.ScreenCentre);
        Frames(world);
        Assert.True(button.IsHovered);
        Assert.Equal(style.HighlightTint, picture.StateTint);
        Assert.Equal(button.HoverScale, face.LocalScale.X);

        // Pressed without a release, because the pressed look lasts only while the button is held.
        world.Pointer.Press(UiScene.ScreenCentre);
        Frames(world);
        Assert.Equal(style.PressedTint, picture.StateTint);
        Assert.Equal(button.PressedScale, face.LocalScale.X);
    }

    [Fact]
    public void AStylesButtonHookRunsOnceOnEveryButtonBuiltWithItThePanelBuildersToo()
    {
        using var world = new World(1);
        var built = new List<string>();
        var style = new UiStyle { ButtonBuilt = b => built.Add(b.Name) };
        var canvas = UiScene.Canvas().Transform;

        UiKit.Panel<Panel>(canvas, "Result", style)
            .Button("BtnRestart", "Again", ButtonKind.Main, _ => { })
            .CloseButton()
            .Build();
        UiKit.Button(canvas, "BtnLoose", "Go", Vector2.Zero, new Vector2(200, 100), style.LookOf(ButtonKind.Main), style);
        // Built with another style, so its absence from the list shows that the hook belongs to
        // the style and is not shared by all buttons.
        UiKit.Button(canvas, "BtnPlain", "Go", Vector2.Zero, new Vector2(200, 100), Plain.LookOf(ButtonKind.Main), Plain);

        // Comparing the whole list checks the order of building too, and would catch a button
        // reported twice.
        Assert.Equal(["BtnRestart", "BtnClose", "BtnLoose"], built);
    }

    [Fact]
    public void AButtonsFaceAndLabelAreTheOnesItShows()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas().Transform;
        var labelled = UiKit.Button(canvas, "BtnGo", "Go", Vector2.Zero, new Vector2(200, 100), Plain.LookOf(ButtonKind.Main), Plain);
        // An empty text yields a button with no label object, so Label returns null while Face
        // still works.
        var bare = UiKit.Button(canvas, "BtnIcon", "", Vector2.Zero, new Vector2(100, 100), Plain.LookOf(ButtonKind.Main), Plain);
        // A Button component added by hand lacks the face that UiKit builds, and asking for it is
        // an error rather than a null result.
        var handMade = UiScene.Image(canvas, "BtnHandMade", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();

        Assert.Same(labelled.TargetGraphic, labelled.Face());
        Assert.Same(labelled.ScaleTarget, labelled.Face().Transform);
        Assert.Equal("Go", labelled.Label()!.Content);
        Assert.NotNull(bare.Face());
        Assert.Null(bare.Label());
        Assert.Throws<InvalidOperationException>(() => handMade.Face());
    }
}
