/*
 * Plays games up to the moments where the screens ask for a banner, an interstitial or a rewarded
 * video, and checks what the house ads show and how the game continues. InterstitialDue removes
 * the waiting conditions and LoseAndDecline brings an endless game to its result, so a test can
 * begin right at the decision it is about. Ad timings come from the scene's settings, so the waits
 * follow the configured durations. Several tests also check TimeScale, because an ad or pause
 * screen must hold the game and closing it must release it.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The screens' calls to the ad layer, answered by the house ads as a player sees them.</summary>
public sealed class ScreenAdsTests
{
    /// <summary>
    /// Looked up on each use, so a test does not hold on to the instance of an earlier game.
    /// </summary>
    private static QBAdsMediation Ads => QBAdsMediation.ShareInstance!;

    private static AdsSceneData Settings => MainScene.Data.ads;

    /// <summary>
    /// The quiet time after start-up is over (as after three minutes of play), with an interstitial loaded, for a
    /// player past their first games who has played long enough since the last one.
    /// </summary>
    private static void InterstitialDue(ScreenGame s)
    {
        s.StepUntil(() => Ads.ListInterstitial.Single().IsInterstitialReady(), 5);
        // The interval is set to zero before the countdown is started, so the quiet time is over
        // at once.
        Ads.InterstitialInterval = 0;
        Ads.CountDownIntervalInterstitial();
        s.Ui.GamesBeforeInterstitials = 0;
        s.Ui.InterstitialPlaySeconds = 0;
        // Asserted here so that a failed setup is not mistaken for a screen that forgot its ad.
        Assert.True(s.Ui.InterstitialDue());
    }

    /// <summary>An endless game lost and its continue offer declined: its result is shown.</summary>
    private static void LoseAndDecline(ScreenGame s)
    {
        s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
        // Lets the offer finish opening before Escape declines it.
        s.Game.Step(0.7);
        s.Game.Key(Key.Escape);
        s.StepUntil(() => s.Shown(s.Ui.UGameEnd), 2);
        s.Game.Step(1);
    }

    /// <summary>
    /// Either shortfall alone is enough to hold the ad back; it shows only in the row where both
    /// are false.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void AnInterstitialComesBetweenGamesOnlyAfterTheFirstGamesAndEnoughPlaySinceTheLast(bool tooFewGames, bool tooLittlePlay, bool shown)
    {
        using var s = new ScreenGame();
        s.StartEndless();
        InterstitialDue(s);
        s.Game.Step(3);
        LoseAndDecline(s);
        // Play time and game count are read after the loss, so the thresholds set below sit
        // exactly at or just past the player's real figures.
        var played = s.Ui.PlaySinceInterstitial;
        var games = DataManager.GetEndlessRound() + DataManager.GetMaxLevel();
        Assert.True(played >= 3, $"{played} s of play counted");
        s.Ui.GamesBeforeInterstitials = tooFewGames ? games + 1 : games;
        // The cast rounds down: 3.6 s played gives a threshold of 3, already reached, or 4 with
        // the extra one, not yet reached.
        s.Ui.InterstitialPlaySeconds = (int)played + (tooLittlePlay ? 1 : 0);

        s.PlayOn();

        Assert.Equal(shown, s.Shown("HouseAdInterstitial"));
        // Showing the ad restarts the count from zero. Without one the count stays as it was, so
        // moving on to the next game must add no play time.
        Assert.Equal(shown ? 0f : played, s.Ui.PlaySinceInterstitial, 2);
    }

    [Fact]
    public void PlayIsCountedOnlyWhileAGameRunsUncovered()
    {
        using var s = new ScreenGame();
        Assert.Equal(0f, s.Ui.PlaySinceInterstitial);
        // Two seconds on the start screen must not count as play.
        s.Game.Step(2);
        Assert.Equal(0f, s.Ui.PlaySinceInterstitial);
        s.StartEndless();
        // Starting the game may already have counted some play, so both measurements are taken
        // relative to this value.
        var start = s.Ui.PlaySinceInterstitial;

        s.Game.Step(3);
        var played = s.Ui.PlaySinceInterstitial - start;
        s.Game.Key(Key.Escape);
        s.Game.Step(5);
        // The five seconds under the pause panel should leave this difference at zero.
        var paused = s.Ui.PlaySinceInterstitial - start - played;

        Assert.InRange(played, 2.9f, 3.1f);
        Assert.Equal(0f, paused, 3);
    }

    [Fact]
    public void TheBannerShowsTheModeBeingPlayedAndTheOnesInTurnOffAGame()
    {
        using var s = new ScreenGame();
        s.StepUntil(() => s.Shown("HouseAdBanner"), Settings.LoadSeconds + 1.5);
        var views = s.Game.World.FindAll<HouseAdNetwork>().Single().Views!;
        // Remembered so that the return home can be checked against this very picture.
        var loaded = views.BannerPicture.Sprite;

        s.Game.Click("BtnLevel");
        s.Game.Step(0.5);
        Assert.Same(views.Banners["level"], views.BannerPicture.Sprite);
        s.Game.Key(Key.Escape);
        s.Game.Step(0.5);
        // Pausing covers the game but does not end it, so the level's banner stays.
        Assert.Same(views.Banners["level"], views.BannerPicture.Sprite);
        s.Game.Click("BtnHome");
        s.Game.Step(0.5);
        Assert.Same(loaded, views.BannerPicture.Sprite);

        s.StartEndless();
        s.Game.Step(0.5);
        Assert.Same(views.Banners["endless"], views.BannerPicture.Sprite);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("endless")]
    public void TheBannerKeepsTheModeOfTheGameUnderItsResultScreen(string mode)
    {
        using var s = new ScreenGame();
        s.StepUntil(() => s.Shown("HouseAdBanner"), Settings.LoadSeconds + 1.5);
        var views = s.Game.World.FindAll<HouseAdNetwork>().Single().Views!;

        if (mode == "level")
        {
            s.Game.Click("BtnLevel");
            // Merges are repeated until the win flag is set, so the test does not depend on how
            // many the level asks for.
            while (!s.Gm.flag_LevelWin)
            {
                s.Merge(18);
            }
            s.StepUntil(() => s.Shown(s.Ui.UWinPanel), 2);
            s.Game.Step(0.5);
        }
        else
        {
            s.StartEndless();
            s.Game.Step(0.5);
            LoseAndDecline(s);
            Assert.True(s.Shown(s.Ui.UGameEnd));
        }
        Assert.Same(views.Banners[mode], views.BannerPicture.Sprite);
    }

    [Fact]
    public void TheBannerAskedForAfterStartAppearsUnderTheStartScreensBottomRow()
    {
        using var s = new ScreenGame();

        s.StepUntil(() => s.Shown("HouseAdBanner"), Settings.LoadSeconds + 1.5);

        Assert.True(s.Shown(s.Ui.UStartPanel));
        // Being shown is not enough: the row's position is compared with the banner's height, with
        // half a unit allowed for rounding.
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
        // The tiles are collected before the video, since removed ones could not be found on the
        // field afterwards. The rows are Row - 3 to Row - 1, for example 5, 6 and 7 of 8, and
        // OfType drops the empty cells.
        var bottom = Enumerable.Range(s.Gm.Row - 3, 3).SelectMany(r => Enumerable.Range(0, s.Gm.Col).Select(c => s.At(r, c))).OfType<Grid>().ToList();
        var above = Enumerable.Range(0, s.Gm.Row - 3).Select(r => s.At(r, column)).OfType<Grid>().ToList();
        // Assert.All passes on an empty list, so without this the removal check could succeed with
        // nothing to remove.
        Assert.NotEmpty(bottom);
        s.Game.Step(0.7);

        s.Game.Click("BtnAds");
        s.Game.Step(0.2);
        Assert.IsType<HouseAdPanel>(s.Game.World.Panels.Top);
        s.Game.Step(Settings.RewardedSeconds);
        // Extra time after the video's length for the ad to close and the rows to go.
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
        // Made due while the game is still running, so the restart after the result is where the
        // ad appears.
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
        // The game clock must stand still while the ad is up, though Step still moves the ad
        // towards the time when it can be closed.
        var gameTime = s.Game.World.Clock.Time;
        s.Game.Step(Settings.InterstitialCloseAfter);
        Assert.Equal(gameTime, s.Game.World.Clock.Time);
        s.Game.Click(HouseAdBuilder.CloseButtonName);
        // The next game has begun only when time runs and the spawner works, so both are awaited
        // together.
        s.StepUntil(() => s.TimeScale == 1f && s.Spawner.Enabled, 5);
        Assert.False(s.Shown(level ? s.Ui.UGameOver : s.Ui.UGameEnd));
        Assert.Equal(16, s.Tiles);
        // The loaded interstitial is used up by being shown.
        Assert.False(Ads.IsInterstitialReady());
    }

    [Fact]
    public void ClosingTheMilestoneWithAnInterstitialDueShowsItOverThePauseScreenWhichStaysAfterIt()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        InterstitialDue(s);
        // This merge brings up the milestone panel, whose continue button is the point where the
        // ad is due.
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
        // Closing the ad must not restart time while the pause screen is still open; only
        // BtnResume does that.
        Assert.Equal(0f, s.TimeScale);
        s.Game.Click("BtnResume");
        s.Game.Step(0.5);
        Assert.Equal(1f, s.TimeScale);
    }
}
