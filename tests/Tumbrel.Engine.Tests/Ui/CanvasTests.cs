/*
 * Checks how a CanvasScaler turns the screen size into a canvas scale, and how the canvas uses
 * that scale for its size and for converting points. Each test sizes the world's screen, adds a
 * scaler to a canvas and ticks the world once before reading results.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class CanvasTests
{
    /// <summary>
    /// The expected values rest on a 750 x 1334 reference. Match 0 uses the width (1080 / 750 =
    /// 1.44) and match 1 the height. At 0.5 the two ratios blend by logarithm: the square root of
    /// 2.048 x 1.5352 is about 1.773, where a plain average would give 1.792.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 0f, 1f)]
    [InlineData(1500, 2668, 1f, 2f)]
    [InlineData(1080, 2340, 0f, 1.44f)]
    [InlineData(1080, 2340, 1f, 2340f / 1334f)]
    [InlineData(1536, 2048, 1f, 2048f / 1334f)]
    [InlineData(1536, 2048, 0.5f, 1.7731f)]
    public void ScaleMatchesWidthHeightOrTheirLogBlend(float w, float h, float match, float expected)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(w, h);
        var canvas = UiScene.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        world.Tick(1 / 60.0);

        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Theory]
    [InlineData("screen")]
    [InlineData("reference")]
    [InlineData("match")]
    public void ScaleFollowsEachChangeOfTheScreenAndTheScalerAfterItWasRead(string change)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(1080, 2340);
        var canvas = UiScene.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        world.Tick(1 / 60.0);
        var before = canvas.ScaleFactor;

        switch (change)
        {
            case "screen": world.Screen.Size = new Vector2(1536, 2048); break;
            case "reference": scaler.ReferenceResolution = new Vector2(375, 667); break;
            default: scaler.MatchWidthOrHeight = 1f; break;
        }

        // No tick separates the change from this read, so a scale cached at the earlier read must
        // not be returned.
        Assert.NotEqual(before, canvas.ScaleFactor);
        Assert.Equal(CanvasScaler.ComputeScale(world.Screen.Size, scaler.ReferenceResolution, scaler.MatchWidthOrHeight), canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void MatchedSideOfTheCanvasIsExactlyTheDesignSide(float w, float h, float match)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(w, h);
        var canvas = UiScene.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        world.Tick(1 / 60.0);

        var size = canvas.Size;
        // Compared without tolerance: 1080 / 1.44 has to give 750 itself, not a value close to it.
        Assert.Equal(match == 0f ? 750f : 1334f, match == 0f ? size.X : size.Y);
    }

    [Fact]
    public void ScreenAndCanvasPointsConvertBothWays()
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(1500, 2668);
        var canvas = UiScene.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>();
        world.Tick(1 / 60.0);

        Assert.Equal(new Vector2(750, 1334), canvas.CanvasToScreen(Vector2.Zero));
        // The scale is 2 on both axes and the canvas origin is the screen centre, with y pointing
        // up: (0 - 750) / 2 = -375 and (2668 - 1334) / 2 = 667.
        Assert.Equal(new Vector2(-375, 667), canvas.ScreenToCanvas(new Vector2(0, 2668)));
        Assert.Equal(new Vector2(12, -34), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(12, -34))));
    }
}
