using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The continue offer after a lost game: watch a video and the three bottom rows go, or decline (the close
/// button, back, or the time bar running out) and the result screen opens. Its timings run on the unscaled
/// clock, since the offer stops the game.
/// </summary>
public sealed class AdsPanel : Panel
{
    /// <summary>Seconds the offer stays open.</summary>
    public float AdsTime = 10f;

    public RectTransform? Root;
    public Image? Bar;
    public Text? TextScore;
    public Text? TextBestScore;
    public Text? TextBestTitle;
    public GameObject? BtnClosed;

    private CallBackFunction? backFunction;
    private Sequence? sequence;
    private Sequence? closedSequence;

    /// <summary>The running time bar (for tests: the offer is open and counting).</summary>
    public bool IsCounting => sequence is { IsActive: true };

    public void ShowAdsPanel(CallBackFunction done)
    {
        Show();
        var gm = IGameManager.Field;
        if (TextScore is not null)
        {
            TextScore.Content = gm.score.ToString();
        }
        // A level's score is no endless score: a level game shows its target beside the score instead.
        if (TextBestScore is not null && TextBestTitle is not null)
        {
            var level = gm.IsLevelGame;
            TextBestTitle.Content = ScreenKit.T(level ? "ui_target" : "ui_best");
            TextBestScore.Content = (level ? gm.LevelNeedScore : DataManager.SetEndLessMaxScore(gm.score)).ToString();
        }
        backFunction = done;
        var tweens = GameObject.World.Tweens;
        sequence?.Kill();
        closedSequence?.Kill();
        if (Bar is { } bar)
        {
            var rect = bar.RectTransform;
            var width = rect.SizeDelta.X;
            ScreenKit.SlideBar(bar, 0f);
            sequence = tweens.Sequence()
                .Append(tweens.To(bar, () => rect.AnchoredPosition.X, x => ScreenKit.SlideBar(bar, x), -width, AdsTime).SetEase(Ease.Linear))
                .AppendCallback(onClickClosed)
                .SetTarget(this)
                .SetUpdate(true);
        }
        BtnClosed?.SetActive(false);
        closedSequence = tweens.Sequence()
            .AppendInterval(AdsTime * 0.5f)
            .AppendCallback(() => BtnClosed?.SetActive(true))
            .SetTarget(this)
            .SetUpdate(true);
    }

    /// <summary>Watch the video: it pays the continue only when watched to its end.</summary>
    public void onClickAds()
    {
        sequence?.Kill();
        sequence = null;
        if (QBAdsMediation.ShareInstance is not { } ads)
        {
            onClickClosed();
            return;
        }
        ads.ShowRewardVideo(isSuccess =>
        {
            if (!isSuccess)
            {
                onClickClosed();
                return;
            }
            closedSequence?.Kill();
            backFunction = null;
            Hide();
            IGameManager.Field.ContinueGame();
        });
    }

    /// <summary>Declines the offer: the result screen opens.</summary>
    public void onClickClosed()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        Hide();
        sequence?.Kill();
        closedSequence?.Kill();
        sequence = closedSequence = null;
        var back = backFunction;
        backFunction = null;
        back?.Invoke();
    }

    protected override void OnBack() => onClickClosed();

    /// <summary>The card pops a little slower than the other screens': to 1.1, 0.95, then 1.</summary>
    private static Animation PopIn(Panel panel)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var tweens = panel.GameObject.World.Tweens;
        var sequence = tweens.Sequence().Append(group.FadeTo(1f, 0.2f).SetEase(Ease.OutSine));
        if (panel.Card is { } card)
        {
            var t = card.Transform;
            t.LocalScale = new Vector3(0f, 0f, 1f);
            sequence.Join(tweens.Sequence().AppendSoftPop(t, 0.25f, 0.2f, 0.15f));
        }
        return sequence.SetTarget(panel);
    }

    public static AdsPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<AdsPanel>(parent, "AdsPanel", kit.Style).StopsGameClock();
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_continue_title"))
            .Row("Scores", 130, row =>
            {
                kit.Label(row.Transform, "ScoreTitle", new Vector2(-120, 36), 30f, ScreenKit.T("ui_score"), 220, ScreenStyle.Ink.WithAlpha(0.7f));
                panel.TextScore = kit.Label(row.Transform, "TextAdsScore", new Vector2(-120, -20), 64f, "0", 240);
                panel.TextBestTitle = kit.Label(row.Transform, "AdsBestTitle", new Vector2(120, 36), 30f, ScreenKit.T("ui_best"), 220, ScreenStyle.Ink.WithAlpha(0.7f));
                panel.TextBestScore = kit.Label(row.Transform, "TextAdsBest", new Vector2(120, -20), 64f, "0", 240);
            })
            .Text("Des", ScreenKit.T("ui_continue_des_1") + "\n" + ScreenKit.T("ui_continue_des_2"))
            .Row("Timer", 40, row =>
            {
                UiKit.Picture(row.Transform, "Trough", kit.Sprite("sprite/ui/progress_bg"), Vector2.Zero, new Vector2(440, 36));
                panel.Bar = ScreenKit.SlidingBar(row.Transform, "Bar", kit.Sprite("sprite/ui/progress"), Vector2.Zero, new Vector2(440, 36));
            })
            .Button("BtnAds", ScreenKit.T("ui_watch"), ButtonKind.Confirm, p => p.onClickAds(), out var watch)
            .Space(1)
            .Button("BtnClosed", ScreenKit.T("ui_no_thanks"), ButtonKind.Secondary, p => p.onClickClosed(), out var closed);
        var icon = UiKit.Picture(watch.Face().Transform, "Icon", kit.Sprite("sprite/ui/icon_video"), new Vector2(-70, 2), new Vector2(48, 48));
        icon.Color = Color.White;
        watch.Label()!.RectTransform.AnchoredPosition = new Vector2(24, 4);
        watch.GameObject.AddComponent<btnAnimation>();
        panel.BtnClosed = closed.GameObject;
        builder.Build();
        panel.Root = panel.Card;
        panel.ShowTransition = PopIn;
        return panel;
    }
}
