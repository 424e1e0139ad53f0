using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The screens' calls to the ad layer, answered by the house ads as a player sees them.</summary>
public sealed class ScreenAdsTests
{
    private static QBAdsMediation Ads => QBAdsMediation.ShareInstance!;

    private static AdsSceneData Settings => MainScene.Data.ads;

    /// <summary>The quiet time after start-up is over (as after three minutes of play), with an interstitial loaded.</summary>
    private static void InterstitialDue(ScreenGame s)
    {
        s.StepUntil(() => Ads.ListInterstitial.Single().IsInterstitialReady(), 5);
        Ads.InterstitialInterval = 0;
        Ads.CountDownIntervalInterstitial();
        Assert.True(Ads.IsInterstitialReady());
    }

    [Fact]
    public void TheBannerAskedForAfterStartAppearsUnderTheStartScreensBottomRow()
    {
        using var s = new ScreenGame();

        s.StepUntil(() => s.Shown("HouseAdBanner"), Settings.LoadSeconds + 1.5);

        Assert.True(s.Shown(s.Ui.UStartPanel));
        var banner = s.Game.World.Find("HouseAdBanner")!.GetComponent<RectTransform>()!;
        var row = s.Ui.UStartPanel!.BottomRoot!;
        // The start screen's bottom row stands on the banner's top edge.
        Assert.True(row.AnchoredPosition.Y >= banner.Size.Y - 0.5f);
    }

    [Fact]
    public void AWatchedContinueVideoRemovesTheThreeBottomRowsAndTheGameGoesOn()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(2);
        var column = s.StackToTop();
        s.StepUntil(() => s.Shown(s.Ui.UAdsPanel));
        var bottom = Enumerable.Range(s.Gm.Row - 3, 3).SelectMany(r => Enumerable.Range(0, s.Gm.Col).Select(c => s.At(r, c))).OfType<Grid>().ToList();
        var above = Enumerable.Range(0, s.Gm.Row - 3).Select(r => s.At(r, column)).OfType<Grid>().ToList();
        Assert.NotEmpty(bottom);
        s.Game.Step(0.7);

        s.Game.Click("BtnAds");
        s.Game.Step(0.2);
        Assert.IsType<HouseAdPanel>(s.Game.World.Panels.Top);
        s.Game.Step(Settings.RewardedSeconds);
        s.Game.Step(1.5);

        Assert.False(s.Shown("HouseAdRewarded"));
        Assert.False(s.Shown(s.Ui.UAdsPanel));
        Assert.All(bottom, t => Assert.False(t.IsAlive()));
        Assert.All(above, t => Assert.True(t.IsAlive()));
        Assert.True(s.Spawner.Enabled);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Shown(s.Ui.UGameEnd));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestartFromAResultShowsAnInterstitialWhenOneIsDueAndTheNextGameWaitsUnderIt(bool level)
    {
        using var s = new ScreenGame();
        if (level)
        {
            s.Game.Click("BtnLevel");
        }
        else
        {
            s.StartEndless();
        }
        InterstitialDue(s);
        s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
        // Back declines the continue offer.
        s.Game.Step(0.7);
        s.Game.Key(Key.Escape);
        s.StepUntil(() => s.Shown(level ? s.Ui.UGameOver : s.Ui.UGameEnd), 2);
        s.Game.Step(1);
        if (level)
        {
            s.Game.Click("BtnRestart");
            s.Game.Step(0.5);
        }
        else
        {
            s.PlayOn();
        }

        Assert.True(s.Shown("HouseAdInterstitial"));
        Assert.Equal(0f, s.TimeScale);
        var gameTime = s.Game.World.Clock.Time;
        s.Game.Step(Settings.InterstitialCloseAfter);
        Assert.Equal(gameTime, s.Game.World.Clock.Time);
        s.Game.Click(HouseAdBuilder.CloseButtonName);
        s.StepUntil(() => s.TimeScale == 1f && s.Spawner.Enabled, 5);
        Assert.False(s.Shown(level ? s.Ui.UGameOver : s.Ui.UGameEnd));
        Assert.Equal(16, s.Tiles);
        Assert.False(Ads.IsInterstitialReady());
    }

    [Fact]
    public void ClosingTheMilestoneWithAnInterstitialDueShowsItOverThePauseScreenWhichStaysAfterIt()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        InterstitialDue(s);
        s.Merge(14);
        s.StepUntil(() => s.Shown(s.Ui.UPanel15), 3);
        s.Game.Step(0.5);

        s.Game.Click("BtnContinue");
        s.Game.Step(0.3);

        Assert.True(s.Shown("HouseAdInterstitial"));
        Assert.True(s.Shown(s.Ui.UPausePanel));
        // The ad keeps back and the pointer, though the pause screen opened after it.
        Assert.IsType<HouseAdPanel>(s.Game.World.Panels.Top);
        s.Game.Step(Settings.InterstitialCloseAfter);
        s.Game.Click(HouseAdBuilder.CloseButtonName);
        s.Game.Step(0.5);

        Assert.False(s.Shown("HouseAdInterstitial"));
        Assert.True(s.Shown(s.Ui.UPausePanel));
        Assert.Equal(0f, s.TimeScale);
        s.Game.Click("BtnResume");
        s.Game.Step(0.5);
        Assert.Equal(1f, s.TimeScale);
    }
}
