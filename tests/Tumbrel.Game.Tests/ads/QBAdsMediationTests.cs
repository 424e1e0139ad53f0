/*
 * Checks how QBAdsMediation chooses between providers, spaces out interstitials and reports video
 * results. Two ScriptedProviders sit in the same order in all three ad lists, so counts on _first
 * and _second show where a request went. Time passes only through ticks of the World, mostly by
 * way of Wait, and log lines are collected in _log. A test sets readiness, calls the mediation,
 * and where needed plays the provider's part by invoking a stored video callback.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.services;

public sealed class QBAdsMediationTests : IDisposable
{
    private readonly World _world = new(1);
    private readonly List<string> _log = new();
    private readonly IDisposable _logSubscription;
    private readonly QBAdsMediation _mediation;
    private readonly ScriptedProvider _first;
    private readonly ScriptedProvider _second;

    public QBAdsMediationTests()
    {
        // Listening starts before the mediation is created and ends after the world is disposed,
        // so lines from start-up and teardown are collected too.
        _logSubscription = Log.Listen(_log.Add);
        var root = new GameObject("Ads");
        _mediation = root.AddComponent<QBAdsMediation>();
        _first = new GameObject("First", root.Transform).AddComponent<ScriptedProvider>();
        _second = new GameObject("Second", root.Transform).AddComponent<ScriptedProvider>();
        foreach (var list in new[] { _mediation.ListBanner, _mediation.ListInterstitial, _mediation.ListRewardVideo })
        {
            list.Add(_first);
            list.Add(_second);
        }
        _world.Tick(1 / 60.0);
    }

    public void Dispose()
    {
        _world.Dispose();
        _logSubscription.Dispose();
    }

    /// <summary>Real seconds in frames of a quarter second; the time scale does not matter to the quiet time.</summary>
    private void Wait(double seconds)
    {
        // The last frame is cut to the remainder: Wait(0.6) ticks 0.25, 0.25 and 0.1. The 1e-9
        // margin stops rounding from adding a sliver of a frame, and zero or less ticks nothing.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.25)
        {
            _world.Tick(Math.Min(0.25, seconds - t));
        }
    }

    public enum Start
    {
        Boot,
        Interstitial,
        WatchedVideo,
        SkippedVideo,
    }

    /// <summary>
    /// The quiet time is 180 seconds after boot and 120 after an interstitial or a video, whether
    /// or not the video was watched. A time scale of 0 must not hold it up.
    /// </summary>
    [Theory]
    [InlineData(Start.Boot, 180, 1f)]
    [InlineData(Start.Boot, 180, 0f)]
    [InlineData(Start.Interstitial, 120, 1f)]
    [InlineData(Start.WatchedVideo, 120, 1f)]
    [InlineData(Start.SkippedVideo, 120, 0f)]
    public void InterstitialsWaitOutTheQuietTimeOnRealTime(Start start, int quiet, float timeScale)
    {
        _first.InterstitialReady = true;
        if (start != Start.Boot)
        {
            // The 180 seconds from boot have to run out first, or they would hide the shorter wait
            // being tested.
            Wait(181);
            Assert.True(_mediation.IsInterstitialReady());
            if (start == Start.Interstitial)
            {
                _mediation.ShowInterstitial();
            }
            else
            {
                _first.VideoReady = true;
                _mediation.ShowRewardVideo(_ => { });
                // Invoking the stored callback ends the video. No tick lies between show and end,
                // so either moment gives the same 120 seconds.
                _first.VideoCallers.Single()(start == Start.WatchedVideo);
            }
        }
        _world.Clock.TimeScale = timeScale;

        // The two waits bracket the limit: for 180, nothing is ready at about 179.5 seconds and
        // the interstitial is ready at about 180.25.
        Wait(quiet - 0.5);
        Assert.False(_mediation.IsInterstitialReady());

        Wait(0.75);
        Assert.True(_mediation.IsInterstitialReady());
    }

    [Fact]
    public void AnInterstitialAskedForDuringTheQuietTimeIsStillShownAndRestartsIt()
    {
        Wait(100);

        _mediation.ShowInterstitial();

        Assert.Equal(1, _first.InterstitialsShown);
        // Some 80 seconds of the boot wait were left; the show replaces them with a full 120.
        Assert.Equal(120f, _mediation.IntervalInterstitial);
        // Nobody was asked about readiness, so the show went to the first provider even though its
        // InterstitialReady is false.
        Assert.Equal(0, _first.InterstitialQueries);
    }

    [Fact]
    public void OnlyTheSecondVideoProviderReadyIsFoundAndShownAndTheNextShowStartsWithTheFirst()
    {
        _second.VideoReady = true;

        Assert.True(_mediation.IsRewardVideoReady());
        _mediation.ShowRewardVideo(_ => { });
        Assert.Empty(_first.VideoCallers);
        Assert.Single(_second.VideoCallers);

        _first.VideoReady = true;
        // The second provider is still ready, so a walk resuming there would have picked it again;
        // the first gets the video only because the walk starts over.
        _mediation.ShowRewardVideo(_ => { });
        Assert.Single(_first.VideoCallers);
    }

    [Fact]
    public void WithNoProviderReadyTheWalkAsksEachOnceAndEndsWhereItStarted()
    {
        // Providers are not asked during the quiet time, so without this wait both query counts
        // would be 0.
        Wait(181);

        Assert.False(_mediation.IsInterstitialReady());
        Assert.Equal((1, 1), (_first.InterstitialQueries, _second.InterstitialQueries));

        // With nobody ready the request is not dropped but goes to the first provider, where the
        // walk came to rest.
        _mediation.ShowInterstitial();
        Assert.Equal((1, 0), (_first.InterstitialsShown, _second.InterstitialsShown));
    }

    [Fact]
    public void BannersAreTakenInTurnAndHidingReachesEveryProvider()
    {
        _mediation.ShowBanner();
        _mediation.ShowBanner();
        // Neither provider was marked ready: banners simply alternate, one each after two calls.
        Assert.Equal((1, 1), (_first.BannersShown, _second.BannersShown));
        Assert.True(_mediation.IsShowingBanner());

        _mediation.HideBanner();

        Assert.False(_mediation.IsShowingBanner());
        Assert.Equal((1, 1), (_first.BannersHidden, _second.BannersHidden));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterARemovalEveryAdIsRefused(bool removedAtStart)
    {
        // Both ads are ready, so a refusal can only come from the removal.
        _first.VideoReady = _first.InterstitialReady = true;
        _mediation.ShowBanner();
        QBAdsMediation mediation;
        if (removedAtStart)
        {
            mediation = new GameObject("Removed").AddComponent<QBAdsMediation>();
            // The flag is set before the tick, so that the mediation finds it when it starts.
            mediation.RemovedAtStart = true;
            mediation.ListBanner.Add(_first);
            mediation.ListInterstitial.Add(_first);
            mediation.ListRewardVideo.Add(_first);
            _world.Tick(1 / 60.0);
        }
        else
        {
            mediation = _mediation;
            mediation.RemoveAds();
        }
        // The banner shown above is already counted, so the later check compares with this value
        // and not with zero.
        var shownBefore = _first.BannersShown;
        // Two hundred seconds outlast the 180 from boot; otherwise the quiet time alone would
        // explain why no interstitial is ready.
        Wait(200);

        var answers = new List<bool>();
        mediation.ShowRewardVideo(answers.Add);
        mediation.ShowBanner();
        mediation.ShowInterstitial();

        Assert.True(mediation.ShutDownAll);
        // A refused video still answers its caller, who would otherwise wait for a result that
        // does not come.
        Assert.Equal([false], answers);
        Assert.Empty(_first.VideoCallers);
        Assert.Equal(shownBefore, _first.BannersShown);
        Assert.Equal(0, _first.InterstitialsShown);
        Assert.False(mediation.IsRewardVideoReady());
        Assert.False(mediation.IsInterstitialReady());
        Assert.False(mediation.IsShowingBanner());
        Assert.True(_first.BannersHidden > 0);
    }

    [Fact]
    public void WithoutVideoProvidersTheCallerIsAnsweredFalseAtOnce()
    {
        _mediation.ListRewardVideo.Clear();
        var answers = new List<bool>();

        _mediation.ShowRewardVideo(answers.Add);

        Assert.Equal([false], answers);
    }

    [Theory]
    [InlineData(true, "ShowRewardVideo  callBack True")]
    [InlineData(false, "ShowRewardVideo  callBack False")]
    public void AVideoOutcomeIsLoggedAndPassedOnOnceEvenWhenAProviderReportsTwice(bool watched, string line)
    {
        _first.VideoReady = true;
        var answers = new List<bool>();
        _mediation.ShowRewardVideo(answers.Add);

        _first.VideoCallers.Single()(watched);
        // The repeat carries the opposite result, so a second answer or an overwritten one would
        // show up in the list.
        _first.VideoCallers.Single()(!watched);

        Assert.Equal([watched], answers);
        Assert.Single(_log, l => l.StartsWith("ShowRewardVideo", StringComparison.Ordinal));
        Assert.Contains(line, _log);
    }

    /// <summary>
    /// Height is not a plain multiple of density: from 320 to 400 dpi it grows by 16 pixels, from
    /// 400 to 480 by 70.
    /// </summary>
    [Theory]
    [InlineData(480f, 160f)]
    [InlineData(320f, 74f)]
    [InlineData(400f, 90f)]
    [InlineData(721f, 415.5625f)]
    public void BannerHeightFollowsTheScreenDensity(float dpi, float pixels)
    {
        _world.Screen.Dpi = dpi;

        Assert.Equal(pixels, _mediation.GetBannerHeight(), 3);
        // Only the two ends of the line are matched, because the height between them differs per
        // row. The dpi is formatted with the invariant culture so that the machine's locale does
        // not matter.
        Assert.Contains(_log, l => l.StartsWith("res  ", StringComparison.Ordinal) && l.EndsWith(" Height:1334 dpi:" + dpi.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannerHeightLineReadsAsTheGameLogsIt()
    {
        _world.Screen.Dpi = 480f;

        _mediation.GetBannerHeight();

        Assert.Contains("res  160 Height:1334 dpi:480", _log);
    }
}
