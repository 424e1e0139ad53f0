/*
 * Runs the house ads inside a headless game and checks when they load, open, close, answer the
 * caller and stop the game clock. A test steps time forward, asks the mediation for an ad, acts
 * through clicks, keys or the pointer, and then looks at the world, the log and the collected
 * answers. Waiting times are mostly built from the scene's ad settings with a small margin on
 * either side of the moment in question. The mediation and the settings are reached through
 * statics, so they belong to the game booted last.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.services;

/// <summary>The house ads in the booted game, reached as the screens reach them: through the mediation.</summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reboot and the removal test put another game in its place; Dispose
    /// then ends whichever one is current.
    /// </summary>
    private HeadlessGame _game;
    /// <summary>
    /// Handed to ShowRewardVideo as its callback. Comparing the whole list therefore checks both
    /// the answer and that it came exactly once.
    /// </summary>
    private readonly List<bool> _answers = new();

    public HouseAdNetworkTests()
    {
        _game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3, Practice = true });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field, so that it is still right after a Reboot.
    /// </summary>
    private static QBAdsMediation Mediation => QBAdsMediation.ShareInstance!;

    private AdsSceneData Settings => MainScene.Data.ads;

    private bool Active(string name) => _game.World.Find(name) is not null;

    /// <summary>
    /// The running game is disposed before the next one boots, since both would be reached through
    /// the same statics.
    /// </summary>
    private void Reboot(HeadlessOptions options)
    {
        _game.Dispose();
        _game = HeadlessGame.Boot(options);
    }

    /// <summary>Boots, waits for the first video and opens it.</summary>
    private void OpenVideo()
    {
        // Loading takes LoadSeconds from boot; the extra 0.1 puts the test just past it. On return
        // the video has been open for one frame, and the callers count their times from there.
        _game.Step(Settings.LoadSeconds + 0.1);
        Assert.True(Mediation.IsRewardVideoReady());
        Mediation.ShowRewardVideo(_answers.Add);
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.True(Active("HouseAdRewarded"));
    }

    [Fact]
    public void AVideoWatchedToItsEndClosesByItselfAndPaysOnce()
    {
        OpenVideo();
        Assert.Equal(0f, _game.World.Clock.TimeScale);

        // Stops a little short of the end; the 0.3 that follows crosses it by about a tenth of a
        // second.
        _game.Step(Settings.RewardedSeconds - 0.2);
        Assert.Empty(_answers);
        Assert.True(Active("HouseAdRewarded"));

        _game.Step(0.3);
        Assert.Equal([true], _answers);
        Assert.False(Active("HouseAdRewarded"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);

        // Long enough for a late second answer to turn up in the list.
        _game.Step(20);
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void SkippingTheVideoPaysNothingAndAnswersOnce()
    {
        OpenVideo();
        _game.Step(2);

        _game.Click(HouseAdBuilder.SkipButtonName);

        Assert.Equal([false], _answers);
        Assert.False(Active("HouseAdRewarded"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        _game.Step(20);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void TheCountDownRunsOnRealTimeWhileTheGameClockStands()
    {
        OpenVideo();
        var gameTime = _game.World.Clock.Time;

        _game.Step(2.5);

        Assert.Equal(gameTime, _game.World.Clock.Time);
        // About 2.5 seconds remain, shown rounded up as 3, and both fills are near one half. These
        // expectations hold for a RewardedSeconds of about five, so changing that setting means
        // changing them.
        Assert.Equal("3", _game.World.Find("TimerText")!.GetComponent<Text>()!.Content);
        Assert.InRange(_game.World.Find("TimerBar")!.GetComponent<Image>()!.FillAmount, 0.45f, 0.55f);
        Assert.InRange(_game.World.Find("TimerShade")!.GetComponent<Image>()!.FillAmount, 0.45f, 0.55f);
    }

    [Fact]
    public void ThePracticeGameStandsStillUnderAnOpenAdAndGoesOnAfterIt()
    {
        OpenVideo();
        var spawner = IGameManager.ShareInstance!.spawnGroupScript;
        // The spawner must be running beforehand; otherwise an unchanged countdown under the ad
        // would prove nothing.
        Assert.True(spawner.flag_Start);
        var countdown = spawner._cdTime;

        _game.Step(3);
        Assert.Equal(countdown, spawner._cdTime);

        _game.Click(HouseAdBuilder.SkipButtonName);
        _game.Step(1);
        Assert.True(spawner._cdTime < countdown);
    }

    [Fact]
    public void EscOnAVideoIsItsSkipAndPaysNothing()
    {
        OpenVideo();
        _game.Step(2);

        _game.Key(Key.Escape);
        // Key is followed by a frame of its own before the result is checked, whereas the tests
        // look at the outcome of Click directly.
        _game.Step(HeadlessGame.FrameSeconds);

        Assert.Equal([false], _answers);
        Assert.False(Active("HouseAdRewarded"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        // The practice game under the ad did not get the key: it is not paused.
        Assert.Null(_game.World.Panels.Top);
    }

    [Fact]
    public void EscOnAnInterstitialClosesItOnlyOnceItsCloseButtonHasCome()
    {
        _game.Step(Settings.LoadSeconds + 0.1);
        Mediation.ShowInterstitial();
        _game.Step(0.5);

        _game.Key(Key.Escape);
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.True(Active("HouseAdInterstitial"));
        // The early key press must be swallowed by the ad as well: it neither closes the ad nor
        // opens the pause panel of the game below.
        Assert.Null(_game.World.FindAll<PracticePause>().FirstOrDefault(p => p.IsShown));

        // Half a second has already passed, so waiting the full delay again is certain to bring
        // the close button.
        _game.Step(Settings.InterstitialCloseAfter);
        _game.Key(Key.Escape);
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.False(Active("HouseAdInterstitial"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);
    }

    [Fact]
    public void NoVideoIsReadyRightAfterAShowUntilTheReloadTimeHasPassed()
    {
        OpenVideo();
        _game.Click(HouseAdBuilder.SkipButtonName);

        Assert.False(Mediation.IsRewardVideoReady());
        // The reload time counts from the skip: half a second before its end there is no video
        // yet, half a second after it there is one.
        _game.Step(Settings.ReloadSeconds - 0.5);
        Assert.False(Mediation.IsRewardVideoReady());
        _game.Step(1);
        Assert.True(Mediation.IsRewardVideoReady());
    }

    [Fact]
    public void AVideoAskedForBeforeOneIsReadyFailsAndTheCallerGoesOn()
    {
        // One frame after boot is well inside the loading time, so no video can be ready. The
        // caller must still get an answer, or a game waiting for it would hang.
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.False(Mediation.IsRewardVideoReady());

        Mediation.ShowRewardVideo(_answers.Add);
        _game.Step(HeadlessGame.FrameSeconds);

        Assert.Equal([false], _answers);
        Assert.False(Active("HouseAdRewarded"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        Assert.Contains(_game.Log, l => l.StartsWith("rewarded video failed to show: 509", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, HouseAdNetwork.ErrorAlreadyShowing)]
    [InlineData(true, HouseAdNetwork.ErrorNothingToShow)]
    public void AVideoThatCannotOpenIsAnsweredFalseAndLeavesTheGameAsItWas(bool noCards, int error)
    {
        // Both cases wait out the loading first, so the refusal comes from the open interstitial
        // or the emptied card list and not from a video that is still loading.
        _game.Step(Settings.LoadSeconds + 0.1);
        var network = _game.World.FindAll<HouseAdNetwork>().Single();
        if (noCards)
        {
            network.Settings.Cards.Clear();
        }
        else
        {
            Mediation.ShowInterstitial();
            _game.Step(HeadlessGame.FrameSeconds);
        }
        // Taken after the interstitial has opened, because an open ad stops the clock. The failed
        // request must leave that value alone and not set it back to 1.
        var timeScale = _game.World.Clock.TimeScale;

        Mediation.ShowRewardVideo(_answers.Add);
        _game.Step(HeadlessGame.FrameSeconds);

        Assert.Equal([false], _answers);
        Assert.False(network.IsShowingVideo);
        Assert.Equal(timeScale, _game.World.Clock.TimeScale);
        Assert.Contains(_game.Log, l => l.StartsWith("rewarded video failed to show: " + error, StringComparison.Ordinal));
    }

    [Fact]
    public void AVideoPausesWhileTheApplicationIsInTheBackground()
    {
        OpenVideo();
        _game.Step(1);

        GameBoot.ApplicationPause(true);
        _game.Step(30);
        Assert.Empty(_answers);
        GameBoot.ApplicationPause(false);
        // One second was watched before the break, so this ends about 0.2 past the full length,
        // provided the 30 seconds in the background did not count.
        _game.Step(Settings.RewardedSeconds - 0.8);

        Assert.Equal([true], _answers);
    }

    [Fact]
    public void TheInterstitialCloseButtonComesAfterTwoSecondsAndTheNextOneLoadsAfterClosing()
    {
        _game.Step(Settings.LoadSeconds + 0.1);
        Assert.True(Mediation.ListInterstitial.Single().IsInterstitialReady());

        Mediation.ShowInterstitial();
        _game.Step(Settings.InterstitialCloseAfter - 0.2);
        Assert.True(Active("HouseAdInterstitial"));
        Assert.False(Active(HouseAdBuilder.CloseButtonName));
        Assert.Equal(0f, _game.World.Clock.TimeScale);

        // Together with the wait above this is 0.1 past the delay, so the button has only just
        // appeared when it is clicked.
        _game.Step(0.3);
        _game.Click(HouseAdBuilder.CloseButtonName);

        Assert.False(Active("HouseAdInterstitial"));
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        Assert.False(Mediation.ListInterstitial.Single().IsInterstitialReady());
        // The next interstitial is ready after LoadSeconds from closing, while a video waits for
        // ReloadSeconds.
        _game.Step(Settings.LoadSeconds + 0.1);
        Assert.True(Mediation.ListInterstitial.Single().IsInterstitialReady());
    }

    [Fact]
    public void ABannerLoadedBeforeTheGameAsksForItStaysHiddenUntilShown()
    {
        _game.Step(Settings.LoadSeconds + 0.5);
        Assert.False(Active("HouseAdBanner"));

        Mediation.ShowBanner();
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.True(Active("HouseAdBanner"));

        Mediation.HideBanner();
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.False(Active("HouseAdBanner"));
    }

    [Theory]
    [InlineData(480f, 160f)]
    [InlineData(320f, 74f)]
    public void TheBannerIsAsHighAsTheMediationKeepsFree(float dpi, float pixels)
    {
        _game.World.Screen.Dpi = dpi;
        // Asked for before it has loaded, the banner has to appear by itself once loading is done.
        // The density is set first because the height depends on it.
        Mediation.ShowBanner();
        _game.Step(Settings.LoadSeconds + 0.1);

        var banner = _game.World.Find("HouseAdBanner")!.GetComponent<RectTransform>()!;
        var scale = Canvas.RootOf(banner.GameObject)!.ScaleFactor;

        Assert.Equal(pixels, Mediation.GetBannerHeight(), 3);
        // The banner's size is in canvas units; the scale factor turns it into the screen pixels
        // the mediation reports.
        Assert.Equal(pixels, banner.Size.Y * scale, 2);
        // The canvas origin is the middle of the 1334 high screen, so this is its bottom edge.
        Assert.Equal(-1334f / 2, banner.Transform.Position.Y, 2);
    }

    [Fact]
    public void NoAdsStartsWithEveryAdOff()
    {
        Reboot(new HeadlessOptions { Seed = 3, NoAds = true });
        // The usual loading time passes first, so a missing ad cannot be put down to loading. The
        // video request is still answered, with false.
        _game.Step(Settings.LoadSeconds + 0.5);

        Mediation.ShowRewardVideo(_answers.Add);
        Mediation.ShowBanner();
        Mediation.ShowInterstitial();
        _game.Step(1);

        Assert.True(Mediation.ShutDownAll);
        Assert.Equal([false], _answers);
        Assert.False(Mediation.IsRewardVideoReady());
        Assert.False(Active("HouseAdBanner"));
        Assert.False(Active("HouseAdInterstitial"));
    }

    [Fact]
    public void ABoughtRemovalTurnsEveryAdOffAtOnceAndInEveryLaterRun()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tumbrel-removal-" + Guid.NewGuid().ToString("N"));
        try
        {
            Reboot(new HeadlessOptions { Seed = 3, DataDir = dataDir });
            _game.Step(Settings.LoadSeconds + 0.5);
            Assert.True(Mediation.IsRewardVideoReady());

            DataManager.SetRemoveAds();

            // No step lies between the purchase and these checks: the ads must be off at once,
            // including the video that was already loaded.
            Assert.True(Mediation.ShutDownAll);
            Assert.False(Mediation.IsRewardVideoReady());

            // The same data folder is used again, so the removal has to be read back from what the
            // first run stored.
            Reboot(new HeadlessOptions { Seed = 3, DataDir = dataDir });
            _game.Step(Settings.LoadSeconds + 0.5);
            Mediation.ShowRewardVideo(_answers.Add);
            Mediation.ShowInterstitial();
            _game.Step(1);

            Assert.True(Mediation.ShutDownAll);
            Assert.Equal([false], _answers);
            Assert.False(Active("HouseAdBanner"));
            Assert.False(Active("HouseAdInterstitial"));
        }
        finally
        {
            // The game using the folder is disposed before the folder is deleted, and a plain one
            // without it is booted so that Dispose has a live game to end.
            _game.Dispose();
            _game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3 });
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void TheApplicationKeyIsUsedButNeverLogged()
    {
        const string key = "k3y-that-must-stay-secret";
        Reboot(new HeadlessOptions { Seed = 3, AdsKey = key });
        _game.Step(1);

        Assert.Equal(key, _game.World.FindAll<MIronSource>().Single().ISKey);
        // Shows that the step which handles the key did write to the log, so the key's absence
        // from the log below means something.
        Assert.Contains(_game.Log, l => l.Contains("application key set", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void AdButtonsLightUpUnderThePointerShrinkWhilePressedAndPlayTheButtonSound()
    {
        OpenVideo();
        // Past the pop-in, so the button stands where it stays.
        _game.Step(0.6);
        var skip = _game.World.Find(HouseAdBuilder.SkipButtonName)!;
        var face = skip.GetComponent<Button>()!.Face().Transform;
        var canvas = Canvas.RootOf(skip)!;
        // The button's position is in canvas space, while the pointer works in screen pixels.
        var at = canvas.CanvasToScreen(new Vector2(skip.Transform.Position.X, skip.Transform.Position.Y));

        _game.World.Pointer.Move(at);
        // Half a second lets the hover change settle. The game clock stands still under the ad, so
        // the animation has to run on real time.
        _game.Step(0.5);
        Assert.True(skip.GetComponent<Button>()!.IsHovered);
        Assert.True(face.LocalScale.X > 1.03f);

        _game.World.Pointer.Press(at);
        _game.Step(0.5);
        Assert.True(face.LocalScale.X < 0.97f);
        // The style is created here only to read its pressed tint.
        Assert.Equal(ScreenStyle.Create(_ => null).PressedTint, face.GameObject.GetComponent<Image>()!.StateTint);

        _game.World.Pointer.Release(at);
        _game.Step(HeadlessGame.FrameSeconds);
        // Press and release at the same point make a click on the skip button, hence the single
        // false.
        Assert.Equal([false], _answers);
        Assert.Contains(_game.Audio.Played, p => p.Id == "btn");
    }

    [Fact]
    public void AnOpenAdTakesThePointerSoTheFieldUnderItCannotBeDragged()
    {
        OpenVideo();
        var canvas = Canvas.RootOf(_game.World.Find("HouseAdRewarded")!)!;

        // The point lies 150 units below the screen's centre, over the playing field. The topmost
        // hit must belong to the ads' own root canvas, or a drag would reach the game underneath.
        var hit = _game.World.Pointer.RaycastUi(canvas.CanvasToScreen(new Vector2(0, -150)));

        Assert.NotNull(hit);
        Assert.Equal("HouseAds", Canvas.RootOf(hit.GameObject)!.Name);
    }
}
