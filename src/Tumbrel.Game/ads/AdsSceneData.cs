namespace Tumbrel;

/// <summary>The ads' scene values, read from the "ads" object of the main scene data.</summary>
public sealed class AdsSceneData
{
    /// <summary>Seconds of quiet before the first interstitial after start-up.</summary>
    public int FirstInterstitialInterval = 180;

    /// <summary>Seconds of quiet after each interstitial and after each rewarded video.</summary>
    public int InterstitialInterval = 120;

    /// <summary>
    /// Seconds of play (a game on the field, no screen over it) after an interstitial before the next one between
    /// games: the quiet time above runs on the wall clock, also while a player reads a result or a menu.
    /// </summary>
    public int InterstitialPlaySeconds = 120;

    /// <summary>Games a new player finishes (endless games ended plus levels won) before the first interstitial.</summary>
    public int GamesBeforeInterstitials = 3;

    /// <summary>Length of a house rewarded video: it pays only when it runs this long.</summary>
    public float RewardedSeconds = 5f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseAfter = 2f;

    /// <summary>Seconds a house ad takes to load (the first video, each interstitial, the banner).</summary>
    public float LoadSeconds = 1.5f;

    /// <summary>Seconds after a video closes before the next one is ready.</summary>
    public float ReloadSeconds = 8f;

    /// <summary>The full-screen cards, shown in turn: pictures "sprite/housead/card_" and "text_" + id.</summary>
    public List<string> Cards = ["endless", "level", "online", "freezon", "bomb", "universal"];

    /// <summary>The banners, shown in turn: pictures "sprite/housead/banner_" + id.</summary>
    public List<string> Banners = ["endless", "level", "online"];
}
