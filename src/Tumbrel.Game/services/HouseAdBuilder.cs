/*
 * Assembles the ad objects in one pass at scene start and hands back the mediation. Build makes
 * one house-ad network and gives it to both the provider and the stand-alone manager, so they
 * share its timers, its events and the ad that is open. The views come from BuildViews, which
 * needs the network first because the skip and close buttons call straight into it. FullScreen and
 * BuildBanner leave their roots inactive, and the network later shows and hides them through the
 * HouseAdViews object filled here. The small helpers at the end set the defaults that the layout
 * code then overrides.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Builds the ad layer: the mediation, the house-ad network behind the SDK interface, the provider and the
/// stand-alone SDK wrapper, and the three house-ad views laid out on the 750 × 1334 canvas (origin at its
/// centre, y up) in the field's look: a deep violet backdrop, cream cards, candy buttons.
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
    private static readonly Vector2 CardAt = new(0, 90);
    private static readonly Vector2 CardSize = new(600, 800);
    /// <summary>
    /// Measured from the canvas centre like the card, not from the card itself. The card covers y
    /// from -310 to 490 and this text box from -290 to -90, so the text stays in the card's lower
    /// part; moving CardAt means moving this too.
    /// </summary>
    private static readonly Vector2 CardTextAt = new(0, -190);
    private static readonly Vector2 CardTextSize = new(560, 200);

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
        // The views hang under the scene root, beside the "Ads" object rather than inside it, so
        // deactivating "Ads" does not hide them.
        network.Views = BuildViews(sceneRoot, network, data, sprites);

        var provider = new GameObject("MIronSource", root.Transform).AddComponent<MIronSource>();
        provider.Sdk = network;
        // The desktop has one key for every system.
        provider.AndroidKey = settings.Key;
        provider.IOSKey = settings.Key;
        // One provider goes into all three lists, so banners, interstitials and videos end at the
        // same network, which refuses a second full-screen ad while one is open.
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
        var canvasObject = new GameObject("HouseAds", sceneRoot);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var views = new HouseAdViews(canvas);
        foreach (var id in data.Cards)
        {
            // Card art has one version for all languages, while its text is localised. For an id
            // "x" the art is "sprite/housead/card_x" and the text is looked up as "housead_text_x"
            // first. A missing picture is stored as null, and a repeated id overwrites its entry
            // instead of throwing.
            views.Cards[id] = (sprites("sprite/housead/card_" + id), Localised(sprites, "text_" + id));
        }
        foreach (var id in data.Banners)
        {
            views.Banners[id] = Localised(sprites, "banner_" + id);
        }

        var tag = Localised(sprites, "label_ad");
        var (rewarded, rewardedCard, rewardedText) = FullScreen(canvasObject.Transform, "HouseAdRewarded", sprites, tag);
        views.Rewarded = rewarded;
        views.RewardedCard = rewardedCard;
        views.RewardedText = rewardedText;
        var timer = Picture(rewarded.Transform, "Timer", sprites("sprite/ui/round"), new Vector2(262, 468), new Vector2(116, 116));
        // A shade runs down the disc as the video plays, so the count-down reads without its digits too.
        var pie = Picture(timer.Transform, "TimerShade", sprites("sprite/ui/round"), Vector2.Zero, new Vector2(116, 116));
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Vertical;
        pie.FillOrigin = 1;
        pie.Color = TimerShade;
        views.CountDownShade = pie;
        views.CountDown = Label(timer.Transform, "TimerText", new Vector2(0, 4), 54f);
        Picture(rewarded.Transform, "TimerBarBg", Sliced(sprites("sprite/ui/bar_bg"), 16), new Vector2(0, -352), new Vector2(560, 30)).Type = ImageType.Sliced;
        // 12 narrower and 10 lower than its background at the same centre, which leaves a rim of 6
        // at the ends and 5 above and below.
        var bar = Picture(rewarded.Transform, "TimerBar", sprites("sprite/ui/progress"), new Vector2(0, -352), new Vector2(548, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        views.CountDownBar = bar;
        Picture(rewarded.Transform, "Hint", Localised(sprites, "label_reward"), new Vector2(0, -410), new Vector2(560, 56)).PreserveAspect = true;
        // The click goes to the network, which closes the video without a reward and ignores the
        // call when no video is showing.
        var skip = CandyButton(rewarded.Transform, SkipButtonName, Sliced(sprites("sprite/ui/button_gray"), 40), new Vector2(0, -520), new Vector2(280, 100), network.SkipVideo);
        Picture(skip.Transform, "Label", Localised(sprites, "label_skip"), new Vector2(-22, 5), new Vector2(150, 56)).PreserveAspect = true;
        Picture(skip.Transform, "Icon", sprites("sprite/ui/icon_skip"), new Vector2(82, 5), new Vector2(48, 48));

        var (interstitial, interstitialCard, interstitialText) = FullScreen(canvasObject.Transform, "HouseAdInterstitial", sprites, tag);
        views.Interstitial = interstitial;
        views.InterstitialCard = interstitialCard;
        views.InterstitialText = interstitialText;
        // The round sprite is passed without an added border, unlike the skip button's. The
        // network ignores this click until InterstitialCloseAfter seconds have been shown, so the
        // rule holds even if the button is visible earlier.
        var close = CandyButton(interstitial.Transform, CloseButtonName, sprites("sprite/ui/round"), new Vector2(290, 590), new Vector2(104, 104), network.CloseInterstitial);
        Picture(close.Transform, "Icon", sprites("sprite/ui/icon_close"), new Vector2(0, 4), new Vector2(56, 56));
        // Kept in the views because the network updates the button's visibility on each frame of
        // an open interstitial.
        views.CloseButton = close;

        views.Banner = BuildBanner(canvasObject.Transform, views, sprites);
        return views;
    }

    private static (GameObject Root, Image Card, Image Text) FullScreen(Transform canvas, string name, Func<string, Sprite?> sprites, Sprite? tag)
    {
        var root = new GameObject(name, canvas);
        Stretch(root.AddComponent<RectTransform>());
        // An open ad is the top modal screen: its own buttons get the pointer even over a game's modal panel,
        // and Esc cannot close it (only its skip or close button can).
        root.AddComponent<Panel>().ClosesOnBack = false;
        var backdrop = Picture(root.Transform, "Backdrop", sprites("sprite/ui/white"), Vector2.Zero, Vector2.Zero);
        Stretch(backdrop.RectTransform);
        backdrop.Color = Backdrop;
        // The backdrop takes every press, so nothing under an open ad can be touched.
        backdrop.RaycastTarget = true;
        // Card and text start without a sprite: the network picks the card id when an ad opens,
        // taking the ids in turn, and passes it to the views.
        var card = Picture(root.Transform, "Card", null, CardAt, CardSize);
        var text = Picture(root.Transform, "CardText", null, CardTextAt, CardTextSize);
        Picture(root.Transform, "AdTag", tag, new Vector2(-236, 458), new Vector2(112, 48)).PreserveAspect = true;
        root.SetActive(false);
        return (root, card, text);
    }

    private static GameObject BuildBanner(Transform canvas, HouseAdViews views, Func<string, Sprite?> sprites)
    {
        var banner = new GameObject("HouseAdBanner", canvas);
        var rect = banner.AddComponent<RectTransform>();
        // Both anchors sit on the bottom edge, so the width follows the canvas while the height is
        // SizeDelta.Y alone, zero for now. With the pivot at the bottom, a height set later
        // through BannerRect grows upwards from the screen edge.
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        views.BannerRect = rect;
        var back = Picture(banner.Transform, "Back", sprites("sprite/ui/white"), Vector2.Zero, Vector2.Zero);
        Stretch(back.RectTransform);
        back.Color = BannerBack;
        back.RaycastTarget = true;
        // The picture takes the whole strip the mediation keeps free, less a hairline, so it reads on low-density screens.
        var picture = Picture(banner.Transform, "Picture", null, Vector2.Zero, Vector2.Zero);
        picture.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        // With stretched anchors a negative size is an inset: 2 units off each side, so a strip
        // 100 high leaves 96 for the picture.
        picture.RectTransform.SizeDelta = new Vector2(-4, -4);
        picture.PreserveAspect = true;
        views.BannerPicture = picture;
        banner.SetActive(false);
        return banner;
    }

    private static GameObject CandyButton(Transform parent, string name, Sprite? sprite, Vector2 at, Vector2 size, Action click)
    {
        var image = Picture(parent, name, sprite, at, size);
        // Slicing needs a border, so a missing sprite or one with a zero border is drawn plain.
        image.Type = sprite is { } s && s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(click);
        // Must come after the Button: HouseAdButton looks for it in Awake, and without one it sets
        // no colours, click sound or scaling.
        image.GameObject.AddComponent<HouseAdButton>();
        return image.GameObject;
    }

    /// <summary>The picture in the player's language: the Chinese variant on Chinese devices, else the one in the local package.</summary>
    private static Sprite? Localised(Func<string, Sprite?> sprites, string name) =>
        LanaguageConfigure.LoadSprite("housead_" + name, null) ?? sprites("sprite/housead/" + name);

    /// <summary>
    /// Makes a new sprite over the same texture with an equal border on all four sides, leaving the
    /// one passed in unchanged. Null passes through, so a missing picture does not stop the build.
    /// </summary>
    private static Sprite? Sliced(Sprite? sprite, float border) =>
        sprite is null ? null : new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.PixelsPerUnit, sprite.Pivot, new Vector4(border));

    /// <summary>
    /// Zero offset and zero size between corner anchors make the rectangle match its parent,
    /// replacing whatever position and size Picture gave it.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    private static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        // Off by default so that labels and icons lying on a button do not take its presses. The
        // backdrop, the banner's back and the buttons turn it on again.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 at, float size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        // The height follows the font size: the 54-point timer text gets a box of 110 × 70.2,
        // inside its 116-wide disc.
        rect.SizeDelta = new Vector2(110, size * 1.3f);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.RaycastTarget = false;
        return text;
    }
}
