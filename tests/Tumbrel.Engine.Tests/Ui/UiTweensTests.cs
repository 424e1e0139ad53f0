/*
 * Runs the tween extensions for anchored position, colour, fill, group alpha and scrolling against
 * a real `World`, and checks the values they end on. Tweens advance only through `World.Tick`, so
 * `Step` stands for elapsed time: 60 frames make one second. Tests step past the nominal duration
 * before they compare end values.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class UiTweensTests
{
    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(1 / 60.0);
        }
    }

    [Fact]
    public void AnchorFadeAndFillReachTheirEndValues()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var image = UiScene.Image(canvas.Transform, "bar", Vector2.Zero, new Vector2(100, 20));
        image.Color = new Color(0.2f, 0.4f, 0.6f);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();

        image.RectTransform.AnchorTo(new Vector2(50, -30), 0.5f);
        image.FadeTo(0.25f, 0.5f);
        image.FillTo(0.3f, 0.5f);
        group.FadeTo(0f, 0.5f);
        // Half a second is 30 frames; ten more leave room for the tweens to finish.
        Step(world, 40);

        Assert.Equal(new Vector2(50, -30), image.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(50, -30, 0), image.Transform.LocalPosition);
        // The fade changes alpha alone, and the group's own fade to 0 leaves the image's colour
        // untouched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(0.3f, image.FillAmount, 4);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void SpriteColourTweenIsHalfwayMidwayWhenLinear()
    {
        using var world = new World(1);
        var sr = new GameObject("tile").AddComponent<SpriteRenderer>();
        sr.Color = Color.Black;

        // Thirty of 60 frames are half the duration, where a linear ease gives 0.5. One decimal of
        // precision absorbs a frame of 1/60 either way.
        sr.ColorTo(Color.White, 1f).SetEase(Ease.Linear);
        Step(world, 30);

        Assert.Equal(0.5f, sr.Color.R, 1);
        Step(world, 40);
        Assert.Equal(Color.White, sr.Color);
    }

    [Fact]
    public void ScrollToMovesTheListToItsBottom()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var view = UiScene.Image(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 400)).GameObject.AddComponent<ScrollView>();
        var content = UiKit.Rect(view.Transform, "content", Vector2.Zero, new Vector2(0, 1000));
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        // The view and content need a layout before the tween starts, as the scroll range of 1000
        // - 400 = 600 comes from their sizes.
        world.Tick(1 / 60.0);

        view.ScrollTo(0f, 0.3f);
        Step(world, 30);

        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TweensOfADestroyedControlEndQuietly()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var image = UiScene.Image(canvas.Transform, "icon", Vector2.Zero, new Vector2(10, 10));
        image.FadeTo(0f, 1f);
        Step(world, 5);

        GameObject.Destroy(image.GameObject);
        // Only 10 of the fade's 60 frames have passed, so a count of 0 means the destruction ended
        // the tween, not its duration.
        Step(world, 5);

        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
