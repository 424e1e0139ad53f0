using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Builds the ad layer: the mediation, the house-ad network behind the SDK interface, the provider and the
/// stand-alone SDK wrapper, and the three house-ad views: the two full-screen ads are panels of the game's kit
/// (its cream card and candy buttons over a deep violet backdrop) on a canvas above every other screen, and the
/// banner is a strip along the bottom edge.
/// </summary>
public static class HouseAdBuilder
{
    public const string SkipButtonName = "HouseAdSkip";
    public const string CloseButtonName = "HouseAdClose";

    /// <summary>Above the HUD and every panel.</summary>
    public const int CanvasOrder = 100;

    private static readonly Color Backdrop = Color.FromHex("#1B1836").WithAlpha(0.94f);
    private static readonly Color BannerBack = Color.FromHex("#2B2350");
    private static readonly Color TimerShade = Color.FromHex("#2B2350").WithAlpha(0.45f);
    private const float CardWidth = 600f;
    private const float TimerSize = 88f;
    private static readonly Vector2 ArtSize = new(480, 640);

    /// <param name="adsOff">No ad at all from the first frame (see <see cref="QBAdsMediation.RemovedAtStart"/>).</param>
    public static QBAdsMediation Build(Transform sceneRoot, AdsSceneData data, AdSettings settings, bool adsOff, Func<string, Sprite?> sprites)
    {
        var root = new GameObject("Ads", sceneRoot);
        var mediation = root.AddComponent<QBAdsMediation>();
        mediation.FirstInterstitialInterval = data.FirstInterstitialInterval;
        mediation.InterstitialInterval = data.InterstitialInterval;
        mediation.RemovedAtStart = adsOff;

        var network = root.AddComponent<HouseAdNetwork>();
        network.Settings = data;
        network.Views = BuildViews(sceneRoot, network, data, sprites);
        network.PlayedMode = () => UIManager.ShareInstance?.PlayedMode;

        var provider = new GameObject("MIronSource", root.Transform).AddComponent<MIronSource>();
        provider.Sdk = network;
        // The desktop has one key for every system.
        provider.AndroidKey = settings.Key;
        provider.IOSKey = settings.Key;
        mediation.ListBanner.Add(provider);
        mediation.ListInterstitial.Add(provider);
        mediation.ListRewardVideo.Add(provider);

        var manager = new GameObject("QBIronSoucesManager", root.Transform).AddComponent<QBIronSoucesManager>();
        manager.Sdk = network;
        manager.ISKey = settings.Key;

        if (settings.Preview != AdPreview.None)
        {
            root.AddComponent<HouseAdPreview>().Kind = settings.Preview;
        }
        return mediation;
    }

    private static HouseAdViews BuildViews(Transform sceneRoot, HouseAdNetwork network, AdsSceneData data, Func<string, Sprite?> sprites)
    {
        var kit = new ScreenKit(sprites);
        var canvas = UiKit.Canvas(sceneRoot, "HouseAds", CanvasOrder);
        var views = new HouseAdViews(canvas);
        foreach (var id in data.Cards)
        {
            views.Cards[id] = (sprites("sprite/housead/card_" + id), Localised(sprites, "text_" + id));
        }
        foreach (var id in data.Banners)
        {
            views.Banners[id] = Localised(sprites, "banner_" + id);
        }
        var tag = Localised(sprites, "label_ad");

        // Back on a video is its skip: it closes without the reward.
        var rewarded = FullScreen(canvas.Transform, "HouseAdRewarded", kit, network.SkipVideo);
        rewarded.Header(tag, header =>
        {
            var timer = UiKit.Picture(header.Transform, "Timer", sprites("sprite/ui/round"), new Vector2(header.SizeDelta.X / 2 - TimerSize / 2, 0), new Vector2(TimerSize, TimerSize));
            // A shade runs down the disc as the video plays, so the count-down reads without its digits too.
            var shade = UiKit.Picture(timer.Transform, "TimerShade", sprites("sprite/ui/round"), Vector2.Zero, new Vector2(TimerSize, TimerSize));
            shade.Type = ImageType.Filled;
            shade.FillMethod = FillMethod.Vertical;
            shade.FillOrigin = 1;
            shade.Color = TimerShade;
            views.CountDownShade = shade;
            views.CountDown = kit.Label(timer.Transform, "TimerText", new Vector2(0, 3), 46f, "", TimerSize, Color.White);
        });
        (views.RewardedCard, views.RewardedText) = rewarded.Art();
        rewarded.Builder.Row("TimerRow", 28, row =>
        {
            UiKit.Picture(row.Transform, "TimerBarBg", kit.Sprite("sprite/ui/bar_bg"), Vector2.Zero, new Vector2(row.SizeDelta.X, 28));
            var bar = UiKit.Picture(row.Transform, "TimerBar", sprites("sprite/ui/progress"), Vector2.Zero, new Vector2(row.SizeDelta.X - 12, 18));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            views.CountDownBar = bar;
        });
        rewarded.Builder.Picture("Hint", Localised(sprites, "label_reward"), new Vector2(CardWidth - 2 * kit.Style.Padding, 48), out var hint);
        hint.PreserveAspect = true;
        rewarded.Builder.Row("SkipRow", 100, row =>
        {
            var skip = kit.Button(row.Transform, SkipButtonName, "", Vector2.Zero, new Vector2(280, 100), ButtonKind.Muted, network.SkipVideo);
            var face = skip.Face().Transform;
            UiKit.Picture(face, "Label", Localised(sprites, "label_skip"), new Vector2(-22, 5), new Vector2(150, 56)).PreserveAspect = true;
            UiKit.Picture(face, "Icon", sprites("sprite/ui/icon_skip"), new Vector2(82, 5), new Vector2(48, 48));
        });
        views.Rewarded = rewarded.Build();

        // Back on an interstitial is its close button: nothing until the button has come.
        var interstitial = FullScreen(canvas.Transform, "HouseAdInterstitial", kit, network.CloseInterstitial);
        interstitial.Header(tag, _ => { });
        (views.InterstitialCard, views.InterstitialText) = interstitial.Art();
        interstitial.Builder.CloseButton(CloseButtonName, _ => network.CloseInterstitial());
        views.Interstitial = interstitial.Build();
        views.CloseButton = views.Interstitial.Transform.FindDeep(CloseButtonName)!.GameObject;

        views.Banner = BuildBanner(canvas.Transform, views, sprites);
        return views;
    }

