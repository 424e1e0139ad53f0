/*
 * Stands in for an ad network in the mediation tests: readiness is read from public fields, show
 * and hide requests only raise counters, and video callbacks are stored until a test invokes them.
 */
namespace Tumbrel.Game.Tests.services;

/// <summary>A provider whose readiness the test sets and which records what it was asked to do.</summary>
internal sealed class ScriptedProvider : QBAdsBase
{
    public bool InterstitialReady;
    public bool VideoReady;
    public int BannersShown;
    public int BannersHidden;
    public int InterstitialsShown;
    public int InterstitialQueries;
    public int VideoQueries;
    public List<IR_CALLBACK_RewardVideo> VideoCallers { get; } = new();

    public override void ShowBanner() => BannersShown++;

    public override void HideBanner() => BannersHidden++;

    public override bool IsInterstitialReady()
    {
        // Counting the question itself lets a test prove that a provider was skipped or asked just
        // once.
        InterstitialQueries++;
        return InterstitialReady;
    }

    public override void ShowInterstitial() => InterstitialsShown++;

    public override bool IsRewardVideoReady()
    {
        VideoQueries++;
        return VideoReady;
    }

    /// <summary>
    /// The callback is kept and not answered here, so the test decides when, how often and with
    /// what result the video ends.
    /// </summary>
    public override void ShowRewardVideo(IR_CALLBACK_RewardVideo callback) => VideoCallers.Add(callback);
}
