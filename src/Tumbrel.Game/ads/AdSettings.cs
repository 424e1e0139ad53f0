namespace Tumbrel;

/// <summary>How the host wants the ads: the application key, ads off, and a developer preview.</summary>
public sealed class AdSettings
{
    /// <summary>The ad SDK's application key (a deployment secret: never logged, never stored by the game).</summary>
    public string Key { get; init; } = "";

    /// <summary>Every ad is off from the start (no banner, no interstitial, no rewarded video).</summary>
    public bool Off { get; init; }

    /// <summary>Developers: show this ad as soon as one is ready.</summary>
    public AdPreview Preview { get; init; }
}

public enum AdPreview
{
    None,
    Rewarded,
    Interstitial,
    Banner,
}
