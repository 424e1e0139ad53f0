using Varrow;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The mediation's provider on the ad SDK: sets the SDK up for the three ad units before its first frame and
/// turns the SDK's events into answers to the game.
/// </summary>
public sealed class MIronSource : QBAdsBase
{
    /// <summary>Application keys of the two phone systems; deployment settings, never part of the program.</summary>
    public string AndroidKey = "";
    public string IOSKey = "";

    /// <summary>The key in use.</summary>
    public string ISKey = "";

    /// <summary>The SDK this provider wraps, set with the scene.</summary>
    public IAdSdk? Sdk;

    private AdSdkAdapter? _adapter;

    public IR_CALLBACK_RewardVideo? rewardCallBack => _adapter?.RewardCallBack;

    public bool isRewardComplete => _adapter?.IsRewardComplete ?? false;

    protected override void Start()
    {
        if (Sdk is null)
        {
            Log.Write("MIronSource has no ad SDK: it offers no ads");
            return;
        }
        ISKey = AndroidKey;
        _adapter = new AdSdkAdapter(Sdk, OnBannerLoaded);
        _adapter.SetUp(ISKey);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused) => _adapter?.Sdk.OnApplicationPause(paused);

    public override bool IsRewardVideoReady() => _adapter?.Sdk.IsRewardedVideoAvailable() ?? false;

    /// <summary>Remembers the caller and asks the SDK to show; the SDK's closed or show-failed event answers.</summary>
    public override void ShowRewardVideo(IR_CALLBACK_RewardVideo callback)
    {
        if (_adapter is null)
        {
            callback(false);
            return;
        }
        _adapter.ShowRewardVideo(callback);
    }

    public override bool IsInterstitialReady() => _adapter?.Sdk.IsInterstitialReady() ?? false;

    public override void ShowInterstitial() => _adapter?.Sdk.ShowInterstitial();

    public override void ShowBanner()
    {
        VXDetail.Write("MIronSource ShowBanner");
        _adapter?.Sdk.DisplayBanner();
    }

    public override void HideBanner() => _adapter?.Sdk.HideBanner();

    // The SDK shows a banner as soon as it has loaded one; it stays only when the game means it to be seen.
    private void OnBannerLoaded()
    {
        if (QBAdsMediation.ShareInstance is not { } mediation || !mediation.IsShowingBanner())
        {
            _adapter?.Sdk.HideBanner();
        }
    }
}
