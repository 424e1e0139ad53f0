using Varrow;
using System.Globalization;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The one door to advertising: screens ask it, never a provider. It keeps a list of providers per kind of ad
/// and takes them in turn, keeps interstitials apart by a quiet time on real time (a stopped game clock does
/// not stop it), and refuses every ad once ads are removed.
/// </summary>
public sealed class QBAdsMediation : Component
{
    public static QBAdsMediation? ShareInstance { get => BootState.One<QBAdsMediation>(); private set => BootState.SetOne(value); }

    /// <summary>Ads removed: no banner, no interstitial, no rewarded video for the rest of the run.</summary>
    public bool ShutDownAll;

    /// <summary>Seconds of quiet before the first interstitial after start-up.</summary>
    public int FirstInterstitialInterval = 180;

    /// <summary>Seconds of quiet after each interstitial and after each rewarded video.</summary>
    public int InterstitialInterval = 120;

    public List<QBAdsBase> ListBanner = new();
    public List<QBAdsBase> ListInterstitial = new();
    public List<QBAdsBase> ListRewardVideo = new();

    /// <summary>
    /// Ads are off from the first frame: the player removed them in an earlier run, or the program was started
    /// without ads. Set by the scene before the mediation starts.
    /// </summary>
    public bool RemovedAtStart;

    private float _intervalInterstitial;
    private bool isShowwingBanner;
    private int _indexBanner;
    private int _indexInterstitial;
    private int _indexRewardVideo;

    /// <summary>Seconds of quiet time left; 0 when an interstitial may be shown.</summary>
    public float IntervalInterstitial => _intervalInterstitial;

    protected override void Awake() => ShareInstance = this;

    protected override void Start()
    {
        initInterstitial();
        if (RemovedAtStart)
        {
            RemoveAds();
        }
    }

    protected override void Update() => UpdateInterstitial();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }


    public void ShowBanner()
    {
        if (ShutDownAll || ListBanner.Count == 0)
        {
            return;
        }
        var i = Wrap(_indexBanner, ListBanner.Count);
        _indexBanner = Wrap(i + 1, ListBanner.Count);
        isShowwingBanner = true;
        ListBanner[i].ShowBanner();
    }

    /// <summary>
    /// Hides the banner, also after ads were removed. Every banner provider is told, so the one that showed last
    /// is reached whatever the turn cursor says.
    /// </summary>
    public void HideBanner()
    {
        isShowwingBanner = false;
        foreach (var provider in ListBanner.ToArray())
        {
            if (provider.IsAlive())
            {
                provider.HideBanner();
            }
        }
    }

    public bool IsShowingBanner() => isShowwingBanner;

    /// <summary>Screen pixels to keep free at the bottom of the screen for the banner.</summary>
    public float GetBannerHeight()
    {
        var screen = GameObject.World.Screen;
        var d = screen.Dpi;
        var height = AdaptiveBanner.ReservedPixels(d);
        VXDetail.Write("res  " + Number(height) + " Height:" + Number(screen.Height) + " dpi:" + Number(d));
        return height;
    }

    public bool IsInterstitialReady()
    {
        if (ShutDownAll || _intervalInterstitial > 0)
        {
            return false;
        }
        return FindReady(ListInterstitial, ref _indexInterstitial, static p => p.IsInterstitialReady());
    }

    /// <summary>Shows an interstitial without asking about readiness or quiet time (callers that want the rules ask first) and restarts the quiet time.</summary>
    public void ShowInterstitial()
    {
        if (ShutDownAll || ListInterstitial.Count == 0)
        {
            return;
        }
        var i = Wrap(_indexInterstitial, ListInterstitial.Count);
        _indexInterstitial = Wrap(i + 1, ListInterstitial.Count);
        CountDownIntervalInterstitial();
        if (ListInterstitial[i].IsAlive())
        {
            ListInterstitial[i].ShowInterstitial();
        }
    }

    /// <summary>Keeps what a replay's start needs of the mediation (<see cref="AdLayerState"/>).</summary>
    internal void SaveState(AdLayerState s) =>
        (s.ShutDownAll, s.IntervalInterstitial, s.ShowingBanner, s.IndexBanner, s.IndexInterstitial, s.IndexRewardVideo) =
        (ShutDownAll, _intervalInterstitial, isShowwingBanner, _indexBanner, _indexInterstitial, _indexRewardVideo);

    internal void LoadState(AdLayerState s) =>
        (ShutDownAll, _intervalInterstitial, isShowwingBanner, _indexBanner, _indexInterstitial, _indexRewardVideo) =
        (s.ShutDownAll, s.IntervalInterstitial, s.ShowingBanner, s.IndexBanner, s.IndexInterstitial, s.IndexRewardVideo);

    public bool IsRewardVideoReady() =>
        !ShutDownAll && FindReady(ListRewardVideo, ref _indexRewardVideo, static p => p.IsRewardVideoReady());

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> answers exactly once: true when it was watched to its
    /// reward, false when it was skipped, failed or no video can be shown (then at once).
    /// </summary>
    public void ShowRewardVideo(IR_CALLBACK_RewardVideo callback)
    {
        if (ListRewardVideo.Count == 0 || ShutDownAll)
        {
            callback(false);
            return;
        }
        var i = Wrap(_indexRewardVideo, ListRewardVideo.Count);
        _indexRewardVideo = Wrap(i + 1, ListRewardVideo.Count);
        var provider = ListRewardVideo[i];
        var answered = false;
        void Answer(bool isSuccess)
        {
            // A provider that reports twice must not pay twice.
            if (answered)
            {
                return;
            }
            answered = true;
            VXDetail.Write("ShowRewardVideo  callBack " + (isSuccess ? "True" : "False"));
            CountDownIntervalInterstitial();
            callback(isSuccess);
        }
        if (!provider.IsAlive())
        {
            Answer(false);
            return;
        }
        provider.ShowRewardVideo(Answer);
    }

    /// <summary>Switches every ad off for the rest of the run and hides the banner.</summary>
    public void RemoveAds()
    {
        ShutDownAll = true;
        HideBanner();
    }

    public void initInterstitial() => _intervalInterstitial = FirstInterstitialInterval;

    public void CountDownIntervalInterstitial() => _intervalInterstitial = InterstitialInterval;

    /// <summary>One frame of the quiet time, on real time.</summary>
    public void UpdateInterstitial()
    {
        if (_intervalInterstitial > 0)
        {
            _intervalInterstitial = MathF.Max(0f, _intervalInterstitial - GameObject.World.Clock.UnscaledDeltaTime);
        }
    }

    /// <summary>
    /// Walks the list once from the cursor: each provider asked becomes the cursor, the first ready one ends the
    /// walk there, and one that is not ready moves the cursor on, so a ready query followed by a show uses the
    /// provider found ready.
    /// </summary>
    private static bool FindReady(List<QBAdsBase> list, ref int cursor, Func<QBAdsBase, bool> ready)
    {
        for (var n = 0; n < list.Count; n++)
        {
            cursor = Wrap(cursor, list.Count);
            var provider = list[cursor];
            if (provider.IsAlive() && ready(provider))
            {
                return true;
            }
            cursor = Wrap(cursor + 1, list.Count);
        }
        return false;
    }

    private static int Wrap(int index, int count) => count == 0 ? 0 : ((index % count) + count) % count;

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
