/*
 * Drives the MIronSource provider, mostly behind a QBAdsMediation, against a ScriptedSdk that
 * records commands and hands back the listeners it was given. The constructor builds both
 * components in a World and ticks once, so each test begins with set-up done and its calls already
 * in the log. A test then asks for an ad, raises SDK events through a captured listener, and
 * checks the recorded calls or the answers collected in _answers. The last test does the same for
 * QBIronSoucesManager, which is used without a mediation.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.services;

public sealed class MIronSourceTests : IDisposable
{
    private readonly World _world = new(1);
    private readonly ScriptedSdk _sdk = new();
    private readonly QBAdsMediation _mediation;
    private readonly MIronSource _provider;
    private readonly List<bool> _answers = new();

    public MIronSourceTests()
    {
        var root = new GameObject("Ads");
        _mediation = root.AddComponent<QBAdsMediation>();
        _provider = new GameObject("MIronSource", root.Transform).AddComponent<MIronSource>();
        _provider.AndroidKey = "android-key";
        _provider.IOSKey = "ios-key";
        _provider.Sdk = _sdk;
        // The keys, the Sdk and the list entries are in place before the first tick, because the
        // set-up test expects the SDK to have been initialised with them once that tick has run.
        _mediation.ListBanner.Add(_provider);
        _mediation.ListInterstitial.Add(_provider);
        _mediation.ListRewardVideo.Add(_provider);
        _world.Tick(1 / 60.0);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Single throws unless exactly one listener is registered, so each use also checks that the
    /// provider subscribed once.
    /// </summary>
    private IRewardedVideoListener Video => _sdk.Video.Single();

    [Fact]
    public void SetUpInitialisesEachUnitWithTheAndroidKeyThenListensAndLoads()
    {
        // Both platform keys are set, so this shows which one was picked and not merely that a key
        // is present.
        Assert.Equal("android-key", _provider.ISKey);
        // The whole log is compared in order: the interstitial and banner listeners are added
        // before their first load, so no load event can arrive unheard.
        Assert.Equal(
            [
                "Init rewardedvideo android-key", "Init interstitial android-key", "Init banner android-key", "ValidateIntegration",
                "listen video", "listen interstitial", "LoadInterstitial", "listen banner", "LoadBanner",
            ],
            _sdk.Calls);
    }

    public enum Ending
    {
        RewardedThenClosed,
        ClosedWithoutReward,
        ShowFailed,
        ShowFailedThenClosed,
        RewardedClosedAndClosedAgain,
    }

    [Theory]
    [InlineData(Ending.RewardedThenClosed, true)]
    [InlineData(Ending.ClosedWithoutReward, false)]
    [InlineData(Ending.ShowFailed, false)]
    [InlineData(Ending.ShowFailedThenClosed, false)]
    [InlineData(Ending.RewardedClosedAndClosedAgain, true)]
    public void TheVideoCallerIsAnsweredExactlyOnceWithWhetherTheRewardCame(Ending ending, bool expected)
    {
        _mediation.ShowRewardVideo(_answers.Add);
        // VideoAvailable is still false here, yet the request reaches the SDK: readiness is a
        // separate question and does not block a show.
        Assert.Contains("ShowRewardedVideo", _sdk.Calls);
        Assert.Empty(_answers);

        switch (ending)
        {
            case Ending.RewardedThenClosed:
                Video.RewardedVideoEnded();
                Video.RewardedVideoRewarded(new AdPlacement("p", "reward", 1));
                Video.RewardedVideoClosed();
                break;
            case Ending.ClosedWithoutReward:
                Video.RewardedVideoClosed();
                break;
            case Ending.ShowFailed:
                Video.RewardedVideoShowFailed(new AdError(1, "no fill"));
                break;
            case Ending.ShowFailedThenClosed:
                Video.RewardedVideoShowFailed(new AdError(1, "no fill"));
                Video.RewardedVideoClosed();
                break;
            // The first close answers true and uses up the callback; the second must add nothing,
            // so _answers stays [true] and does not become [true, false].
            case Ending.RewardedClosedAndClosedAgain:
                Video.RewardedVideoRewarded(new AdPlacement("p", "reward", 1));
                Video.RewardedVideoClosed();
                Video.RewardedVideoClosed();
                break;
        }

        // Comparing the whole list checks the value and the number of answers together.
        Assert.Equal([expected], _answers);
        // The callback and the reward flag must both be reset, or a finished video could influence
        // the answer of the next.
        Assert.Null(_provider.rewardCallBack);
        Assert.False(_provider.isRewardComplete);
    }

    [Fact]
    public void OpenedStartedAndAvailabilityEventsDoNotAnswer()
    {
        _mediation.ShowRewardVideo(_answers.Add);

        Video.RewardedVideoOpened();
        Video.RewardedVideoStarted();
        Video.RewardedVideoAvailabilityChanged(false);

        Assert.Empty(_answers);
        Assert.NotNull(_provider.rewardCallBack);
    }

    [Fact]
    public void ANewVideoReplacesAPendingOneWhoseCallerIsAnsweredFalse()
    {
        var first = new List<bool>();
        _provider.ShowRewardVideo(first.Add);

        // Both shows go straight to the provider. The second one answers the first caller false;
        // the reward and close that follow then belong to the second caller, which gets true.
        _provider.ShowRewardVideo(_answers.Add);
        Video.RewardedVideoRewarded(new AdPlacement("p", "reward", 1));
        Video.RewardedVideoClosed();

        Assert.Equal([false], first);
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void AClosedInterstitialLoadsTheNextAndOtherInterstitialEventsDoNothing()
    {
        // Set-up has already logged one LoadInterstitial, so the log is emptied to leave only what
        // the events cause.
        _sdk.Calls.Clear();
        var listener = _sdk.Interstitial.Single();

        listener.InterstitialReady();
        listener.InterstitialOpened();
        listener.InterstitialShowSucceeded();
        // A failed load does not trigger another load; only the close below does.
        listener.InterstitialLoadFailed(new AdError(2, "no fill"));
        Assert.Empty(_sdk.Calls);

        listener.InterstitialClosed();
        Assert.Equal(["LoadInterstitial"], _sdk.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABannerThatLoadsWhileTheGameDoesNotMeanToShowItIsHiddenAtOnce(bool meantToShow, bool hidden)
    {
        if (meantToShow)
        {
            _mediation.ShowBanner();
        }
        // Clearing after ShowBanner drops its own calls, so a HideBanner found later can only come
        // from the load event.
        _sdk.Calls.Clear();

        _sdk.Banner.Single().BannerLoaded();

        Assert.Equal(hidden, _sdk.Calls.Contains("HideBanner"));
    }

    [Fact]
    public void ReadinessAndShowsAreTheSdks()
    {
        Assert.False(_provider.IsRewardVideoReady());
        Assert.False(_provider.IsInterstitialReady());
        _sdk.VideoAvailable = _sdk.InterstitialLoaded = true;
        Assert.True(_provider.IsRewardVideoReady());
        Assert.True(_provider.IsInterstitialReady());
        Assert.False(_provider.IsShowingBanner());

        _provider.ShowInterstitial();
        _provider.ShowBanner();
        _provider.HideBanner();
        _provider.OnApplicationPause(true);

        // TakeLast(4) steps over the set-up calls, which are still in the log.
        Assert.Equal(["ShowInterstitial", "DisplayBanner", "HideBanner", "Pause True"], _sdk.Calls.TakeLast(4));
    }

    [Fact]
    public void TheStandAloneWrapperSetsTheSdkUpWithItsKeyAndLeavesALoadedBannerAlone()
    {
        // A separate SDK keeps the manager's listeners and calls apart from those of the provider
        // built in the constructor.
        var sdk = new ScriptedSdk();
        var manager = new GameObject("Manager").AddComponent<QBIronSoucesManager>();
        manager.ISKey = "manager-key";
        manager.Sdk = sdk;
        _world.Tick(1 / 60.0);
        Assert.Equal("Init rewardedvideo manager-key", sdk.Calls[0]);
        sdk.Calls.Clear();

        sdk.Banner.Single().BannerLoaded();
        // No banner was asked for, and still no HideBanner follows, unlike with MIronSource in the
        // same situation.
        Assert.Empty(sdk.Calls);

        manager.ShowRewardVideo(_answers.Add);
        sdk.Video.Single().RewardedVideoRewarded(new AdPlacement("p", "reward", 1));
        sdk.Video.Single().RewardedVideoClosed();
        Assert.Equal([true], _answers);
    }
}
