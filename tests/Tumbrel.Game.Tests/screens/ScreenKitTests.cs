/*
 * Checks two drawing helpers of ScreenKit on a bare World, without booting a game: the bar that
 * slides out of its trough, and the pop that scales an icon in. The bar is checked at once after
 * the call, the pop by ticking the world to the end of each of its three phases.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

public sealed class ScreenKitTests
{
    /// <summary>
    /// Ticks in sixtieths, so 0.25 seconds are 15 ticks. Rounding keeps a product slightly above a
    /// whole number from adding a tick.
    /// </summary>
    private static void Seconds(World world, double seconds)
    {
        for (var i = 0; i < Math.Round(seconds * 60); i++)
        {
            world.Tick(1 / 60.0);
        }
    }

    /// <summary>
    /// The fill is the share of the 440 wide bar still inside: at -110 it is 330 / 440 = 0.75, and
    /// past -440 it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-110f, 0.75f)]
    [InlineData(-440f, 0f)]
    [InlineData(-600f, 0f)]
    public void ASlidingBarShowsOnlyThePartStillOverItsTrough(float x, float fill)
    {
        using var world = new World(1);
        var trough = UiKit.Rect(new GameObject("HUD").Transform, "Trough", Vector2.Zero, new Vector2(440, 36));
        var bar = ScreenKit.SlidingBar(trough.Transform, "Bar", null, new Vector2(0, 12), new Vector2(440, 36));

        ScreenKit.SlideBar(bar, x);

        Assert.Equal(new Vector2(x, 12), bar.RectTransform.AnchoredPosition);
        Assert.Equal(fill, bar.FillAmount, 3);
        // Filled from its right end: the part that slid past the trough's left end is the part not drawn.
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 1), (bar.Type, bar.FillMethod, bar.FillOrigin));
    }

    [Fact]
    public void TheSoftPopGrowsToOnePointOneDipsToNinetyFiveHundredthsAndSettlesAtOne()
    {
        using var world = new World(1);
        var icon = new GameObject("Icon").Transform;
        icon.LocalScale = new Vector3(0f, 0f, 1f);

        world.Tweens.Sequence().AppendSoftPop(icon, 0.25f, 0.2f, 0.15f);

        Seconds(world, 0.25);
        Assert.Equal(1.1f, icon.LocalScale.X, 2);
        Seconds(world, 0.2);
        Assert.Equal(0.95f, icon.LocalScale.X, 2);
        Seconds(world, 0.15);
        Assert.Equal(Vector3.One, icon.LocalScale);
    }
}
