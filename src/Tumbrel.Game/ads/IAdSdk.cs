namespace Tumbrel;

/// <summary>
/// The ad mediation SDK as the game's provider adapters use it: one initialisation per ad unit, rewarded
/// videos, interstitials and a bottom banner, and the events it reports through the listeners. Every event
/// reaches the listeners on the main thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>Initialises the SDK for one ad unit ("rewardedvideo", "interstitial", "banner") with the application key.</summary>
    void Init(string appKey, string adUnit);

    /// <summary>A diagnostic of the integration, written to the debug log (never the key).</summary>
    void ValidateIntegration();

    /// <summary>The application went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);

    void AddRewardedVideoListener(IRewardedVideoListener listener);
    void AddInterstitialListener(IInterstitialListener listener);
    void AddBannerListener(IBannerListener listener);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    /// <summary>Loads a banner of the adaptive size at the bottom of the screen; it stays hidden until displayed.</summary>
    void LoadBanner();
    void DisplayBanner();
    void HideBanner();
}

/// <summary>An error the SDK reports with a failed load or show.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>The placement a rewarded video paid out for.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

public interface IRewardedVideoListener
{
    void RewardedVideoOpened();
    void RewardedVideoClosed();
    void RewardedVideoAvailabilityChanged(bool available);
    void RewardedVideoStarted();
    void RewardedVideoEnded();
    void RewardedVideoRewarded(AdPlacement placement);
    void RewardedVideoShowFailed(AdError error);
}

public interface IInterstitialListener
{
    void InterstitialReady();
    void InterstitialLoadFailed(AdError error);
    void InterstitialShowSucceeded();
    void InterstitialShowFailed(AdError error);
    void InterstitialClicked();
    void InterstitialOpened();
    void InterstitialClosed();
}

public interface IBannerListener
{
    void BannerLoaded();
    void BannerLoadFailed(AdError error);
    void BannerClicked();
    void BannerScreenPresented();
    void BannerScreenDismissed();
    void BannerLeftApplication();
}

/// <summary>
/// The adaptive ("smart") banner: its height in density-independent units follows the screen's density, and
/// the game keeps that many pixels plus a small margin free at the bottom of the screen.
/// </summary>
public static class AdaptiveBanner
{
    /// <summary>Pixels kept free above the banner's own height.</summary>
    public const float MarginPixels = 10f;

    public const string RewardedVideoUnit = "rewardedvideo";
    public const string InterstitialUnit = "interstitial";
    public const string BannerUnit = "banner";

    /// <summary>Banner height in density-independent units (1/160 inch) on a screen of <paramref name="dpi"/>.</summary>
    public static float HeightDp(float dpi) => dpi > 720 ? 90f : dpi > 400 ? 50f : 32f;

    /// <summary>Screen pixels the banner takes, margin included.</summary>
    public static float ReservedPixels(float dpi) => HeightDp(dpi) * dpi / 160f + MarginPixels;
}
