using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The milestone screen for a first 15 and every 20: the game waits under it, and its close gives the rows a
/// full countdown again; outside online games an interstitial, when one is ready, is followed by the pause screen.
/// </summary>
public sealed class Panel15 : Panel
{
    public Image? bgImage;
    public Transform? Icon;
    public Transform? Btn;
    public Image? ImageIcon;
    public Text? TextTitle;
    public Sprite? sprite15;
    public Sprite? sprite20;

    private Sequence? _sequence;

    protected override void OnShow()
    {
        var gm = IGameManager.Field;
        var analytics = VXAnalytics.ShareInstance;
        var fifteen = gm.MaxValue < 20;
        if (ImageIcon is not null)
        {
            ImageIcon.Sprite = fifteen ? sprite15 : sprite20;
        }
        if (TextTitle is not null)
        {
            TextTitle.Content = ScreenKit.T(fifteen ? "ui_milestone_15" : "ui_milestone_20");
        }
        if (fifteen)
        {
            analytics?.Event_Reach_15();
            IGameCenter.ShareInsctance?.ReportAchievenment("Get15");
            VXAudio.Instance?.Play("win", false, 0.75f, 1f);
        }
        else
        {
            analytics?.Event_Reach_20();
            IGameCenter.ShareInsctance?.ReportAchievenment("get20");
        }
        var tweens = GameObject.World.Tweens;
        _sequence?.Kill();
        var s = tweens.Sequence();
        if (bgImage is { } bg)
        {
            bg.Color = bg.Color.WithAlpha(0f);
            s.Insert(0f, bg.FadeTo(0.75f, 0.15f));
        }
        if (Icon is { } icon)
        {
            icon.LocalScale = new Vector3(0f, 0f, 1f);
            s.Insert(0.25f, icon.ScaleTo(Vector3.One, 0.15f).SetEase(Ease.OutBack));
        }
        if (Btn is { } btn)
        {
            btn.LocalScale = new Vector3(1f, 0f, 1f);
            s.Insert(0.25f, btn.ScaleTo(Vector3.One, 0.15f).SetEase(Ease.OutBack));
        }
        _sequence = s.SetTarget(this).SetUpdate(true);
    }

    /// <summary>Back to the game: the clock runs again and the next row waits a full countdown.</summary>
    public void onClickClose()
    {
        GameObject.World.Clock.TimeScale = 1f;
        Hide();
        var gm = IGameManager.Field;
        gm.spawnGroupScript.FillFullTime();
        if (!gm.flag_Connect && UIManager.ShareInstance is { } ui && ui.InterstitialDue())
        {
            ui.ShowAdsIntersitial();
            ui.ShowPausePanel(false);
        }
    }

    protected override void OnBack() => onClickClose();

    // The milestone's music stays faster for the rest of the game.
    protected override void OnHide()
    {
        _sequence?.Kill();
        VXAudio.Instance?.SetAuidio("bgmusic", 0.5f, 1.25f);
        VXAudio.Instance?.SetAuidio("connectbg", 1f, 1f);
    }

    public static Panel15 Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<Panel15>(parent, "Panel15", kit.Style)
            .StopsGameClock()
            .Backdrop(Color.FromHex("#1B1836"));
        var panel = builder.Panel;
        builder.Row("Space", 520, _ => { })
            .Button("BtnContinue", ScreenKit.T("ui_great"), ButtonKind.Confirm, p => p.onClickClose(), out var btn);
        builder.Build();
        ScreenKit.ClearCard(panel);
        // Its own steps replace the common pop; the common fade-out would leave it faded for the next milestone.
        panel.ShowTransition = null;
        panel.HideTransition = null;
        panel.bgImage = panel.Backdrop;
        panel.Btn = btn.Transform;
        var icon = UiKit.Rect(panel.Card!.Transform, "Icon", new Vector2(0, 120), new Vector2(520, 520));
        var rays = kit.Picture(icon.Transform, "Rays", "sprite/ui/rays", Vector2.Zero, new Vector2(720, 720));
        rays.Color = Color.FromHex("#FFE27A").WithAlpha(0.45f);
        rays.GameObject.AddComponent<Spin>();
        panel.ImageIcon = kit.Picture(icon.Transform, "ImageIcon", "sprite/ui/15", Vector2.Zero, new Vector2(400, 400));
        panel.TextTitle = kit.Label(icon.Transform, "TextTitle", new Vector2(0, 270), 60f, "", 700, Color.White);
        panel.Icon = icon.Transform;
        panel.sprite15 = kit.Sprite("sprite/ui/15");
        panel.sprite20 = kit.Sprite("sprite/ui/20");
        return panel;
    }
}
