using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// A stand-alone wrapper of the ad SDK, outside the mediation's lists: it sets the SDK up and handles its events
/// as <see cref="MIronSource"/> does, except that a loaded banner is left as the SDK shows it.
/// </summary>
public sealed class QBIronSoucesManager : Component
{
    /// <summary>The application key, a deployment setting.</summary>
    public string ISKey = "";

    /// <summary>The SDK this component wraps, set with the scene.</summary>
    public IAdSdk? Sdk;

    private AdSdkAdapter? _adapter;

    public IR_CALLBACK_RewardVideo? rewardCallBack => _adapter?.RewardCallBack;

    public bool isRewardComplete => _adapter?.IsRewardComplete ?? false;

    protected override void Start()
    {
        if (Sdk is null)
        {
            return;
        }
        _adapter = new AdSdkAdapter(Sdk, null);
        _adapter.SetUp(ISKey);
    }

    public void OnApplicationPause(bool paused) => _adapter?.Sdk.OnApplicationPause(paused);

    public bool IsRewardVideoReady() => _adapter?.Sdk.IsRewardedVideoAvailable() ?? false;

    public void ShowRewardVideo(IR_CALLBACK_RewardVideo callback)
    {
        if (_adapter is null)
        {
            callback(false);
            return;
        }
        _adapter.ShowRewardVideo(callback);
    }

    public bool IsInterstitialReady() => _adapter?.Sdk.IsInterstitialReady() ?? false;

    public void ShowInterstitial() => _adapter?.Sdk.ShowInterstitial();

    public void ShowBanner() => _adapter?.Sdk.DisplayBanner();

    public void HideBanner() => _adapter?.Sdk.HideBanner();
}
