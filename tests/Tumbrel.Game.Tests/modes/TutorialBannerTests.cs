/*
 * Starts the tutorial at several window sizes and densities while the ad banner shows, then casts
 * a UI ray at points 3 pixels apart. Each point inside Skip or Next must hit that button, so a
 * banner or overlay covering even a part of it fails.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Modes;

/// <summary>The tutorial's skip and next stay clear of the ad banner at every window size the game accepts.</summary>
public sealed class TutorialBannerTests
{
    [Theory]
    [InlineData(450, 800, 73.6f)]
    [InlineData(540, 1100, 101f)]
    [InlineData(300, 534, 49f)]
    [InlineData(1080, 1920, 177f)]
    [InlineData(750, 1334, 480f)]
    [InlineData(1440, 2560, 307f)]
    public void EveryPointOfSkipAndNextIsTheirsAndNotTheBanners(int width, int height, float dpi)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 2 });
        game.World.Screen.Size = new Vector2(width, height);
        game.World.Screen.SafeArea = new SafeArea(0, 0, width, height);
        game.World.Screen.Dpi = dpi;
        // The size is changed after the boot, so layout and banner get time to follow it.
        game.Step(1.5);
        // Without a banner on the screen the rest would pass and prove nothing.
        Assert.True(QBAdsMediation.ShareInstance!.IsShowingBanner());
        game.Click("BtnEndless");
        game.Step(1);

        foreach (var name in new[] { "BtnSkip", "BtnNext" })
        {
            var button = game.World.FindAll<Button>().Single(b => b.Name == name && b.IsActiveAndEnabled);
            var rect = button.GameObject.GetComponent<RectTransform>()!;
            var inside = 0;
            for (var x = 0; x < width; x += 3)
            {
                for (var y = 0; y < height; y += 3)
                {
                    var at = new Vector2(x, y);
                    if (!rect.ContainsScreenPoint(at))
                    {
                        continue;
                    }
                    inside++;
                    var hit = game.World.Pointer.RaycastUi(at);
                    Assert.True(hit is not null && IsWithin(hit.GameObject, button.GameObject), $"{name} at {at} in {width}x{height}: the press goes to {hit?.Name}");
                }
            }
            // A button outside the window has no points to test and would pass unnoticed.
            Assert.True(inside > 0, name + " is not on the screen");
        }
    }

    /// <summary>
    /// The ray may hit a child, such as the button's label, so the parents are climbed until the
    /// button or the root is reached.
    /// </summary>
    private static bool IsWithin(GameObject hit, GameObject button)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == button)
            {
                return true;
            }
        }
        return false;
    }
}