    private static FullScreenAd FullScreen(Transform canvas, string name, ScreenKit kit, Action back)
    {
        // An open ad is the top modal screen above every panel of the game, whatever opens under it while it
        // plays; it stops the game until it closes, and closes at once.
        var builder = UiKit.Panel<HouseAdPanel>(canvas, name, kit.Style)
            .Layer(HouseAdPanel.AdLayer)
            .StopsGameClock()
            .Width(CardWidth)
            .Backdrop(Backdrop);
        builder.Panel.OnBackPressed = back;
        // An ad fades in without the card's pop, so its buttons stand still from the first frame, and goes at once.
        builder.Panel.ShowTransition = FadeIn;
        builder.Panel.HideTransition = null;
        return new FullScreenAd(builder);
    }

    private static Animation FadeIn(Panel panel)
    {
        var group = panel.GetComponent<CanvasGroup>()!;
        group.Alpha = 0f;
        return group.FadeTo(1f, 0.2f).SetEase(Ease.OutSine);
    }

    /// <summary>A full-screen ad being laid out: the "Ad" tag and its corner, the card's art and its text, then the ad's own rows.</summary>
    private sealed class FullScreenAd(PanelBuilder<HouseAdPanel> builder)
    {
        public PanelBuilder<HouseAdPanel> Builder { get; } = builder;

        public void Header(Sprite? tag, Action<RectTransform> corner) =>
            Builder.Row("Header", TimerSize, row =>
            {
                var label = UiKit.Picture(row.Transform, "AdTag", tag, new Vector2(-row.SizeDelta.X / 2 + 56, 0), new Vector2(112, 48));
                label.PreserveAspect = true;
                corner(row);
            });

        public (Image Card, Image Text) Art()
        {
            Image card = null!;
            Image text = null!;
            Builder.Row("Art", ArtSize.Y, row =>
            {
                card = UiKit.Picture(row.Transform, "Card", null, Vector2.Zero, ArtSize);
                // The card's words sit over the lower part of its art, as drawn by the forge.
                text = UiKit.Picture(row.Transform, "CardText", null, new Vector2(0, -ArtSize.Y * 0.35f), new Vector2(ArtSize.X * 0.93f, ArtSize.X * 0.33f));
            });
            return (card, text);
        }

        public HouseAdPanel Build() => Builder.Build();
    }

    private static GameObject BuildBanner(Transform canvas, HouseAdViews views, Func<string, Sprite?> sprites)
    {
        var rect = UiKit.Rect(canvas, "HouseAdBanner", Vector2.Zero, Vector2.Zero);
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        views.BannerRect = rect;
        var back = UiKit.Stretch(rect.Transform, "Back").GameObject.AddComponent<Image>();
        back.Sprite = sprites("sprite/ui/white");
        back.Color = BannerBack;
        // The strip takes its presses, so nothing under the banner is touched through it.
        back.RaycastTarget = true;
        // The picture takes the whole strip the mediation keeps free, less a hairline, so it reads on low-density screens.
        var picture = UiKit.Picture(rect.Transform, "Picture", null, Vector2.Zero, Vector2.Zero);
        picture.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        picture.RectTransform.SizeDelta = new Vector2(-4, -4);
        picture.PreserveAspect = true;
        views.BannerPicture = picture;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>The picture in the player's language: the Chinese variant on Chinese devices, else the one in the local package.</summary>
    private static Sprite? Localised(Func<string, Sprite?> sprites, string name) =>
        LanaguageConfigure.LoadSprite("housead_" + name, null) ?? sprites("sprite/housead/" + name);
}
