using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>In a window of the design's shape, reporting the density of its size, the banner grows with the window.</summary>
public sealed class BannerScaleTests
{
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    public void TheBannerTakesAboutTheSameShareOfTheScreenAtAnySizeAndTheBottomRowStandsOnIt(int width, int height)
    {
        var (share, _) = BannerIn(450, 800);
        var (shareHere, rowAboveBanner) = BannerIn(width, height);

        Assert.InRange(shareHere / share, 0.75f, 1.25f);
        Assert.True(rowAboveBanner, $"the start screen's bottom row reaches into the banner at {width}x{height}");
    }

    /// <summary>The banner's height as a share of the screen's, and whether the start screen's bottom row clears it.</summary>
    private static (float Share, bool RowAboveBanner) BannerIn(int width, int height)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3 });
        game.World.Screen.Size = new Vector2(width, height);
        game.World.Screen.SafeArea = new SafeArea(0, 0, width, height);
        game.World.Screen.Dpi = ScreenInfo.DesignDensity(height);
        game.Step(MainScene.Data.ads.LoadSeconds + 1.5);
        var banner = game.World.Find("HouseAdBanner")!;
        Assert.True(banner.ActiveInHierarchy);

        var rect = banner.GetComponent<RectTransform>()!;
        var pixels = rect.Size.Y * Canvas.RootOf(banner)!.ScaleFactor;
        var row = UIManager.ShareInstance!.UStartPanel!.BottomRoot!;
        return (pixels / height, row.AnchoredPosition.Y >= rect.Size.Y - 0.5f);
    }
}
