using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// What both SDK wrappers do with the SDK: the set-up (one initialisation per ad unit, the integration check,
/// the listeners, the first interstitial and banner loads) and the handling of every event it reports.
/// </summary>
internal sealed class AdSdkAdapter(IAdSdk sdk, Action? bannerLoaded) : IRewardedVideoListener, IInterstitialListener, IBannerListener
{
    public IAdSdk Sdk { get; } = sdk;

    /// <summary>The caller of the video being shown, or null.</summary>
    public IR_CALLBACK_RewardVideo? RewardCallBack { get; set; }

    /// <summary>The video being shown has paid its reward.</summary>
    public bool IsRewardComplete { get; set; }

    public void SetUp(string key)
    {
        Sdk.Init(key, AdaptiveBanner.RewardedVideoUnit);
        Sdk.Init(key, AdaptiveBanner.InterstitialUnit);
        Sdk.Init(key, AdaptiveBanner.BannerUnit);
        Sdk.ValidateIntegration();
        Sdk.AddRewardedVideoListener(this);
        Sdk.AddInterstitialListener(this);
        Sdk.LoadInterstitial();
        Sdk.AddBannerListener(this);
        Sdk.LoadBanner();
    }

    public void ShowRewardVideo(IR_CALLBACK_RewardVideo callback)
    {
        // A caller whose video never came back is answered before the next one takes its place.
        if (RewardCallBack is { } earlier)
        {
            RewardCallBack = null;
            IsRewardComplete = false;
            earlier(false);
        }
        RewardCallBack = callback;
        Sdk.ShowRewardedVideo();
    }

    public void RewardedVideoRewarded(AdPlacement placement) => IsRewardComplete = true;

    public void RewardedVideoClosed() => Answer(IsRewardComplete);

    /// <summary>A video that cannot be shown answers its caller, who goes on without the reward.</summary>
    public void RewardedVideoShowFailed(AdError error)
    {
        if (RewardCallBack is not null)
        {
            Log.Write("rewarded video failed to show: " + error);
        }
        Answer(false);
    }

    public void RewardedVideoOpened()
    {
    }

    public void RewardedVideoAvailabilityChanged(bool available)
    {
    }

    public void RewardedVideoStarted()
    {
    }

    public void RewardedVideoEnded()
    {
    }

    public void InterstitialClosed() => Sdk.LoadInterstitial();

    public void InterstitialReady()
    {
    }

    public void InterstitialLoadFailed(AdError error)
    {
    }

    public void InterstitialShowSucceeded()
    {
    }

    public void InterstitialShowFailed(AdError error)
    {
    }

    public void InterstitialClicked()
    {
    }

    public void InterstitialOpened()
    {
    }

    public void BannerLoaded() => bannerLoaded?.Invoke();

    public void BannerLoadFailed(AdError error)
    {
    }

    public void BannerClicked()
    {
    }

    public void BannerScreenPresented()
    {
    }

    public void BannerScreenDismissed()
    {
    }

    public void BannerLeftApplication()
    {
    }

    /// <summary>Forgets the caller before answering it, so a caller that asks for the next video at once is not answered twice.</summary>
    private void Answer(bool isSuccess)
    {
        var callback = RewardCallBack;
        RewardCallBack = null;
        IsRewardComplete = false;
        callback?.Invoke(isSuccess);
    }
}
