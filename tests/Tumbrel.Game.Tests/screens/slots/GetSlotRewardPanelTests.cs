/*
 * Tests the buttons of the prize screen: take, one more, spin again and back, with the video
 * offers that come and go. ShowPrize opens the screen without the machine and waits until it can
 * be used; after a button press UntilTaken steps until flag_BoxAnimation falls, and the cards on
 * the field are then counted. Tests of the video offers call VideoReady first, so that a hidden
 * offer can't be put down to a missing video.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.progression;

public sealed class GetSlotRewardPanelTests
{
    private static void ShowPrize(BoxGame b, SlotItemConfigure prize, int count)
    {
        b.Gm.flag_BoxAnimation = true;
        UIManager.ShareInstance!.ShowGetSlotRewardPanel(prize, count);
        b.UntilPrizeCanBeTaken();
    }

    /// <summary>Four lone tiles of different values: room for three cards away from the top value.</summary>
    private static void FourSingles(BoxGame b)
    {
        for (var col = 0; col < 4; col++)
        {
            b.Place(5, col, col + 1);
        }
    }

    private static int Cards(BoxGame b, CardType card) => b.Tiles().Count(t => t.gridType == GridType.Card && t.WidgetCard.cardType == card);

    /// <summary>
    /// A falling flag means the prize has been applied and the field released. The 600 frames are
    /// ten seconds of game time, after which the assert fails.
    /// </summary>
    private static void UntilTaken(BoxGame b)
    {
        for (var i = 0; i < 600 && b.Gm.flag_BoxAnimation; i++)
        {
            b.Game.Step(1 / 60.0);
        }
        Assert.False(b.Gm.flag_BoxAnimation);
    }

    /// <summary>
    /// The prize is two cards: a watched video makes it three, and a skipped one still gives the
    /// two.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void OneMoreGivesAPieceMoreOnlyAfterTheVideoWasWatched(bool watched, int pieces)
    {
        using var b = new BoxGame();
        FourSingles(b);
        b.VideoReady();
        ShowPrize(b, BoxGame.Symbol(card: CardType.Universal), 2);
        Assert.True(b.Prize.AdsRoot!.ActiveSelf);
        Assert.True(b.Prize.DoubleRoot!.ActiveSelf);

        b.Game.Click("BtnDouble");
        if (watched)
        {
            b.WatchVideo();
        }
        else
        {
            b.Game.Step(0.1);
            b.Game.Click(HouseAdBuilder.SkipButtonName);
        }
        UntilTaken(b);

        Assert.Equal(pieces, Cards(b, CardType.Universal));
        // The label keeps the count the screen was opened with; the extra piece is not added to
        // it.
        Assert.Equal("×2", b.Prize.TextCount!.Content);
    }

    [Fact]
    public void AToolPrizeOffersNoOneMoreAndSpinAgainStandsAloneInTheMiddle()
    {
        using var b = new BoxGame();
        b.VideoReady();
        ShowPrize(b, BoxGame.Symbol(tool: ToolType.FreezonTime), 1);

        Assert.True(b.Prize.AdsRoot!.ActiveSelf);
        Assert.False(b.Prize.DoubleRoot!.ActiveSelf);
        Assert.Equal(0f, b.Game.World.Find("BtnReSpin")!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal("×1", b.Prize.TextCount!.Content);
    }

    [Fact]
    public void AfterAWatchedSpinAgainTheNextPrizeOffersNoVideoUntilAPrizeIsTaken()
    {
        using var b = new BoxGame();
        FourSingles(b);
        b.VideoReady();
        ShowPrize(b, BoxGame.Symbol(card: CardType.Elimination), 1);

        b.Game.Click("BtnReSpin");
        b.WatchVideo();
        // The machine opens again shortly after the video ends, and the flag stays set across the
        // change of screens.
        b.Game.Step(0.6);
        Assert.True(b.Box.IsShown);
        Assert.True(b.Gm.flag_BoxAnimation);
        b.UntilPrizeCanBeTaken();

        // A video is ready, so the offers are hidden because of the spin already won and not for
        // want of a video.
        Assert.True(QBAdsMediation.ShareInstance!.IsRewardVideoReady());
        Assert.False(b.Prize.AdsRoot!.ActiveSelf);
        Assert.Contains("DoubleBox", services.OutboxLine.Read(Path.Combine(b.Game.DataDir, "analytics", AnalyticsOutboxes.CloudFile)).Select(l => l.Name));

        // Taking a prize lifts the limit, which the next prize screen shows by offering videos
        // again.
        b.Game.Click("BtnGet");
        UntilTaken(b);
        ShowPrize(b, BoxGame.Symbol(card: CardType.Elimination), 1);
        Assert.True(b.Prize.AdsRoot.ActiveSelf);
    }

    [Fact]
    public void AFailedSpinAgainGivesThePresentPrize()
    {
        using var b = new BoxGame();
        FourSingles(b);
        b.VideoReady();
        ShowPrize(b, BoxGame.Symbol(card: CardType.Universal), 1);

        b.Game.Click("BtnReSpin");
        b.Game.Step(0.1);
        // Skipping closes the video without its reward, and the prize is then taken with no click
        // on BtnGet.
        b.Game.Click(HouseAdBuilder.SkipButtonName);
        UntilTaken(b);

        Assert.False(b.Box.IsShown);
        Assert.Equal(1, Cards(b, CardType.Universal));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void VideosAreNeverOfferedOnlineNorWithAdsOff(bool online, bool adsOff)
    {
        using var b = new BoxGame(noAds: adsOff);
        // Steps plainly instead of calling VideoReady, which fails the test when no video becomes
        // ready.
        b.Game.Step(3);
        b.Gm.flag_Connect = online;

        ShowPrize(b, BoxGame.Symbol(card: CardType.Universal), 2);

        Assert.False(b.Prize.AdsRoot!.ActiveSelf);
        // Click throws for a button that can't be pressed, so this proves the offer is out of
        // reach and not just out of sight.
        Assert.Throws<InvalidOperationException>(() => b.Game.Click("BtnDouble"));
        b.Game.Click("BtnGet");
        UntilTaken(b);
    }

    [Fact]
    public void AVideoButtonPressedWhileThePrizeClosesDoesNothingAndThePrizeIsAppliedOnce()
    {
        using var b = new BoxGame();
        FourSingles(b);
        b.VideoReady();
        ShowPrize(b, BoxGame.Symbol(card: CardType.Universal), 1);

        b.Game.Click("BtnGet");
        // Pressed with no step after BtnGet, while the closing screen still has its buttons.
        b.Game.Click("BtnDouble");
        UntilTaken(b);
        // Gives a late video or a second payout time to show up before the counts are checked.
        b.Game.Step(6);

        Assert.False(b.Game.World.Find("HouseAdRewarded") is { ActiveInHierarchy: true });
        Assert.Equal(1, Cards(b, CardType.Universal));
        Assert.Equal(1, b.Sounds().Count(s => s == "slotget"));
    }

    [Fact]
    public void BackTakesThePrize()
    {
        using var b = new BoxGame();
        FourSingles(b);
        ShowPrize(b, BoxGame.Symbol(card: CardType.Universal), 1);

        b.Game.Key(Key.Escape);
        UntilTaken(b);

        Assert.Equal(1, Cards(b, CardType.Universal));
        // The same key press must not also reach the game below and open the pause screen.
        Assert.False(b.Game.World.FindAll<PausePanel>().Single().IsShown);
    }
}
