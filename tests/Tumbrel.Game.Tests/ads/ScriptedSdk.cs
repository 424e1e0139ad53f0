/*
 * Replaces the ad SDK with an in-memory log. Commands and listener registrations append a line to
 * Calls in the order they arrive, listeners are also kept in typed lists, and a test raises events
 * by calling those listeners itself. Nothing happens on its own: a load or a show triggers no
 * event.
 */
namespace Tumbrel.Game.Tests.services;

/// <summary>An ad SDK that records every call and lets the test raise its events.</summary>
internal sealed class ScriptedSdk : IAdSdk
{
    /// <summary>
    /// Tests compare these strings exactly, so changing a wording here breaks their expected lists.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<IRewardedVideoListener> Video { get; } = new();
    public List<IInterstitialListener> Interstitial { get; } = new();
    public List<IBannerListener> Banner { get; } = new();
    public bool VideoAvailable;
    public bool InterstitialLoaded;

    public void Init(string appKey, string adUnit) => Calls.Add($"Init {adUnit} {appKey}");
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    /// <summary>
    /// A bool is joined as True or False, which gives "Pause True".
    /// </summary>
    public void OnApplicationPause(bool paused) => Calls.Add("Pause " + paused);

    public void AddRewardedVideoListener(IRewardedVideoListener listener)
    {
        Calls.Add("listen video");
        Video.Add(listener);
    }

    public void AddInterstitialListener(IInterstitialListener listener)
    {
        Calls.Add("listen interstitial");
        Interstitial.Add(listener);
    }

    public void AddBannerListener(IBannerListener listener)
    {
        Calls.Add("listen banner");
        Banner.Add(listener);
    }

    /// <summary>
    /// Availability questions answer from a field and leave no line in Calls, so polling does not
    /// disturb the expected lists.
    /// </summary>
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public bool IsInterstitialReady() => InterstitialLoaded;
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void LoadBanner() => Calls.Add("LoadBanner");
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
}
