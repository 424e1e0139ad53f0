/*
 * Checks how the field and the overlay adapt to screens taller or wider than 750 by 1334, the size
 * at which the field keeps scale 1. Each test sets the screen size of a fresh world before the
 * component under test comes alive, because the results are read without a tick.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.framework;

public sealed class OGUIRootTests
{
    /// <summary>
    /// At 1080 by 2340 a camera of half height 6.67 sees 13.34 * 1080 / 2340 = 6.157 units across.
    /// Fitting a field 7.5 units wide takes 6.157 / 7.5 = 0.8209. The wider 1536 by 2048 screen has
    /// room to spare, so the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, ResolutionPolicy.FIXED_WIDTH, 0.8209f)]
    [InlineData(1536, 2048, ResolutionPolicy.FIXED_HEIGHT, 1f)]
    [InlineData(750, 1334, ResolutionPolicy.FIXED_WIDTH, 1f)]
    public void PolicyFollowsTheScreenShape(int width, int height, ResolutionPolicy expected, float scale)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(width, height);
        new GameObject("camera").AddComponent<Camera>().OrthographicSize = 6.67f;

        var root = new GameObject("field").AddComponent<OGUIRoot>();

        Assert.Equal(expected, root._ResolutionPolicy);
        Assert.Equal(scale, root.Transform.LocalScale.X, 3);
        Assert.Equal(scale, root.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void OverlayMatchesWidthOnTallScreensAndHeightOnWideOnes(int width, int height, float match)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(width, height);
        var canvas = new GameObject("canvas");
        // Kept inactive while it is put together, so that UIResolution wakes only once the canvas
        // and scaler are in place. The match starts at 0.5, which neither case expects, so a
        // component that did nothing would fail.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<UIResolution>();

        canvas.SetActive(true);

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }
}
