using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// What the player sees of the house ads: the rewarded video (card, count-down, skip), the interstitial (card,
/// close button after a moment) and the bottom banner, on one canvas above every other screen; the two
/// full-screen ads are panels of the top layer, which stop the game clock while they are open. Built by
/// <see cref="HouseAdBuilder"/>; driven by <see cref="HouseAdNetwork"/>.
/// </summary>
public sealed class HouseAdViews
{
    internal HouseAdViews(Canvas canvas)
    {
        Canvas = canvas;
    }

    public Canvas Canvas { get; }

    public HouseAdPanel Rewarded { get; internal set; } = null!;
    public HouseAdPanel Interstitial { get; internal set; } = null!;
    public GameObject Banner { get; internal set; } = null!;

    internal Image RewardedCard { get; set; } = null!;
    internal Image RewardedText { get; set; } = null!;
    internal Image InterstitialCard { get; set; } = null!;
    internal Image InterstitialText { get; set; } = null!;
    internal Text CountDown { get; set; } = null!;
    internal Image CountDownBar { get; set; } = null!;
    internal Image CountDownShade { get; set; } = null!;
    internal GameObject CloseButton { get; set; } = null!;
    internal Image BannerPicture { get; set; } = null!;
    internal RectTransform BannerRect { get; set; } = null!;

    /// <summary>Card art and its text picture (in the player's language) by card id.</summary>
    internal Dictionary<string, (Sprite? Card, Sprite? Text)> Cards { get; } = new();

    internal Dictionary<string, Sprite?> Banners { get; } = new();

    /// <summary>The banner's height in canvas units: the pixels the mediation keeps free, at this canvas's scale.</summary>
    public float BannerHeight
    {
        get
        {
            var scale = Canvas.ScaleFactor;
            return scale <= 0 ? 0f : AdaptiveBanner.ReservedPixels(Canvas.GameObject.World.Screen.Dpi) / scale;
        }
    }

    internal void ShowVideo(string card, float seconds)
    {
        SetCard(RewardedCard, RewardedText, card);
        UpdateVideo(seconds, seconds);
        Interstitial.Hide();
        Rewarded.Show();
    }

    internal void UpdateVideo(float secondsLeft, float seconds)
    {
        CountDown.Content = ((int)MathF.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture);
        var run = seconds <= 0 ? 1f : 1f - secondsLeft / seconds;
        CountDownBar.FillAmount = run;
        CountDownShade.FillAmount = run;
    }

    internal void ShowInterstitial(string card)
    {
        SetCard(InterstitialCard, InterstitialText, card);
        CloseButton.SetActive(false);
        Rewarded.Hide();
        Interstitial.Show();
    }

    internal void ShowCloseButton(bool shown)
    {
        if (CloseButton.ActiveSelf != shown)
        {
            CloseButton.SetActive(shown);
        }
    }

    internal void HideFullScreen()
    {
        Rewarded.Hide();
        Interstitial.Hide();
    }

    internal void SetBanner(string id) => BannerPicture.Sprite = Banners.GetValueOrDefault(id);

    internal void ShowBanner(bool shown)
    {
        if (shown)
        {
            // Follows the window: a resize or a move to a screen of another density changes it.
            var height = BannerHeight;
            if (BannerRect.SizeDelta.Y != height)
            {
                BannerRect.SizeDelta = new Vector2(0, height);
            }
        }
        if (Banner.ActiveSelf != shown)
        {
            Banner.SetActive(shown);
        }
    }

    private void SetCard(Image card, Image text, string id)
    {
        var (cardSprite, textSprite) = Cards.GetValueOrDefault(id);
        card.Sprite = cardSprite;
        text.Sprite = textSprite;
    }
}

/// <summary>A full-screen house ad: a panel above every panel of the game, whose back does what the ad allows.</summary>
public sealed class HouseAdPanel : Panel
{
    /// <summary>Above the game's panels (layer 0) on the panel stack.</summary>
    public const int AdLayer = 1;

    /// <summary>What back (Esc) does while the ad is open: the video's skip, the interstitial's close.</summary>
    public Action? OnBackPressed { get; set; }

    protected override void OnBack() => OnBackPressed?.Invoke();
}
