using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The end of an endless game: the score, the stored best (with a badge when this game set it), the 20s made,
/// the special tiles of the next game and how long they stay, then restart or home. The game's endless round
/// counts up here. The result stands alone until the player presses one of its buttons; only then comes what it
/// leads to: the rating prompt when it is due, and before an introduction round the pieces that round brings.
/// </summary>
public sealed class GameEnd : Panel
{
    public RectTransform? Root;
    public List<Text> ListTextScore = new();
    public List<Text> ListBestTextScore = new();
    public Text? Text20;
    public List<Text> List20TextScore = new();
    public Image? BestImage;
    public GameObject? BottomRoot;
    public GameObject? GuideContinueRoot;
    public Text? TextCountDown;
    public List<Image> ListTargetImage = new();

    /// <summary>The next game's special tiles and how long they stay; an introduction round brings its own instead.</summary>
    public GameObject? ChoiceRoot;

    /// <summary>The colour of the words on the new-best badge.</summary>
    public static readonly Color BadgeInk = Color.FromHex("#5A2D00");

    private Routine? countDown;
    private Sequence? _badge;

    /// <summary>The badge of a new best is shown.</summary>
    public bool ShowsBest => BestImage is { } badge && badge.GameObject.ActiveSelf;

    public void ShowGameEnd()
    {
        Show();
        SetMusic();
        var gm = IGameManager.Field;
        var s = gm.score;
        foreach (var label in ListTextScore)
        {
            label.Content = s.ToString();
        }
        var best = DataManager.SetEndLessMaxScore(s);
        foreach (var label in ListBestTextScore)
        {
            label.Content = best.ToString();
        }
        var n = gm.number20;
        if (Text20 is not null)
        {
            Text20.Content = n.ToString();
        }
        foreach (var label in List20TextScore)
        {
            label.Content = " =" + (n * 100);
        }
        ShowBadge(s > 0 && DataManager.SetEndLessMaxScore(s) == s);
        // A daily game ranks on its day's board (where its end posts it), not on the endless one.
        if (gm.DailyDate is null)
        {
            IGameCenter.ShareInsctance?.PostScoreOnLeaderBoard(s, IGameCenter.EndlessBoardID);
        }
        VXAudio.Instance?.Play("win", false, 1f, 1f);
        var r = DataManager.GetEndlessRound();
        if (LoadConfigure.GetIntroduction(r) is not null)
        {
            BottomRoot?.SetActive(false);
            ChoiceRoot?.SetActive(false);
            GuideContinueRoot?.SetActive(true);
        }
        else
        {
            GuideContinueRoot?.SetActive(false);
            BottomRoot?.SetActive(true);
            ChoiceRoot?.SetActive(true);
            StopRoutine(countDown);
            countDown = StartRoutine(CountDown());
            ShowChoice();
        }
        DataManager.AddEndlessRound();
    }

    /// <summary>A new endless game (with an interstitial between, when one is ready).</summary>
    public void onClickRestart() => UIManager.ShareInstance?.LeaveResult(() =>
    {
        var ui = UIManager.ShareInstance;
        // Again after a daily game is the daily game again.
        if (IGameManager.ShareInstance?.DailyDate is not null)
        {
            ui?.OnClickDaily();
            return;
        }
        ui?.OnClickPlayEndless(false);
        ui?.ShowAdsIntersitial();
    });

    /// <summary>
    /// The next round: when it is an introduction round, the pieces it brings first (its play button starts it);
    /// otherwise a new endless game at once.
    /// </summary>
    public void onClickNextRound() => UIManager.ShareInstance?.LeaveResult(() =>
    {
        if (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is not null && UIManager.ShareInstance?.UUnlockPanel is not null)
        {
            UIManager.ShareInstance.ShowUnlockPanel();
            return;
        }
        var ui = UIManager.ShareInstance;
        ui?.OnClickPlayEndless(false);
        ui?.ShowAdsIntersitial();
    });

    /// <summary>Watches the game that just ended, in the window.</summary>
    public void onClickWatch() => ReplayRecorder.Current?.WatchLast();

    public void onClickHome() => UIManager.ShareInstance?.LeaveResult(() => UIManager.ShareInstance?.GameEndToStartPanel());

    protected override void OnBack() => onClickHome();

    // The clock restarts with the panel stack, once no other shown screen (the next game's tile pop-up) stops it.
    protected override void OnHide()
    {
        StopRoutine(countDown);
        countDown = null;
        _badge?.Kill();
    }

    private static void SetMusic()
    {
        VXAudio.Instance?.SetAuidio("bgmusic", 0.4f, 1f);
        VXAudio.Instance?.SetAuidio("connectbg", 1f, 1f);
    }

    private void ShowBadge(bool show)
    {
        if (BestImage is not { } badge)
        {
            return;
        }
        _badge?.Kill();
        badge.GameObject.SetActive(show);
        if (!show)
        {
            return;
        }
        var t = badge.Transform;
        t.LocalScale = new Vector3(2f, 2f, 1f);
        badge.Color = Color.White.WithAlpha(0f);
        _badge = GameObject.World.Tweens.Sequence()
            .Append(t.ScaleTo(new Vector3(1f, 1f, 1f), 0.25f).SetEase(Ease.InExpo))
            .Join(badge.FadeTo(1f, 0.25f))
            .SetTarget(this)
            .SetUpdate(true);
    }

    // The icons of the stored choice's special tiles; the rest of the row shows the choice's blank.
    private void ShowChoice()
    {
        var choice = DataManager.GetDifficultChoose();
        Sprite? blank = null;
        var icons = new List<Sprite?>();
        foreach (var entry in choice)
        {
            if (entry.IsNone())
            {
                blank = entry.Renderer;
            }
            else
            {
                icons.Add(entry.Renderer);
            }
        }
        for (var i = 0; i < ListTargetImage.Count; i++)
        {
            var image = ListTargetImage[i];
            image.Sprite = i < icons.Count ? icons[i] : blank;
            image.Color = image.Sprite is null ? Color.White.WithAlpha(0f) : Color.White;
        }
    }

