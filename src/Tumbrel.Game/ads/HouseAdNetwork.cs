using Varrow;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The desktop's ad SDK: "house ads" the game draws itself, full-screen cards about its own modes and special
/// tiles and a bottom banner, reporting the events a phone ad SDK reports. A rewarded video is a count-down
/// that pays only when it runs to its end; a skip pays nothing. Ads load a short while after they are asked
/// for and a new video is ready only some seconds after the last one closed, so "no video ready" happens in
/// play too. A full-screen ad's panel stops the game clock while it is open (and gives it back only when no
/// other screen keeps it stopped); its own timing runs on real time, and
/// pauses while the application is in the background. Every event reaches the listeners from this
/// component's update, on the main thread; a show that cannot open reports its failure the same way.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdSdk
{
    public const int ErrorNotInitialised = 508;
    public const int ErrorNotReady = 509;
    public const int ErrorAlreadyShowing = 510;
    public const int ErrorNothingToShow = 520;

    private enum Showing
    {
        None,
        Video,
        Interstitial,
    }

    private readonly List<IRewardedVideoListener> _videoListeners = new();
    private readonly List<IInterstitialListener> _interstitialListeners = new();
    private readonly List<IBannerListener> _bannerListeners = new();
    private readonly Queue<Action> _events = new();
    private readonly HashSet<string> _units = new();

    private bool _keyGiven;
    private bool _paused;

    private bool _videoAvailable;
    private float _videoLoadIn = -1f;
    private bool _interstitialReady;
    private float _interstitialLoadIn = -1f;
    private bool _bannerLoaded;
    private float _bannerLoadIn = -1f;
    private bool _bannerVisible;

    private Showing _showing;
    private float _shownFor;
    private string _card = "";
    private int _nextCard;
    private int _nextBanner;
    private string? _loadedBanner;
    private string? _shownBanner;

    /// <summary>
    /// The banner of the game being played ("level", "endless", "online"), or null off a game; a banner of that
    /// id is shown while it is played instead of the one loaded in turn, so the banner never promotes another
    /// mode than the one on the field.
    /// </summary>
    public Func<string?>? PlayedMode { get; set; }

    /// <summary>Timings and the cards to show, from the scene data.</summary>
    public AdsSceneData Settings = new();

    /// <summary>The three views, built with the scene.</summary>
    public HouseAdViews? Views;

    public bool IsShowingVideo => _showing == Showing.Video;

    public bool IsShowingInterstitial => _showing == Showing.Interstitial;

    public bool IsBannerVisible => _bannerLoaded && _bannerVisible;

    public void Init(string appKey, string adUnit)
    {
        if (adUnit is not (AdaptiveBanner.RewardedVideoUnit or AdaptiveBanner.InterstitialUnit or AdaptiveBanner.BannerUnit))
        {
            // The unit is not echoed: a key passed in its place must not reach the log.
            Log.Write("house ads: an unknown ad unit was asked for; it is left out");
            return;
        }
        _keyGiven |= !string.IsNullOrWhiteSpace(appKey);
        if (_units.Add(adUnit) && adUnit == AdaptiveBanner.RewardedVideoUnit)
        {
            // Videos load on their own once their unit is set up, as on the phones.
            _videoLoadIn = Wait(Settings.LoadSeconds);
        }
    }

    public void ValidateIntegration()
    {
        var units = _units.Count == 0 ? "none" : string.Join(", ", _units.Order(StringComparer.Ordinal));
        VXDetail.Write("house ads: integration checked; units: " + units + "; application key " + (_keyGiven ? "set" : "not set") + "; "
            + Settings.Cards.Count + " cards, " + Settings.Banners.Count + " banners");
    }

    public void OnApplicationPause(bool paused) => _paused = paused;

    public void AddRewardedVideoListener(IRewardedVideoListener listener) => _videoListeners.Add(listener);

    public void AddInterstitialListener(IInterstitialListener listener) => _interstitialListeners.Add(listener);

    public void AddBannerListener(IBannerListener listener) => _bannerListeners.Add(listener);

    public bool IsRewardedVideoAvailable() => _videoAvailable && _showing == Showing.None;

    public void ShowRewardedVideo()
    {
        if (CannotShow(AdaptiveBanner.RewardedVideoUnit, _videoAvailable, "rewarded video") is { } error)
        {
            PostVideo(l => l.RewardedVideoShowFailed(error));
            return;
        }
        _videoAvailable = false;
        PostVideo(l => l.RewardedVideoAvailabilityChanged(false));
        Open(Showing.Video);
        Views?.ShowVideo(_card, Settings.RewardedSeconds);
        PostVideo(l => l.RewardedVideoOpened());
        PostVideo(l => l.RewardedVideoStarted());
    }

    /// <summary>The player skipped the video: it closes without a reward.</summary>
    public void SkipVideo()
    {
        if (_showing == Showing.Video)
        {
            CloseVideo();
        }
    }

    public void LoadInterstitial()
    {
        if (!_units.Contains(AdaptiveBanner.InterstitialUnit))
        {
            PostInterstitial(l => l.InterstitialLoadFailed(new AdError(ErrorNotInitialised, "the interstitial unit is not initialised")));
            return;
        }
        if (!_interstitialReady && _interstitialLoadIn < 0)
        {
            _interstitialLoadIn = Wait(Settings.LoadSeconds);
        }
    }

    public bool IsInterstitialReady() => _interstitialReady && _showing == Showing.None;

    public void ShowInterstitial()
    {
        if (CannotShow(AdaptiveBanner.InterstitialUnit, _interstitialReady, "interstitial") is { } error)
        {
            PostInterstitial(l => l.InterstitialShowFailed(error));
            return;
        }
        _interstitialReady = false;
        Open(Showing.Interstitial);
        Views?.ShowInterstitial(_card);
        PostInterstitial(l => l.InterstitialOpened());
        PostInterstitial(l => l.InterstitialShowSucceeded());
    }

    /// <summary>The player closed the interstitial (its close button appears after a short while).</summary>
    public void CloseInterstitial()
    {
        if (_showing != Showing.Interstitial || _shownFor < Settings.InterstitialCloseAfter)
        {
            return;
        }
        Close();
        PostInterstitial(l => l.InterstitialClosed());
    }

    public void LoadBanner()
    {
        if (!_units.Contains(AdaptiveBanner.BannerUnit))
        {
            PostBanner(l => l.BannerLoadFailed(new AdError(ErrorNotInitialised, "the banner unit is not initialised")));
            return;
        }
        if (Settings.Banners.Count == 0)
        {
            PostBanner(l => l.BannerLoadFailed(new AdError(ErrorNothingToShow, "there is no house banner to show")));
            return;
        }
        if (!_bannerLoaded && _bannerLoadIn < 0)
        {
            _bannerLoadIn = Wait(Settings.LoadSeconds);
        }
    }

    /// <summary>Keeps the timers and turns a replay's start needs (<see cref="AdLayerState"/>).</summary>
    internal void SaveState(AdLayerState s)
    {
        (s.VideoAvailable, s.VideoLoadIn, s.InterstitialReady, s.InterstitialLoadIn) = (_videoAvailable, _videoLoadIn, _interstitialReady, _interstitialLoadIn);
        (s.BannerLoaded, s.BannerLoadIn, s.BannerVisible, s.NextCard, s.NextBanner) = (_bannerLoaded, _bannerLoadIn, _bannerVisible, _nextCard, _nextBanner);
        (s.LoadedBanner, s.ShownBanner) = (_loadedBanner ?? "", _shownBanner ?? "");
    }

    internal void LoadState(AdLayerState s)
    {
        (_videoAvailable, _videoLoadIn, _interstitialReady, _interstitialLoadIn) = (s.VideoAvailable, s.VideoLoadIn, s.InterstitialReady, s.InterstitialLoadIn);
        (_bannerLoaded, _bannerLoadIn, _bannerVisible, _nextCard, _nextBanner) = (s.BannerLoaded, s.BannerLoadIn, s.BannerVisible, s.NextCard, s.NextBanner);
        (_loadedBanner, _shownBanner) = (s.LoadedBanner.Length == 0 ? null : s.LoadedBanner, s.ShownBanner.Length == 0 ? null : s.ShownBanner);
    }

    public void DisplayBanner() => _bannerVisible = true;

    public void HideBanner() => _bannerVisible = false;

    protected override void Update()
    {
        var dt = _paused ? 0f : GameObject.World.Clock.UnscaledDeltaTime;
        if (Count(ref _videoLoadIn, dt))
        {
            _videoAvailable = true;
            PostVideo(l => l.RewardedVideoAvailabilityChanged(true));
        }
        if (Count(ref _interstitialLoadIn, dt))
        {
            _interstitialReady = true;
            PostInterstitial(l => l.InterstitialReady());
        }
        if (Count(ref _bannerLoadIn, dt))
        {
            // A loaded banner shows at once; the game hides it when it does not mean it to be seen.
            _bannerLoaded = true;
            _bannerVisible = true;
            _loadedBanner = Settings.Banners[_nextBanner++ % Settings.Banners.Count];
            PostBanner(l => l.BannerLoaded());
        }
        if (_showing != Showing.None)
        {
            _shownFor += dt;
            if (_showing == Showing.Video)
            {
                Views?.UpdateVideo(Math.Max(0f, Settings.RewardedSeconds - _shownFor), Settings.RewardedSeconds);
                if (_shownFor >= Settings.RewardedSeconds)
                {
                    FinishVideo();
                }
            }
            else
            {
                Views?.ShowCloseButton(_shownFor >= Settings.InterstitialCloseAfter);
            }
        }
        Deliver();
        var banner = PlayedMode?.Invoke() is { } mode && Settings.Banners.Contains(mode) ? mode : _loadedBanner;
        if (banner is not null && banner != _shownBanner)
        {
            _shownBanner = banner;
            Views?.SetBanner(banner);
        }
        Views?.ShowBanner(IsBannerVisible);
    }

    private AdError? CannotShow(string unit, bool loaded, string what)
    {
        if (!_units.Contains(unit))
        {
            return new AdError(ErrorNotInitialised, "the " + what + " unit is not initialised");
        }
        if (_showing != Showing.None)
        {
            return new AdError(ErrorAlreadyShowing, "another ad is being shown");
        }
        if (Settings.Cards.Count == 0)
        {
            return new AdError(ErrorNothingToShow, "there is no house ad to show");
        }
        return loaded ? null : new AdError(ErrorNotReady, "no " + what + " is ready");
    }

    private void Open(Showing what)
    {
        _showing = what;
        _shownFor = 0f;
        _card = Settings.Cards[_nextCard++ % Settings.Cards.Count];
    }

    private void Close()
    {
        _showing = Showing.None;
        Views?.HideFullScreen();
    }

    private void FinishVideo()
    {
        PostVideo(l => l.RewardedVideoEnded());
        var placement = new AdPlacement("house_" + _card, "reward", 1);
        PostVideo(l => l.RewardedVideoRewarded(placement));
        CloseVideo();
    }

    private void CloseVideo()
    {
        Close();
        PostVideo(l => l.RewardedVideoClosed());
        _videoLoadIn = Wait(Settings.ReloadSeconds);
    }

    /// <summary>A load time from the scene data as a running timer: a negative or broken value loads at once instead of never.</summary>
    private static float Wait(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    /// <summary>Counts a load timer down; true in the frame it runs out. A negative timer is not running.</summary>
    private static bool Count(ref float timer, float dt)
    {
        if (timer < 0f)
        {
            return false;
        }
        timer -= dt;
        if (timer > 0f)
        {
            return false;
        }
        timer = -1f;
        return true;
    }

    private void PostVideo(Action<IRewardedVideoListener> e) => _events.Enqueue(() => Each(_videoListeners, e));

    private void PostInterstitial(Action<IInterstitialListener> e) => _events.Enqueue(() => Each(_interstitialListeners, e));

    private void PostBanner(Action<IBannerListener> e) => _events.Enqueue(() => Each(_bannerListeners, e));

    private static void Each<T>(List<T> listeners, Action<T> e)
    {
        foreach (var listener in listeners.ToArray())
        {
            e(listener);
        }
    }

    /// <summary>Events posted while delivering (a listener loading the next ad) are delivered in the same frame.</summary>
    private void Deliver()
    {
        while (_events.Count > 0)
        {
            _events.Dequeue()();
        }
    }
}
