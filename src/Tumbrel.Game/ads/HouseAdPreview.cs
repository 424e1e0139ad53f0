using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Developers: shows one ad through the mediation as soon as one is ready, to look at it without playing up to
/// it. The interstitial skips the quiet time (showing never checks it); the banner shows at once.
/// </summary>
public sealed class HouseAdPreview : Component
{
    public AdPreview Kind;

    protected override void Update()
    {
        if (QBAdsMediation.ShareInstance is not { } mediation || !mediation.IsAlive())
        {
            return;
        }
        if (mediation.ShutDownAll)
        {
            Log.Write("ad preview: ads are off");
            Enabled = false;
            return;
        }
        switch (Kind)
        {
            case AdPreview.Banner:
                mediation.ShowBanner();
                break;
            case AdPreview.Rewarded when mediation.IsRewardVideoReady():
                mediation.ShowRewardVideo(watched => Log.Write("ad preview: rewarded video " + (watched ? "watched" : "not watched")));
                break;
            case AdPreview.Interstitial when mediation.ListInterstitial.Exists(p => p.IsAlive() && p.IsInterstitialReady()):
                mediation.ShowInterstitial();
                break;
            default:
                return;
        }
        Enabled = false;
    }
}