    private IEnumerator<object?> CountDown()
    {
        while (true)
        {
            var left = DataManager.GetDifficultLeftTime();
            if (TextCountDown is not null)
            {
                TextCountDown.Content = ScreenKit.T("ui_tiles_change", VXHelper.ConvertTime(left, 1));
            }
            yield return new WaitForSecondsRealtime(1f);
            if (left <= 0)
            {
                yield break;
            }
        }
    }

    public static GameEnd Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<GameEnd>(parent, "GameEnd", kit.Style).StopsGameClock().Width(620);
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_game_over"))
            .Row("ScoreRow", 120, row =>
            {
                panel.ListTextScore.Add(kit.Label(row.Transform, "TextEndScore", Vector2.Zero, 110f, "0", 500));
            })
            .Row("BestRow", 56, row =>
            {
                kit.Picture(row.Transform, "Crown", "sprite/ui/crown", new Vector2(-140, 4), new Vector2(52, 52));
                kit.Label(row.Transform, "BestTitle", new Vector2(-50, 0), 34f, ScreenKit.T("ui_best"), 120, ScreenStyle.Ink.WithAlpha(0.7f));
                var best = kit.Label(row.Transform, "TextEndBest", new Vector2(130, 0), 40f, "0", 200);
                best.Alignment = TextAnchor.MiddleLeft;
                panel.ListBestTextScore.Add(best);
            })
            .Row("TwentyRow", 72, row =>
            {
                kit.Picture(row.Transform, "Icon20", "sprite/element/20", new Vector2(-150, 0), new Vector2(64, 64));
                panel.Text20 = kit.Label(row.Transform, "TextEnd20", new Vector2(-85, 0), 40f, "0", 60);
                kit.Label(row.Transform, "Times", new Vector2(-20, 0), 34f, "× 100", 90, ScreenStyle.Ink.WithAlpha(0.7f));
                var points = kit.Label(row.Transform, "TextEnd20Score", new Vector2(130, 0), 40f, " =0", 200);
                points.Alignment = TextAnchor.MiddleLeft;
                panel.List20TextScore.Add(points);
            })
            .Row("ChoiceRow", 120, row =>
            {
                var choice = UiKit.Rect(row.Transform, "ChoiceRoot", Vector2.Zero, row.SizeDelta);
                panel.ChoiceRoot = choice.GameObject;
                kit.Picture(choice.Transform, "ChoiceFrame", "sprite/ui/panel_dark", Vector2.Zero, new Vector2(500, 120));
                for (var i = 0; i < 4; i++)
                {
                    panel.ListTargetImage.Add(kit.Picture(choice.Transform, "Target" + i, "sprite/slot/small_none", new Vector2(-150 + 100 * i, 18), new Vector2(64, 64)));
                }
                panel.TextCountDown = kit.Label(choice.Transform, "TextCountDown", new Vector2(0, -38), 26f, "", 480, ScreenStyle.Ink.WithAlpha(0.8f));
            })
            .Row("WatchRow", 76, row =>
                kit.Button(row.Transform, "BtnWatchReplay", ScreenKit.T("ui_watch"), Vector2.Zero, new Vector2(250, 72), ButtonKind.Secondary, panel.onClickWatch))
            .Row("Buttons", 100, row =>
            {
                var bottom = UiKit.Rect(row.Transform, "GameEndButtons", Vector2.Zero, row.SizeDelta);
                panel.BottomRoot = bottom.GameObject;
                var restart = kit.Button(bottom.Transform, "BtnRestart", ScreenKit.T("ui_play_again"), new Vector2(-130, 0), new Vector2(250, 100), ButtonKind.Main, panel.onClickRestart);
                kit.Button(bottom.Transform, "BtnHome", ScreenKit.T("ui_home"), new Vector2(130, 0), new Vector2(250, 100), ButtonKind.Secondary, panel.onClickHome);
                var guide = UiKit.Rect(row.Transform, "GuideContinueRoot", Vector2.Zero, row.SizeDelta);
                panel.GuideContinueRoot = guide.GameObject;
                var next = kit.Button(guide.Transform, "BtnNextRound", ScreenKit.T("ui_next_round"), new Vector2(-130, 0), new Vector2(250, 100), ButtonKind.Main, panel.onClickNextRound);
                kit.Button(guide.Transform, "BtnHome", ScreenKit.T("ui_home"), new Vector2(130, 0), new Vector2(250, 100), ButtonKind.Secondary, panel.onClickHome);
                next.GameObject.AddComponent<btnAnimation>();
                // Next round while the introduction rounds go on, else play again.
                panel.FocusFirst.AddRange([next, restart]);
            });
        builder.Build();
        panel.Root = panel.Card;
        var card = panel.Card!.SizeDelta;
        var badge = kit.Picture(panel.Card.Transform, "BestImage", "sprite/ui/badge_best", new Vector2(-card.X / 2 + 70, card.Y / 2 - 30), new Vector2(180, 110));
        // The words lie on the badge's gold band, which the picture tilts 12° clockwise about its centre: turned
        // with it, inside its rounded ends, in a brown that reads on gold.
        var badgeText = kit.Label(badge.Transform, "BestText", new Vector2(0, -1), 24f, ScreenKit.T("ui_new_best"), 136, BadgeInk);
        badgeText.Transform.LocalEulerZ = -12f;
        badge.GameObject.SetActive(false);
        panel.BestImage = badge;
        return panel;
    }
}
