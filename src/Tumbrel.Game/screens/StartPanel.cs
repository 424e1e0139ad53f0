using Varrow;
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The start screen: the endless, level and online buttons, the marks of the introduction rounds played, the light
/// sweeps, the best score, and the bottom button row (sound, help), lifted above the banner and the unsafe bottom edge of the display.
/// </summary>
public sealed class StartPanel : Panel
{
    /// <summary>The start buttons (the same whether or not the tutorial is finished).</summary>
    public GameObject? AfterGuideRoot;
    public RectTransform? BottomRoot;
    public List<RectTransform> ListImage = new();
    public GameObject? IntroductionRoot;
    public List<GameObject> ListIntroductionImage = new();

    /// <summary>The level button's label and the best score line, refreshed each time the screen is shown.</summary>
    public Text? TextLevelButton;
    public Text? TextBest;

    /// <summary>Under the daily button: the best daily score of today (UTC), hidden until one is played.</summary>
    public Text? TextDailyBest;

    protected override void Start()
    {
        var ads = QBAdsMediation.ShareInstance;
        var ui = UIManager.ShareInstance;
        var reported = ads?.GetBannerHeight() ?? 0f;
        var bottom = ui?.SafeAreaBottomHeight() ?? 0f;
        // The ad layer reports screen pixels; the row is placed in canvas units, which differ from pixels in
        // any window that is not the design size.
        var banner = ui?.ScreenPiexlToCanvasPiexl(reported) ?? reported;
        VXDetail.Write("adsHeight" + Number(banner) + " safeBottomHeight:" + Number(bottom));
        if (BottomRoot is { } row)
        {
            row.AnchoredPosition = new Vector2(0f, BottomRowHeight(banner, bottom, row.AnchoredPosition.Y));
        }
        for (var i = 0; i < ListImage.Count; i++)
        {
            var strip = ListImage[i];
            var w = strip.SizeDelta.X;
            strip.Transform.LocalPosition = new Vector3(w * i - w * 0.5f, 0f, 0f);
        }
    }

