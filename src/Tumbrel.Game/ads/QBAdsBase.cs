using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Whether a rewarded video was watched to its reward; features offered for a video pay out only on true.</summary>
public delegate void IR_CALLBACK_RewardVideo(bool isSuccess);

/// <summary>
/// One ad provider of the mediation layer. Every operation has a default that offers nothing, so a provider
/// overrides only the kinds of ad it serves; the default <see cref="ShowRewardVideo"/> never answers, which is
/// why the mediation only asks a provider to show after it said it was ready.
/// </summary>
public abstract class QBAdsBase : Component
{
    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual bool IsShowingBanner() => false;

    public virtual bool IsInterstitialReady() => false;

    public virtual void ShowInterstitial()
    {
    }

    public virtual bool IsRewardVideoReady() => false;

    public virtual void ShowRewardVideo(IR_CALLBACK_RewardVideo callback)
    {
    }
}
