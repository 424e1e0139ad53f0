/*
 * Checks a button's clicks, tints and listeners, mostly by sending pointer input through the
 * world. Each test creates its world before any canvas or object and disposes it at the end.
 * `MakeButton` puts a button on an image, and the tests count clicks through listeners and read
 * the tint from that image.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// Returns the image as well because the button's state colour is read from its `StateTint`. At
    /// 100 by 60 it reaches 50 to each side of its centre and 30 up and down.
    /// </summary>
    private static (Button Button, Image Image) MakeButton(Transform parent, Vector2 position)
    {
        var image = UiScene.Image(parent, "btn", position, new Vector2(100, 60));
        return (image.GameObject.AddComponent<Button>(), image);
    }

    [Fact]
    public void ClickRunsWhenReleasedOverTheButton()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var (button, _) = MakeButton(canvas.Transform, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The release point differs from the press point but is still inside the half size of 50
        // by 30, so it counts as a click.
        UiScene.Click(world, UiScene.ScreenCentre, UiScene.Screen(45, 25));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseAwayFromTheButtonIsNoClick()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var (button, _) = MakeButton(canvas.Transform, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // 200 units from the centre is far beyond the button's half height of 30.
        UiScene.Click(world, UiScene.ScreenCentre, UiScene.Screen(0, 200));

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Each case turns off just one of the two flags, which shows that either one alone is enough
    /// to disable the button.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NonInteractableButtonIgnoresClicks(bool interactable, bool groupInteractable)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var (button, image) = MakeButton(canvas.Transform, Vector2.Zero);
        button.Interactable = interactable;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        UiScene.Click(world, UiScene.ScreenCentre);

        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);
    }

    [Fact]
    public void HeldButtonShowsThePressedTint()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var (button, image) = MakeButton(canvas.Transform, Vector2.Zero);

        world.Pointer.Press(UiScene.ScreenCentre);
        world.Tick(1 / 60.0);
        Assert.Equal(button.PressedColor, image.StateTint);

        world.Pointer.Release(UiScene.ScreenCentre);
        world.Tick(1 / 60.0);
        // The pointer is still over the button here, and this button was given no highlight
        // colour.
        Assert.Equal(button.NormalColor, image.StateTint);
    }

    [Fact]
    public void RemovedListenerNoLongerRuns()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var (button, _) = MakeButton(canvas.Transform, Vector2.Zero);
        var log = new List<string>();
        // Kept in a variable because removal needs the same delegate; the same lambda written out
        // again would not be equal to it.
        Action a = () => log.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => log.Add("b"));

        button.OnClick.RemoveListener(a);
        button.OnClick.Invoke();
        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();

        Assert.Equal(["b"], log);
    }

    [Fact]
    public void ClonedButtonHasItsOwnListeners()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var (template, _) = MakeButton(canvas.Transform, Vector2.Zero);
        var clicks = 0;
        template.OnClick.AddListener(() => clicks++);

        var copy = GameObject.Instantiate(template, canvas.Transform);
        copy.OnClick.AddListener(() => clicks += 10);
        template.OnClick.Invoke();

        // The copy takes over the template's listener and adds its own, which makes two. Its own
        // list is separate, so invoking the template adds 1 and not 11.
        Assert.Equal(1, clicks);
        Assert.Equal(2, copy.OnClick.ListenerCount);
    }
}