    protected override void OnShow()
    {
        // A fade-out cut short (a game started at once) must not leave the screen faded.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
        }
        AfterGuideRoot?.SetActive(true);
        var r = DataManager.GetEndlessRound();
        if (LoadConfigure.GetIntroduction(r) is not null && IntroductionRoot is { } marks)
        {
            marks.SetActive(true);
            for (var i = 0; i < ListIntroductionImage.Count; i++)
            {
                ListIntroductionImage[i].SetActive(i < r);
            }
        }
        else
        {
            IntroductionRoot?.SetActive(false);
        }
        GameObject.World.Clock.TimeScale = 1f;
        if (TextLevelButton is not null)
        {
            TextLevelButton.Content = ScreenKit.T("ui_level", DataManager.GetMaxLevel() + 1);
        }
        if (TextBest is not null)
        {
            TextBest.Content = ScreenKit.T("ui_best_score", DataManager.GetEndLessMaxScore());
        }
        if (TextDailyBest is not null)
        {
            var daily = DailyChallenge.BestOf(DailyChallenge.Today);
            TextDailyBest.Content = ScreenKit.T("ui_daily_start_best", daily);
            TextDailyBest.GameObject.SetActive(daily > 0);
        }
    }

    /// <summary>
    /// Where the bottom row stands above the canvas bottom: above the safe inset, by the banner's height, or by
    /// its designed height when there is no banner.
    /// </summary>
    public static float BottomRowHeight(float banner, float bottomInset, float designed) =>
        bottomInset + (banner > 0f ? banner : designed);

    /// <summary>
    /// The endless button: an introduction round starts at once with its own tiles; otherwise the difficulty
    /// choice is always made first from here, whatever time is left of an earlier one.
    /// </summary>
    public void OnClickEndless()
    {
        var ui = UIManager.ShareInstance;
        if (ui is null)
        {
            return;
        }
        if (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is not { } introduction)
        {
            ui.ShowUDSlotPanel();
            return;
        }
        DataManager.SetDifficultWithIntroduciton(introduction);
        ui.OnClickPlayEndless(false);
    }

    private static string Number(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lays out the start screen on the whole canvas.</summary>
    public static StartPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<StartPanel>(parent, "StartPanel", kit.Style)
            .NotModal()
            .Backdrop(Color.FromHex("#2B2350"));
        var panel = builder.Panel;
        // Built hidden: a builder's panel has no transition until it is shown, and the start screen has none.
        panel.ShowTransition = null;
        panel.HideTransition = FadeOut;
        var root = panel.Transform;
        builder.Build();
        ScreenKit.ClearCard(panel);

        var rays = kit.Picture(root, "Rays", "sprite/ui/rays", new Vector2(0, 380), new Vector2(900, 900));
        rays.Color = Color.White.WithAlpha(0.07f);
        var lights = UiKit.Rect(root, "LightRoot", new Vector2(0, 0), new Vector2(750, 1334));
        for (var i = 0; i < 2; i++)
        {
            var strip = UiKit.Rect(lights.Transform, "Light" + i, Vector2.Zero, new Vector2(375, 1334));
            var glow = kit.Picture(strip.Transform, "Glow", "sprite/ui/masklight", Vector2.Zero, new Vector2(420, 260));
            glow.Color = Color.FromHex("#8E6CFF").WithAlpha(0.18f);
            strip.GameObject.AddComponent<StartLight>().Light = glow.Transform;
            panel.ListImage.Add(strip);
        }

        CoinCounter.Build(root, kit, new Vector2(225, 610));
        var daily = kit.Button(root, "BtnDaily", ScreenKit.T("ui_daily"), new Vector2(-225, 610), new Vector2(240, 84), ButtonKind.Secondary, () => UIManager.ShareInstance?.ShowDailyPanel());
        daily.Label()!.FontSize = 36f;
        panel.TextDailyBest = kit.Label(root, "TextDailyBest", new Vector2(-225, 548), 26f, "", 300, Color.FromHex("#FFE27A"));

        var logo = kit.Picture(root, "Logo", "sprite/ui/logo", new Vector2(0, 380), new Vector2(600, 240));
        var floating = logo.GameObject.AddComponent<FloatImage>();
        floating.Speed = 8f;
        panel.TextBest = kit.Label(root, "TextBest", new Vector2(0, 215), 40f, "", 600, Color.FromHex("#FFE27A"));
        kit.Picture(root, "Crown", "sprite/ui/crown", new Vector2(0, 268), new Vector2(60, 60));

        var after = new GameObject("AfterGuideRoot", root);
        after.AddComponent<RectTransform>();
        panel.AfterGuideRoot = after;
        var endless = kit.Button(after.Transform, "BtnEndless", ScreenKit.T("ui_endless"), new Vector2(0, 40), new Vector2(460, 140), ButtonKind.Main, panel.OnClickEndless);
        endless.GameObject.AddComponent<btnAnimation>();
        panel.FocusFirst.Add(endless);
        endless.Label()!.FontSize = 56f;
        var level = kit.Button(after.Transform, "BtnLevel", ScreenKit.T("ui_level", 1), new Vector2(0, -120), new Vector2(400, 116), ButtonKind.Confirm, () => UIManager.ShareInstance?.onClickPlayLevel());
        panel.TextLevelButton = level.Label();
        panel.TextLevelButton!.FontSize = 44f;
        var online = kit.Button(after.Transform, "BtnOnline", ScreenKit.T("ui_online"), new Vector2(0, -260), new Vector2(400, 116), ButtonKind.Secondary, () => UIManager.ShareInstance?.ShowMultiplayerPanel());
        online.Label()!.FontSize = 44f;

        var intro = UiKit.Rect(root, "IntroductionRoot", new Vector2(0, -405), new Vector2(600, 110));
        panel.IntroductionRoot = intro.GameObject;
        kit.Label(intro.Transform, "IntroductionTitle", new Vector2(0, 30), 30f, ScreenKit.T("ui_new_tiles"), 600, Color.White.WithAlpha(0.8f));
        var rounds = Math.Max(0, LoadConfigure.ListIntroduction.Count - 1);
        for (var i = 0; i < rounds; i++)
        {
            var x = (i - (rounds - 1) / 2f) * 64f;
            var slot = kit.Picture(intro.Transform, "IntroductionSlot" + i, "sprite/ui/star_empty", new Vector2(x, -20), new Vector2(52, 52));
            var mark = kit.Picture(slot.Transform, "IntroductionMark" + i, "sprite/ui/star", Vector2.Zero, new Vector2(52, 52));
            panel.ListIntroductionImage.Add(mark.GameObject);
        }

        // Anchored by its bottom edge at the canvas bottom: its height above the edge is what the banner lifts.
        var bottom = UiKit.Rect(root, "BottomRoot", Vector2.Zero, new Vector2(750, 130));
        bottom.AnchorMin = new Vector2(0.5f, 0f);
        bottom.AnchorMax = new Vector2(0.5f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.AnchoredPosition = new Vector2(0, 40);
        panel.BottomRoot = bottom;
        var frame = kit.Picture(bottom.Transform, "BottomFrame", "sprite/ui/panel_dark", new Vector2(0, 0), new Vector2(640, 130));
        frame.Color = Color.White.WithAlpha(0.16f);
        kit.SoundToggle(bottom.Transform, new Vector2(-250, 0), 100);
        kit.IconButton(bottom.Transform, "BtnShop", "sprite/ui/icon_shop", new Vector2(-125, 0), 100, ButtonKind.Main, () => UIManager.ShareInstance?.ShowShopPanel());
        kit.IconButton(bottom.Transform, "BtnGameCenter", "sprite/ui/icon_trophy", new Vector2(0, 0), 100, ButtonKind.Secondary, () => UIManager.ShareInstance?.ShowGameCenter());
        kit.IconButton(bottom.Transform, "BtnHelp", "sprite/ui/icon_help", new Vector2(125, 0), 100, ButtonKind.Secondary, () => UIManager.ShareInstance?.ShowUDesPanel());
        SkinButton.Build(bottom.Transform, kit, new Vector2(250, 0), 100);
        return panel;
    }

    private static Animation FadeOut(Panel panel)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        return panel.GameObject.World.Tweens.Sequence()
            .Append(group.FadeTo(0f, 0.15f).SetEase(Ease.InSine))
            .AppendCallback(() => group.Alpha = 1f)
            .SetTarget(panel);
    }
}
