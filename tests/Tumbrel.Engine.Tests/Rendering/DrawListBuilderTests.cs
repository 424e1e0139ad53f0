/*
 * Checks the draw commands that DrawListBuilder makes from a World: their kind, order, source
 * rectangles, screen corners and colour. Each test creates the World, adds sprites or canvas items
 * to it, ticks once and only then builds the list. Canvas items are centred on the screen, which
 * is 750 × 1334 unless a test sets its size, so most expected numbers are offsets from (375, 667).
 * Screen y runs up while texture y runs down, so the bottom of an image has the highest source y.
 * The last test holds repeated builds of an unchanged scene to zero allocations.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Rendering;

public class DrawListBuilderTests
{
    /// <summary>
    /// Uses a new list on each call and returns a copy of its commands only. A test that needs fan
    /// vertices must keep the DrawList itself, since a fan command holds just a start and a count
    /// into it.
    /// </summary>
    private static DrawCommand[] Build(World world)
    {
        var list = new DrawList();
        DrawListBuilder.Build(world, list);
        return list.Commands.ToArray();
    }

    /// <summary>
    /// The upright box around the four corners. It hides any rotation, so tests of turned items
    /// also look at single corners.
    /// </summary>
    private static Rect Bounds(DrawCommand c) => Rect.Bounds(c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft);

    /// <summary>
    /// Texture and rectangle are both 200 × 100, so one texture pixel is one screen pixel and both
    /// crops can be compared directly. Centred, the image covers x 275..475 and y 617..717.
    /// </summary>
    private static Image FilledImage(FillMethod method, int origin, float amount)
    {
        var canvas = UiScene.Canvas();
        var image = UiScene.Image(canvas.Transform, "bar", Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite("bar", UiScene.Texture(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, origin 1 from the right or top. A vertical fill of
    /// 0.25 from the bottom keeps 25 px: y 617..642 on the screen, but y 75..100 in the texture,
    /// where y runs down. From the top it keeps 692..717 and source 0..25.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Rect, Rect> FillCases => new()
    {
        // method, origin, amount -> source rect (texture pixels, y down), screen bounds
        { FillMethod.Horizontal, 0, 0.5f, new Rect(0, 0, 100, 100), new Rect(275, 617, 100, 100) },
        { FillMethod.Horizontal, 1, 0.5f, new Rect(100, 0, 100, 100), new Rect(375, 617, 100, 100) },
        { FillMethod.Vertical, 0, 0.25f, new Rect(0, 75, 200, 25), new Rect(275, 617, 200, 25) },
        { FillMethod.Vertical, 1, 0.25f, new Rect(0, 0, 200, 25), new Rect(275, 692, 200, 25) },
        { FillMethod.Horizontal, 0, 1f, new Rect(0, 0, 200, 100), new Rect(275, 617, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void LinearFillCropsTheSourceAndTheQuadAlike(FillMethod method, int origin, float amount, Rect source, Rect screen)
    {
        using var world = new World(1);
        FilledImage(method, origin, amount);
        world.Tick(1 / 60.0);

        var quad = Assert.Single(Build(world));

        Assert.Equal(DrawKind.Quad, quad.Kind);
        Assert.Equal(source, quad.Source);
        Assert.Equal(screen, Bounds(quad));
    }

    [Fact]
    public void EmptyFillDrawsNothing()
    {
        using var world = new World(1);
        FilledImage(FillMethod.Horizontal, 0, 0f);
        world.Tick(1 / 60.0);

        // A fill of zero must give no command at all, not a quad of zero width.
        Assert.Empty(Build(world));
    }

    [Fact]
    public void HalfRadialFillFromTheBottomClockwiseIsTheLeftHalfAsAFan()
    {
        using var world = new World(1);
        FilledImage(FillMethod.Radial360, 0, 0.5f);
        world.Tick(1 / 60.0);
        // Kept here instead of calling Build, because the fan's points are read from the list's
        // vertices.
        var list = new DrawList();

        DrawListBuilder.Build(world, list);

        var fan = Assert.Single(list.Commands.ToArray());
        Assert.Equal(DrawKind.Fan, fan.Kind);
        var points = list.Vertices.Slice(fan.VertexStart, fan.VertexCount).ToArray().Select(v => v.Position).ToArray();
        // The fan starts with its centre, then follows the edge clockwise from the bottom middle
        // through the bottom left and top left corners to the top middle. The corners must be
        // points of their own, or the fan would cut across them.
        Vector2[] expected = [new(375, 667), new(375, 617), new(275, 617), new(275, 717), new(375, 717)];
        Assert.Equal(expected.Length, points.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 3);
            Assert.Equal(expected[i].Y, points[i].Y, 3);
        }
        // Vertex 2 is the bottom left corner, which is x 0 and y 100 in a texture whose y runs
        // down.
        Assert.Equal(new Vector2(0, 100), list.Vertices[fan.VertexStart + 2].TexturePixel);
    }

    /// <summary>
    /// The count is the filled columns times the filled rows. Four borders give 3 × 3 = 9, left and
    /// right alone 3 × 1 = 3, bottom alone 1 × 2 = 2, and no border leaves one piece.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 10, 9)]
    [InlineData(10, 0, 10, 0, 3)]
    [InlineData(0, 10, 0, 0, 2)]
    [InlineData(0, 0, 0, 0, 1)]
    public void SlicedImageDrawsOnePiecePerNonEmptyCell(float left, float bottom, float right, float top, int pieces)
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = UiScene.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 200));
        // The border vector is ordered left, bottom, right, top, the same as the test's
        // parameters.
        panel.Sprite = new Sprite("panel", UiScene.Texture(40, 40), border: new Vector4(left, bottom, right, top));
        panel.Type = ImageType.Sliced;
        world.Tick(1 / 60.0);

        var commands = Build(world);

        Assert.Equal(pieces, commands.Length);
        // A gap between pieces would make the summed area smaller than the panel's 60000 square
        // pixels, and an overlap would make it larger.
        var covered = commands.Sum(c => Bounds(c).Width * Bounds(c).Height);
        Assert.Equal(300f * 200f, covered, 1);
    }

    [Fact]
    public void SlicedCornersKeepTheirPixelSize()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = UiScene.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 200));
        // Bottom 6 and top 12 differ, so mixing up the two rows would show in the numbers below.
        panel.Sprite = new Sprite("panel", UiScene.Texture(40, 40), border: new Vector4(8, 6, 8, 12));
        panel.Type = ImageType.Sliced;
        world.Tick(1 / 60.0);

        var commands = Build(world);

        // Pieces run bottom row first, left to right; the last one is the top right corner.
        Assert.Equal(new Rect(0, 34, 8, 6), commands[0].Source);
        // The panel covers x 225..525 and y 567..767, so its bottom left corner piece starts at
        // (225, 567) and keeps its 8 × 6 px size.
        Assert.Equal(new Rect(225, 567, 8, 6), Bounds(commands[0]));
        Assert.Equal(new Rect(32, 0, 8, 12), commands[8].Source);
        // Measured back from the panel's top right corner: 525 - 8 = 517 and 767 - 12 = 755.
        Assert.Equal(new Rect(517, 755, 8, 12), Bounds(commands[8]));
    }

    [Fact]
    public void WorldSpritesSortByLayerAndOrderThenCanvasesBySortOrder()
    {
        using var world = new World(1);
        new GameObject("cam").AddComponent<Camera>().OrthographicSize = 6.67f;
        var texture = UiScene.Texture(10, 10);
        // The red value serves as a name tag, since it is what the test reads back from each
        // command.
        void SpriteAt(string name, int layer, int order, float red)
        {
            var sr = new GameObject(name) { Layer = layer }.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(name, texture);
            sr.SortingOrder = order;
            sr.Color = new Color(red, 0, 0);
        }
        SpriteAt("a", 1, 0, 0.1f);
        SpriteAt("b", 0, 5, 0.2f);
        SpriteAt("c", 0, 0, 0.3f);
        // The higher canvas is created first, so its later place in the list can come only from
        // its sort order.
        var high = UiScene.Canvas("high", sortOrder: 1);
        UiScene.Image(high.Transform, "h", Vector2.Zero, new Vector2(10, 10)).Color = new Color(0.4f, 0, 0);
        var low = UiScene.Canvas("low");
        UiScene.Image(low.Transform, "l", Vector2.Zero, new Vector2(10, 10)).Color = new Color(0.5f, 0, 0);
        world.Tick(1 / 60.0);

        var reds = Build(world).Select(c => c.Color.R).ToArray();

        // Back to front: c and b share layer 0 and go by order 0, then 5; a follows on layer 1
        // despite its order 0. Both canvases come after the world sprites, low before high.
        Assert.Equal([0.3f, 0.2f, 0.1f, 0.5f, 0.4f], reds);
    }

    [Fact]
    public void SpriteQuadFollowsTheCameraAndTheObjectsRotation()
    {
        using var world = new World(1);
        new GameObject("cam").AddComponent<Camera>().OrthographicSize = 6.67f;
        var sr = new GameObject("tile").AddComponent<SpriteRenderer>();
        // The 100 px sprite comes out 100 px wide on the screen, which is one world unit under
        // this camera.
        sr.Sprite = new Sprite("tile", UiScene.Texture(100, 100));
        sr.Transform.Position = new Vector3(1, 0, 0);
        sr.Transform.LocalEulerZ = 90;
        world.Tick(1 / 60.0);

        var quad = Assert.Single(Build(world));

        Assert.Equal(425f, Bounds(quad).XMin, 2);
        Assert.Equal(525f, Bounds(quad).XMax, 2);
        // One unit to the right puts the centre at (475, 667). The sprite's own bottom left corner
        // lies at (-50, -50) from there, and a quarter turn counterclockwise takes it to (50,
        // -50), which is (525, 617). Corner names thus follow the sprite, not the screen.
        Assert.Equal(525f, quad.BottomLeft.X, 2);
        Assert.Equal(617f, quad.BottomLeft.Y, 2);
        Assert.Equal(90f, quad.RotationDegrees, 2);
    }

    [Fact]
    public void InactiveAndTransparentItemsAreSkippedAndGroupsMultiplyAlpha()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var hidden = UiScene.Image(canvas.Transform, "hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        UiScene.Image(canvas.Transform, "clear", Vector2.Zero, new Vector2(10, 10)).Color = Color.Clear;
        // A plain rectangle without an image, so it adds no command of its own and only passes its
        // group's alpha down.
        var faded = UiKit.Rect(canvas.Transform, "faded", Vector2.Zero, new Vector2(10, 10));
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiScene.Image(faded.Transform, "half", Vector2.Zero, new Vector2(10, 10)).Color = Color.White.WithAlpha(0.5f);
        var gone = UiKit.Rect(canvas.Transform, "gone", Vector2.Zero, new Vector2(10, 10));
        // The image below this group keeps its own colour; the group's zero alone has to remove
        // it.
        gone.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiScene.Image(gone.Transform, "under gone", Vector2.Zero, new Vector2(10, 10));
        world.Tick(1 / 60.0);

        var quad = Assert.Single(Build(world));

        // The group's 0.5 times the image's own 0.5.
        Assert.Equal(0.25f, quad.Color.A, 4);
    }

    [Fact]
    public void OverrideSpriteIsDrawnInsteadOfTheSprite()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var image = UiScene.Image(canvas.Transform, "icon", Vector2.Zero, new Vector2(10, 10));
        image.Sprite = new Sprite("normal", UiScene.Texture(4, 4));
        var over = UiScene.Texture(8, 8);
        image.OverrideSprite = new Sprite("override", over);
        world.Tick(1 / 60.0);

        // Compares the texture instance, so the command must carry the override's texture and not
        // the one of the normal sprite.
        Assert.Same(over, Assert.Single(Build(world)).Texture);
    }

    [Fact]
    public void ScrollViewChildrenAreClippedToTheViewport()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var viewImage = UiScene.Image(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 400));
        var view = viewImage.GameObject.AddComponent<ScrollView>();
        // The content is 1000 px tall in a 400 px view, so a clip taken from the content instead
        // of the view would have the wrong height.
        view.Content = UiKit.Rect(view.Transform, "content", Vector2.Zero, new Vector2(300, 1000));
        UiScene.Image(view.Content.Transform, "item", Vector2.Zero, new Vector2(100, 100));
        world.Tick(1 / 60.0);

        var kinds = Build(world).Select(c => c.Kind).ToArray();
        var push = Build(world)[1];

        // The view's own image is drawn before the clip starts; only its children lie between push
        // and pop.
        Assert.Equal([DrawKind.Quad, DrawKind.PushScissor, DrawKind.Quad, DrawKind.PopScissor], kinds);
        // The view's rectangle around the centre: 375 - 150 = 225 and 667 - 200 = 467.
        Assert.Equal(new Rect(225, 467, 300, 400), push.Bounds);
        // The depth already counts this push, so the outermost clip has depth 1.
        Assert.Equal(1, push.ScissorDepth);
    }

    [Fact]
    public void ARectMaskClipsItsChildrenToItsRectangleAndTheirPartsOutsideGetNoPointer()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var window = UiKit.Rect(canvas.Transform, "window", Vector2.Zero, new Vector2(160, 160));
        // The window has no image, so here the list opens with the push and not with a background
        // quad.
        window.GameObject.AddComponent<RectMask>();
        // Centred 200 px above the window's centre, the strip spans y 587..1147, while the window
        // ends at y 747.
        var strip = UiScene.Image(window.Transform, "strip", new Vector2(0, 200), new Vector2(160, 560));
        world.Tick(1 / 60.0);

        var commands = Build(world);

        Assert.Equal([DrawKind.PushScissor, DrawKind.Quad, DrawKind.PopScissor], commands.Select(c => c.Kind).ToArray());
        Assert.Equal(new Rect(295, 587, 160, 160), commands[0].Bounds);
        var centre = new Vector2(375, 667);
        Assert.Same(strip, world.Pointer.RaycastUi(centre));
        Assert.Null(world.Pointer.RaycastUi(centre + new Vector2(0, -200)));
    }

    [Fact]
    public void TextRunIsInScreenPixels()
    {
        using var world = new World(1);
        // Twice 750 × 1334 in both directions, which makes the scaler enlarge the canvas by 2.
        world.Screen.Size = new Vector2(1500, 2668);
        var canvas = UiScene.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var label = UiKit.Rect(canvas.Transform, "label", Vector2.Zero, new Vector2(200, 50)).GameObject.AddComponent<Text>();
        label.Content = "Level 3";
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleLeft;
        world.Tick(1 / 60.0);

        var run = Assert.Single(Build(world));

        Assert.Equal(DrawKind.Text, run.Kind);
        Assert.Equal("Level 3", run.Text);
        Assert.Equal(60f, run.FontSize, 3);
        // The 200 × 50 label becomes 400 × 100 px around the new centre (750, 1334), just as font
        // size 30 became 60. The run is in final pixels, so whoever draws it must not scale it
        // again.
        Assert.Equal(new Rect(550, 1284, 400, 100), run.Bounds);
        Assert.Equal(TextAnchor.MiddleLeft, run.Alignment);
    }

    [Fact]
    public void ATurnedLabelsRunCarriesItsTurnedRectangle()
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(750, 1334);
        var canvas = UiScene.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var label = UiKit.Rect(canvas.Transform, "label", Vector2.Zero, new Vector2(200, 50)).GameObject.AddComponent<Text>();
        label.Content = "NEW BEST";
        // A quarter turn makes the 200 × 50 label 50 wide and 200 tall, covering x 350..400 and y
        // 567..767. Its bottom left corner, at (-100, -25) from the centre, moves to (25, -100),
        // which is (400, 567).
        label.Transform.LocalEulerZ = 90f;
        world.Tick(1 / 60.0);

        var run = Assert.Single(Build(world));

        // Its lines run up the screen from the bottom right corner of the upright bounds.
        AssertNear(new Vector2(400, 567), run.BottomLeft);
        AssertNear(new Vector2(400, 767), run.BottomRight);
        AssertNear(new Vector2(350, 767), run.TopRight);
        AssertNear(new Vector2(350, 567), run.TopLeft);
        Assert.Equal(new Rect(350, 567, 50, 200), run.Bounds);
    }

    /// <summary>
    /// Compares by distance with a hundredth of a pixel to spare, because turned corners carry
    /// rounding error.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void RebuildingASteadySceneAllocatesNothing()
    {
        using var world = new World(1);
        new GameObject("cam").AddComponent<Camera>();
        var texture = UiScene.Texture(32, 32);
        // Spreads the sprites over three layers out of creation order, so that each build has
        // sorting to do.
        for (var i = 0; i < 50; i++)
        {
            new GameObject($"s{i}") { Layer = i % 3 }.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", texture);
        }
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.BurstCount = 20;
        var canvas = UiScene.Canvas();
        var panel = UiScene.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 300));
        panel.Sprite = new Sprite("p", texture, border: new Vector4(4, 4, 4, 4));
        panel.Type = ImageType.Sliced;
        var ring = UiScene.Image(canvas.Transform, "ring", Vector2.Zero, new Vector2(100, 100));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        var view = UiScene.Image(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 400)).GameObject.AddComponent<ScrollView>();
        var label = UiKit.Rect(view.Transform, "label", Vector2.Zero, new Vector2(100, 40)).GameObject.AddComponent<Text>();
        label.Content = "steady";
        world.Tick(1 / 60.0);
        var list = new DrawList();
        // Two builds run before the measurement, so that buffers growing to the size of the scene
        // do so outside the measured span.
        DrawListBuilder.Build(world, list);
        DrawListBuilder.Build(world, list);

        // Counts bytes for this thread only, so tests running on other threads do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        DrawListBuilder.Build(world, list);
        // Taken before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a cheap pass on a nearly empty list. Fifty sprites, nine panel pieces,
        // the ring, the list image, two scissor commands and the label make 64, so the particles
        // have to be drawn too.
        Assert.True(list.Count > 70);
    }
}
